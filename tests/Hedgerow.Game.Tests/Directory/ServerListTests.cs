/*
 * Tests the server list component without its drawn panel: what it asks the directory, how it
 * turns the reply into entries, and which entries may be joined. A test starts a directory, adds
 * the list to a harness, calls Refresh and runs the game until IsLoading falls, then reads Entries
 * and Status. The loopback directory supplies real registrations and expiry, while the scripted
 * one supplies replies of a chosen shape and records the forms sent. Entries outlive a refresh
 * that brings none, so several tests load a good listing first and then spoil the next one.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public class ServerListTests
{
    [Fact]
    public async Task TheListShowsEveryServerAndBlocksFullAndOtherVersionServers()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OPEN", "15/16", "1.0.0", 7001);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "FULL", "16/16", "1.0.0", 7002);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OLD", "1/16", "0.9.0", 7003);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OLD AND FULL", "8/8", "0.9.0", 7004);
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri, version: "1.0.0");
        var list = game.AddServerList();

        list.Refresh();
        // Refresh sets the loading state before it returns, so it can be checked without running
        // the game. The loading text shows because there are no entries yet.
        Assert.True(list.IsLoading);
        Assert.Equal("加载.. ", list.Status);
        game.RunUntil(() => !list.IsLoading);

        Assert.Equal("", list.Status);
        var byName = list.Entries.ToDictionary(e => e.NameLabel);
        Assert.Equal(4, byName.Count);
        var open = byName["OPEN"];
        // One place short of full can still be joined, and an entry that can be joined has no
        // mark, so its label is null.
        Assert.Equal(("15/16", "v1.0.0", "127.0.0.1:7001", true, null), (open.PlayersLabel, open.VersionLabel, open.Address, open.CanJoin, open.ButtonLabel(Language.Chinese)));
        var full = byName["FULL"];
        Assert.Equal((false, "满 ", false), (full.CanJoin, full.ButtonLabel(Language.Chinese), full.IsOtherVersion));
        Assert.Equal("Full", full.ButtonLabel(Language.English));
        var old = byName["OLD"];
        Assert.Equal((false, "X", true, "v0.9.0"), (old.CanJoin, old.ButtonLabel(Language.Chinese), old.IsOtherVersion, old.VersionLabel));
        // Being of another version is tested before being full: 8/8 on version 0.9.0 gives X in
        // English as well, not Full.
        Assert.Equal("X", byName["OLD AND FULL"].ButtonLabel(Language.English));
    }

    [Fact]
    public async Task AListingOfMoreRowsThanAskedForShowsOnlyAPage()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        // Tens of thousands of rows fit in the most a reply may be: a row of the menu each would stall it.
        var rows = Enumerable.Range(0, 25_000).Select(i => DirectoryRowText.FormatRow("", new DirectoryRow("S" + i, "1:2", "0/1", "1.0.0"), ""));
        string answer = string.Concat(rows);
        // The reply must stay within the bound, or it would be refused as a whole and the cut to
        // one page would not be tested.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(answer), 1, Engine.Web.WebRequests.DefaultMaxReplyBytes);
        scripted.Answer = _ => (200, answer);
        using var game = new DirectoryGameHarness(scripted.Link, version: "1.0.0");
        var list = game.AddServerList();

        list.Refresh();
        game.RunUntil(() => !list.IsLoading);

        // The entries are the first 64 rows in the order sent, even though the directory ignored
        // the maxpage it was given.
        Assert.Equal(Enumerable.Range(0, DirectoryForms.ListPageSize).Select(i => "S" + i), list.Entries.Select(e => e.NameLabel));
        Assert.Equal("64", scripted.Forms.Single().Single(f => f.Key == "maxpage").Value);
    }

    [Fact]
    public async Task PressingAnEntryJoinsItsAddressAndPort()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OPEN", "0/16", "1.0.0", 7001);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "FULL", "16/16", "1.0.0", 7002);
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri);
        var list = game.AddServerList();
        var joins = new List<(string, int)>();
        list.JoinRequested += (address, port) => joins.Add((address, port));
        list.Refresh();
        game.RunUntil(() => !list.IsLoading);

        Assert.False(list.Join(list.Entries.Single(e => e.NameLabel == "FULL")));
        Assert.True(list.Join(list.Entries.Single(e => e.NameLabel == "OPEN")));
        Assert.Equal(new[] { ("127.0.0.1", 7001) }, joins);
        Assert.Contains("[Menu] Joining 127.0.0.1:7001", game.Lines(LogLevel.Info));
    }

    [Fact]
    public async Task AnEmptyDirectoryShowsNoServerAndKeepsTheOldEntries()
    {
        var clock = new LoopbackDirectory.Clock();
        await using var directory = await LoopbackDirectory.StartAsync(clock);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "LONELY", "0/16", "1.0.0", 7001);
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri);
        var list = game.AddServerList();
        list.Refresh();
        game.RunUntil(() => !list.IsLoading);
        Assert.Single(list.Entries);

        // Expires the only entry by moving the directory's clock, so the second refresh gets a
        // valid reply with no rows, which is a different case from a failed request.
        clock.AdvanceSeconds(31);
        list.Refresh();
        Assert.Equal("", list.Status); // entries are shown, so no loading text
        game.RunUntil(() => !list.IsLoading);
        Assert.Equal("NO SERVER", list.Status);
        Assert.Equal("LONELY", Assert.Single(list.Entries).NameLabel);
    }

    [Fact]
    public async Task ATransportFailureShowsTheErrorAndKeepsTheOldEntries()
    {
        // Disposed by hand below, so that the second refresh finds nothing listening.
        var directory = await LoopbackDirectory.StartAsync();
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "GONE SOON", "0/16", "1.0.0", 7001);
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri);
        var list = game.AddServerList();
        list.Refresh();
        game.RunUntil(() => !list.IsLoading);
        await directory.DisposeAsync();

        list.Refresh();
        game.RunUntil(() => !list.IsLoading);
        Assert.StartsWith("错: ", list.Status);
        // The reason comes from the failed connection and its wording may vary, so the test only
        // asks that some text follows the prefix.
        Assert.True(list.Status.Length > "错: ".Length);
        Assert.Single(list.Entries);
    }

    [Fact]
    public async Task RowsAreParsedAsTheyComeAndBadRowsAreSkipped()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        // A row may end in a br tag or a line break, and the empty piece after the last one is
        // dropped. The third row has only four fields and is skipped, while BRAVO keeps its place
        // because fields beyond the sixth are ignored.
        scripted.Answer = _ => (200,
            "1\u2014ALPHA\u201410.0.0.1:7777\u2014EU\u20143/16\u20141.0.0<br>" +
            "x\u2014y<br>" +                                        // ten characters or fewer
            "2\u2014SHORT ROW WITHOUT ENOUGH FIELDS\u2014a\u2014b<br>" +
            "3\u2014BRAVO\u201410.0.0.2:7778\u2014US\u2014NaN\u20141.0.0\u2014extra\u2014fields\n" +
            "4\u2014CHARLIE\u201410.0.0.3:7779\u2014US\u201416/16\u20141.0.0<br>\n");
        using var game = new DirectoryGameHarness(scripted.Link);
        var list = game.AddServerList();
        list.Refresh();
        game.RunUntil(() => !list.IsLoading);

        Assert.Equal(new[] { "ALPHA", "BRAVO", "CHARLIE" }, list.Entries.Select(e => e.NameLabel));
        // NaN is no readable player count, so BRAVO does not pass for full and stays joinable;
        // CHARLIE at 16/16 is full.
        Assert.Equal(new[] { true, true, false }, list.Entries.Select(e => e.CanJoin));
        // Pairs are compared in sequence, so the order of the fields is checked along with their
        // values.
        Assert.Equal(new[]
        {
            new KeyValuePair<string, string>("list", "ok"), new("where", ""), new("orderby", "featured"), new("search", ""),
            new("currentpage", "1"), new("maxpage", "64"),
        }, scripted.Forms.Single());
    }

    [Fact]
    public async Task ASingleRowWithATrailingSeparatorIsOneEntry()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        // The separator at the end must not yield a second, empty entry.
        scripted.Answer = _ => (200, "9\u2014ONLY\u2014127.0.0.1:7777\u2014EU\u20141/16\u20141.0.0<br>");
        using var game = new DirectoryGameHarness(scripted.Link);
        var list = game.AddServerList();
        list.Refresh();
        game.RunUntil(() => !list.IsLoading);
        Assert.Equal("ONLY", Assert.Single(list.Entries).NameLabel);
    }

    /// <summary>Stands in for the list panel: while shown it drives the refresh from its per-frame work.</summary>
    private sealed class ListPanel : Hedgerow.Engine.Core.Component
    {
        /// <summary>
        /// Must be set before Shown turns true, since Update uses it without a null check.
        /// </summary>
        public DirectoryServerList? List;
        public bool Shown;

        /// <summary>
        /// Runs once a frame; the list keeps the countdown itself, so skipping the call is what
        /// makes it stand still.
        /// </summary>
        protected override void Update()
        {
            if (Shown) List!.RefreshWhileShown();
        }
    }

    [Fact]
    public async Task WhileShownTheListRefreshesAboutEveryFiveSecondsAndNotWhileHidden()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        scripted.Answer = _ => (200, "9\u2014ONLY\u2014127.0.0.1:7777\u2014EU\u20141/16\u20141.0.0<br>");
        using var game = new DirectoryGameHarness(scripted.Link);
        var list = game.AddServerList();
        var panel = list.GameObject.AddComponent<ListPanel>()!;
        panel.List = list;

        panel.Shown = true;
        game.Run(12); // at once, then about 5 s later, then about 10 s later
        // Requests at about 0, 5 and 10 s make three within the 12 s. Forms are counted by their
        // list field.
        Assert.Equal(3, scripted.Count("list"));

        panel.Shown = false;
        // Twenty seconds would hold about four more refreshes if the countdown ran on while
        // hidden.
        game.Run(20); // hidden: the countdown stands still
        Assert.Equal(3, scripted.Count("list"));

        panel.Shown = true;
        game.Run(2);
        Assert.Equal(3, scripted.Count("list")); // the countdown resumes where it stood, about 3.3 s left
        // The first 2 s left about 1.3 s of the countdown, so it runs out within these 2 s and
        // exactly one more request goes out.
        game.Run(2);
        Assert.Equal(4, scripted.Count("list"));
    }
}
