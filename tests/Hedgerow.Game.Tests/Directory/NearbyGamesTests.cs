/*
 * Drives the real menu's server list against a real dedicated server, a scripted directory, or
 * both, and reads the result from the rows on screen. Tests set the port range through OpenList,
 * which then shows the page, and step until the rows have arrived before they check or press
 * anything. The scripted directory lists loopback ports, so rows with an unknown ping can stand
 * beside a measured one. Sorting, the picked row and the addresses asked are each checked on that
 * footing.
 */
using Hedgerow.Game.Tests.Support;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// The real menu's server list finding a real dedicated server on this machine by asking loopback only, with no
/// directory or beside one, and the list's sorting and picked row. The server and the menu are stepped in game
/// time; waits are bounded in wall time, since the answers cross real sockets and the directory runs on its own threads.
/// </summary>
public sealed class NearbyGamesTests
{
    /// <summary>
    /// Server and menu take turns on this one thread, so neither moves on while the other waits;
    /// the short sleep gives the sockets real time to deliver.
    /// </summary>
    private static void RunUntil(AssembledMenu menu, Application server, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not come about within 60 s");
            server.Step(1f / 60f);
            menu.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The range is set before the page is shown, so that a search started by opening it already
    /// asks these ports. With first port 5000 and the default count it covers 5000, 5001 and 5002.
    /// </summary>
    private static DirectoryServerList OpenList(AssembledMenu menu, int firstPort, int portCount = 3)
    {
        var list = menu.Menu.serverList!;
        list.Nearby.FirstPort = firstPort;
        list.Nearby.PortCount = portCount;
        menu.Menu.SwitchMenu(MenuControl.ServerListPage);
        return list;
    }

    [Fact]
    public void A_dedicated_server_on_this_machine_is_listed_as_local_with_its_ping_while_no_directory_runs()
    {
        // Server and menu share this dead address, so the row below can only have come from asking
        // the machine itself.
        string nowhere = LoopbackDirectory.Unreachable();
        using var server = new AssembledDedicatedServer(nowhere, "");
        using var menu = new AssembledMenu(nowhere, locale: TestLocale.English);
        // The server's port in the middle of the range asked: the ports round it answer nothing, and that is no error.
        var list = OpenList(menu, server.Port - 1);
        Assert.False(list.Nearby.SearchesLocalNetwork, "the local network is asked only when the player allows it");
        Assert.All(NearbyGames.MachineTargets(list.Nearby.FirstPort, list.Nearby.PortCount), t => Assert.True(System.Net.IPAddress.IsLoopback(t.Address)));

        RunUntil(menu, server.App, () => ServerListRows.Read(list).Any(r => r.Local != ""), "the local game's row");
        // Single also shows that the neighbouring ports added no rows of their own.
        var row = ServerListRows.Read(list).Single();
        Assert.Equal(ServerListTexts.Local.English, row.Local);
        Assert.Matches("^[0-9]+ ms$", row.Ping);
        Assert.Equal(((IDirectoryServerInfo)Hedgerow.Game.Match.GameManager.Of(server.App)!).ListingName, row.Name);
        Assert.Matches("^[0-9]+/16$", row.Players);
        Assert.Equal(("v1.0.0", ServerListTexts.Join.English, true), (row.Version, row.JoinLabel, row.Join.Interactable));
        Assert.Equal("127.0.0.1:" + server.Port, list.Entries.Single().Address);
        // The directory's failure is still said: the local game is listed beside it, not in its place.
        RunUntil(menu, server.App, () => !list.IsLoading && list.Status.StartsWith(ServerListTexts.ErrorPrefix.English), "the directory's error");
        Assert.Single(ServerListRows.Read(list));

        row.Join.Press();
        // Judged from the server's side, since a press that only changed the menu would prove
        // little. The comparison with true counts a network that is not there yet as not
        // connected.
        RunUntil(menu, server.App, () => NetworkSystem.Peek(server.App)?.Server?.Connections.Any(c => c.IsConnected && c.Address == "127.0.0.1") == true,
            "the menu's player connected to the local game");
    }

    [Fact]
    public async Task Each_header_sorts_its_column_and_a_second_click_reverses_it_with_the_local_game_among_the_directorys()
    {
        // This server cannot register anywhere, so it reaches the list only by the nearby search,
        // while the script supplies the other three rows.
        using var server = new AssembledDedicatedServer(LoopbackDirectory.Unreachable(), "");
        await using var scripted = await ScriptedDirectory.StartAsync();
        // Nothing answers at the directory's addresses: their pings stay unknown, and they sort after any measured one.
        scripted.Answer = _ => (200, Row("BRAVO", "3/16", 1) + Row("alpha", "12/16", 2) + Row("Charlie", "7/16", 3));
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);
        var list = OpenList(menu, server.Port, 1);
        // Three scripted rows and the local one; waiting for all four keeps a late answer from
        // shifting the order during the checks.
        RunUntil(menu, server.App, () => ServerListRows.Read(list).Count == 4 && ServerListRows.Read(list).Any(r => r.Local != ""), "four rows");
        string local = ServerListRows.Read(list).Single(r => r.Local != "").Name;
        string[] Names() => ServerListRows.Read(list).Select(r => r.Name).ToArray();
        string Header(ServerListColumn column) => menu.Button("Sort" + column).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content;
        // The step after the press lets the list show its new order before the names are read.
        void Click(ServerListColumn column)
        {
            menu.Button("Sort" + column).Press();
            menu.Step();
        }

        // Unsorted: the local game first, then the directory's own order.
        Assert.Equal([local, "BRAVO", "alpha", "Charlie"], Names());
        Click(ServerListColumn.Name);
        // Case is ignored: an ordinal sort would put "BRAVO" and "Charlie" before "alpha".
        Assert.Equal(new[] { "alpha", "BRAVO", "Charlie", local }.OrderBy(n => n, StringComparer.OrdinalIgnoreCase), Names());
        Assert.Equal("Name ▲", Header(ServerListColumn.Name));
        Click(ServerListColumn.Name);
        Assert.Equal(new[] { "alpha", "BRAVO", "Charlie", local }.OrderByDescending(n => n, StringComparer.OrdinalIgnoreCase), Names());
        Assert.Equal("Name ▼", Header(ServerListColumn.Name));
        Click(ServerListColumn.Players);
        // The first click puts the fullest server on top. Counts compare as numbers, 12, 7, 3, 0;
        // as text, "12" would fall below "7" and "3".
        Assert.Equal(["alpha", "Charlie", "BRAVO", local], Names()); // the local server has no player: 0/16
        // Only the sorted column carries an arrow, so Name has lost the one it had.
        Assert.Equal(("Players ▲", "Name"), (Header(ServerListColumn.Players), Header(ServerListColumn.Name)));
        Click(ServerListColumn.Players);
        Assert.Equal([local, "BRAVO", "Charlie", "alpha"], Names());
        Click(ServerListColumn.Ping);
        Assert.Equal(local, Names()[0]);
        // All three pings are unknown and therefore equal, and equal rows keep the directory's
        // order.
        Assert.Equal(["BRAVO", "alpha", "Charlie"], Names()[1..]);
        Click(ServerListColumn.Ping);
        Assert.Equal(local, Names()[0]); // unknown pings stay last either way
    }

    [Fact]
    public async Task The_picked_server_stays_picked_across_refreshes_that_change_the_rows_and_across_pages()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        // Seventy rows are more than one page, which the paging at the end needs. The answer is
        // joined anew for each request, so a later change to this list shows up at the next
        // refresh.
        var rows = Enumerable.Range(0, 70).Select(i => Row("SERVER " + i, "1/16", i)).ToList();
        scripted.Answer = _ => (200, string.Concat(rows));
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);
        var list = OpenList(menu, Support.FreePort.Udp(), 1);
        menu.StepUntil(() => list.Entries.Count == DirectoryServerList.PageSize && !list.IsLoading, "the first page");
        menu.Step();
        var picked = ServerListRows.Read(list).Single(r => r.Name == "SERVER 5");
        picked.Pick.Press();
        // Keyboard selection is set apart from the pick, because both have to survive the
        // rebuilding of the rows.
        EventSystem.Of(menu.App)!.SetSelectedGameObject(picked.Pick.GameObject, byKeyboard: true);
        string address = list.SelectedAddress!;
        Assert.EndsWith(":40005", address);

        // The next refresh lists a new server first: every row moves, and the rows are built anew.
        rows.Insert(0, Row("NEWCOMER", "0/16", 100));
        // A finished refresh is recognised by a new Entries object, since the count stays at one
        // full page and would tell nothing.
        var before = list.Entries;
        menu.StepUntil(() => !ReferenceEquals(before, list.Entries) && !list.IsLoading, "the automatic refresh");
        menu.Step();
        var now = ServerListRows.Read(list);
        Assert.Equal("NEWCOMER", now[0].Name);
        Assert.Equal(address, list.SelectedAddress);
        var stillPicked = now.Single(r => r.Name == "SERVER 5");
        // The button must be a new one; otherwise the checks that follow would pass without the
        // rows having been rebuilt.
        Assert.NotSame(picked.Pick, stillPicked.Pick);
        // The first row, NEWCOMER, is not picked, so its face is the plain look. The rows that
        // differ from it are the highlighted ones, and there must be exactly one, the picked
        // server's.
        Assert.Equal([stillPicked.Pick.GameObject], now.Where(r => r.Face != now[0].Face).Select(r => r.Pick.GameObject));
        Assert.Same(stillPicked.Pick.GameObject, EventSystem.Of(menu.App)!.CurrentSelectedGameObject);

        menu.Button("NextPage").Press();
        menu.StepUntil(() => list.Page == 2 && !list.IsLoading, "the second page");
        // The pick is held as an address, so turning the page must leave it as it was.
        Assert.Equal(address, list.SelectedAddress);
        menu.Button("PreviousPage").Press();
        menu.StepUntil(() => list.Page == 1 && !list.IsLoading, "the first page again");
        menu.Step();
        now = ServerListRows.Read(list);
        Assert.Equal(["SERVER 5"], now.Where(r => r.Face != now[0].Face).Select(r => r.Name));
    }

    [Fact]
    public async Task A_directory_server_has_the_ping_the_client_measured_and_no_question_leaves_this_machine()
    {
        using var server = new AssembledDedicatedServer(LoopbackDirectory.Unreachable(), "");
        await using var scripted = await ScriptedDirectory.StartAsync();
        // Written out by hand because this row needs the real server's port, while Row counts up
        // from 40000.
        scripted.Answer = _ => (200, $"x—LISTED—127.0.0.1:{server.Port}—x—0/16—1.0.0<br>" + Row("SILENT", "0/16", 1));
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);
        var asked = new List<System.Net.IPEndPoint>();
        var list = menu.Menu.serverList!;
        // Subscribed before the page opens, so that the very first questions are recorded too.
        list.Nearby.Asking += asked.Add;
        // This machine's range is elsewhere: the server is the directory's row here, not a local one.
        OpenList(menu, Support.FreePort.Udp(), 2);
        RunUntil(menu, server.App, () => ServerListRows.Read(list).Any(r => r.Name == "LISTED" && r.Ping != DirectoryListEntry.NoPingLabel), "the listed server's ping");
        // ToDictionary throws on a repeated name, so a server listed twice would fail here.
        var rows = ServerListRows.Read(list).ToDictionary(r => r.Name);
        Assert.Equal(2, rows.Count);
        Assert.Matches("^[0-9]+ ms$", rows["LISTED"].Ping);
        Assert.Equal(("", ""), (rows["LISTED"].Local, rows["SILENT"].Local));
        Assert.Equal(DirectoryListEntry.NoPingLabel, rows["SILENT"].Ping);
        // Needed before the next check, which would pass on an empty list without having looked at
        // a single address.
        Assert.NotEmpty(asked);
        Assert.All(asked, e => Assert.True(System.Net.IPAddress.IsLoopback(e.Address), e + " is not on this machine"));
    }

    private static string Row(string name, string players, int port) => $"x—{name}—127.0.0.1:{40000 + port}—x—{players}—1.0.0<br>";
}
