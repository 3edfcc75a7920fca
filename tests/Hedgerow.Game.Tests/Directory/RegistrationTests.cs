/*
 * Exercises how a game server announces itself to a directory: it asks for its public address,
 * creates an entry, then sends its player count at intervals until a request fails or its object
 * is destroyed. A test points a harness at a directory, adds the registration, calls Begin and
 * moves the game on with Run or RunUntil. The loopback directory serves where the listing is read
 * back, the scripted one where exact forms or odd answers matter. SharedSvId is 0 until the create
 * is answered, so tests of later updates wait for it first.
 */
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public class RegistrationTests
{
    private static KeyValuePair<string, string> F(string k, string v) => new(k, v);

    [Fact]
    public async Task AServerRegistersAndKeepsItsPlayerCountCurrent()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri, version: "1.2.3");
        game.App.Preferences.SetString(PreferenceKeys.Region, "EU-West");
        var info = new FakeServerInfo { ListingName = "HARBOR - CONQUEST - FRIENDLY FIRE - MAX PING 150", NetworkPort = 7777, ConnectedPlayers = 3 };
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(info);

        game.RunUntil(() => registration.SharedSvId != 0);
        Assert.Equal("127.0.0.1", registration.PublicAddress);
        Assert.Contains("[GameManager] created server list #" + registration.SharedSvId, game.Lines(LogLevel.Info));
        // Rows end in a br tag and fields are parted by an em dash. The hyphens in the listing
        // name are another character, so the name stays one of the six fields.
        var row = (await LoopbackDirectory.ListAsync(directory.BaseAddress)).Split("<br>")[0].Split('\u2014');
        Assert.Equal(new[] { registration.SharedSvId.ToString(), info.ListingName, "127.0.0.1:7777", "EU-West", "3/16", "1.2.3" }, row);

        info.ConnectedPlayers = 20; // more than the maximum shows as the maximum
        // Updates are 3 s apart, so 3.5 s hold at least one that carries the new count.
        game.Run(3.5);
        Assert.Contains("\u201416/16\u2014", await LoopbackDirectory.ListAsync(directory.BaseAddress));
        Assert.True(registration.IsRunning);
        Assert.Empty(game.Lines(LogLevel.Warning));
    }

    [Fact]
    public async Task ARefusedUpdateEndsTheRegistrationWithTheDirectorysReason()
    {
        // The directory reads its time from this clock, so an entry can expire without a wait; Run
        // moves only the game's side.
        var clock = new LoopbackDirectory.Clock();
        await using var directory = await LoopbackDirectory.StartAsync(clock);
        using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri);
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(new FakeServerInfo());
        game.RunUntil(() => registration.SharedSvId != 0);
        // Four seconds hold at least one accepted update, so the end seen later comes from the
        // expiry and not from updating as such.
        game.Run(4);
        Assert.True(registration.IsRunning);

        clock.AdvanceSeconds(31); // the directory has dropped the entry: the next update is refused
        game.Run(3.5);
        Assert.False(registration.IsRunning);
        // Comparing the whole list also shows that the refusal is logged once and not repeated.
        Assert.Equal(["[GameManager] failed to update server list: HTTP/1.1 404 Not Found: error: no live entry #" + registration.SharedSvId
                      + " of this address (unknown, expired, or registered by another address)"], game.Lines(LogLevel.Warning));
        Assert.DoesNotContain("<br>", await LoopbackDirectory.ListAsync(directory.BaseAddress));
    }

    [Fact]
    public async Task TheFormsGoInOrderAndTheEntryNumberIsTakenFromTheAnswer()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        // The first field tells the forms apart: a create of 0 asks for a new entry, any other
        // number updates that entry. The line break after the address has to be trimmed, or it
        // would show in the ip field checked below.
        scripted.Answer = form => form[0].Key switch
        {
            "publicip" => (200, "203.0.113.7\n"),
            "create" when form[0].Value == "0" => (200, "ok:42"),
            _ => (200, "ok"),
        };
        using var game = new DirectoryGameHarness(scripted.Link, version: "1.0.0");
        var info = new FakeServerInfo { ListingName = "DESERT - TEAM DEATH-MATCH", NetworkPort = 7780, ConnectedPlayers = 2, MaxConnections = 12 };
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(info);

        game.Run(1.9);
        Assert.Empty(scripted.Forms); // the first request waits 2 s
        game.RunUntil(() => registration.SharedSvId != 0, limitSeconds: 1);
        Assert.Equal(42, registration.SharedSvId);

        info.ConnectedPlayers = 5;
        game.Run(9.95); // updates at once after the create, then every 3 s
        var forms = scripted.Forms;
        Assert.Equal(new[] { F("publicip", "ok") }, forms[0]);
        Assert.Equal(new[]
        {
            F("create", "0"), F("region", "Unknown"), F("ip", "203.0.113.7:7780"), F("password", "none"),
            F("name", "DESERT - TEAM DEATH-MATCH"), F("players", "2/12"), F("version", "1.0.0"),
        }, forms[1]);
        // Updates fall at about 0, 3, 6 and 9 s after the create and the next is due at 12 s, past
        // the 9.95 s run. The two forms taken off are the address and the create.
        Assert.Equal(4, forms.Count - 2);
        Assert.All(forms.Skip(2), f => Assert.Equal(new[] { "create", "players" }, f.Select(p => p.Key)));
        Assert.All(forms.Skip(2), f => Assert.Equal("42", f[0].Value));
        Assert.Equal("5/12", forms[^1][1].Value); // each update sends the count of its moment
    }

    /// <summary>
    /// Each row holds the status and text of the address reply, the same for the create reply, and
    /// the one warning expected. Rows with a bad address still script a good create, so the failure
    /// can only come from the address. An entry number of 0 is refused because 0 stands for no
    /// entry. The length in a warning counts the whole reply, line breaks and control characters
    /// included: 5 + 2 + 8 + 1 = 16 for the last row.
    /// </summary>
    [Theory]
    [InlineData(500, "", 200, "ok:1", "[GameManager] failed to get public ip: HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "127.0.0.1", 400, "error: bad form", "[GameManager] failed to create server list: HTTP/1.1 400 Bad Request: error: bad form")]
    [InlineData(200, "127.0.0.1", 200, "created", "[GameManager] invalid response: created")]
    [InlineData(200, "127.0.0.1", 200, "ok:0", "[GameManager] invalid response: ok:0")]
    [InlineData(200, "127.0.0.1", 200, "ok:many", "[GameManager] invalid response: ok:many")]
    // A public address must read as one: it goes into our entry and on to every menu that lists it.
    [InlineData(200, "<html>\n<body>ok:1</body>", 200, "ok:1", "[GameManager] failed to get public ip: the answer is not an address: <html>… (24 characters in all)")]
    [InlineData(200, "1", 200, "ok:1", "[GameManager] failed to get public ip: the answer is not an address: 1")]
    [InlineData(200, "203.0.113.7:80", 200, "ok:1", "[GameManager] failed to get public ip: the answer is not an address: 203.0.113.7:80")]
    [InlineData(200, "999.0.0.1", 200, "ok:1", "[GameManager] failed to get public ip: the answer is not an address: 999.0.0.1")]
    [InlineData(200, "\u001b[2J203.0.113.7", 200, "ok:1", "[GameManager] failed to get public ip: the answer is not an address: [2J203.0.113.7")]
    // Only the first line of a reply is logged, without control characters, saying how long the whole was.
    [InlineData(200, "127.0.0.1", 200, "sorry\r\nline two\u0007", "[GameManager] invalid response: sorry… (16 characters in all)")]
    public async Task EachFailureIsLoggedAndEndsTheRegistration(int ipStatus, string ipText, int createStatus, string createText, string warning)
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        scripted.Answer = form => form[0].Key == "publicip" ? (ipStatus, ipText) : (createStatus, createText);
        using var game = new DirectoryGameHarness(scripted.Link);
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(new FakeServerInfo());

        // Six seconds reach well past the 2 s wait, so a registration that wrongly went on to
        // updates would send more than the two forms allowed below.
        game.Run(6);
        Assert.False(registration.IsRunning);
        Assert.Equal(0, registration.SharedSvId);
        Assert.Equal(new[] { warning }, game.Lines(LogLevel.Warning));
        Assert.True(scripted.Forms.Count <= 2);
    }

    [Fact]
    public void WithNoDirectoryTheFirstRequestFailsWithTheReason()
    {
        using var game = new DirectoryGameHarness(LoopbackDirectory.Unreachable());
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(new FakeServerInfo());
        game.Run(3);
        var warning = Assert.Single(game.Lines(LogLevel.Warning));
        Assert.StartsWith("[GameManager] failed to get public ip: ", warning);
        // The text after the prefix comes from the failed connection and may differ between
        // platforms, so only its presence is checked.
        Assert.True(warning.Length > "[GameManager] failed to get public ip: ".Length);
        Assert.False(registration.IsRunning);
    }

    [Fact]
    public async Task TheSequenceEndsWithItsObject()
    {
        await using var scripted = await ScriptedDirectory.StartAsync();
        scripted.Answer = form => form[0].Key == "publicip" ? (200, "127.0.0.1") : (200, form[0].Value == "0" ? "ok:7" : "ok");
        using var game = new DirectoryGameHarness(scripted.Link);
        var registration = game.Add<DirectoryRegistration>();
        registration.Begin(new FakeServerInfo());
        game.RunUntil(() => registration.SharedSvId == 7);
        game.App.Destroy(registration.GameObject);
        // Lets the destruction take effect, and a form already under way arrive, before the count
        // is taken.
        game.Run(0.1);
        int sent = scripted.Forms.Count;
        // Seven seconds span two update intervals, so a sequence that outlived its object would
        // add forms.
        game.Run(7);
        Assert.Equal(sent, scripted.Forms.Count);
    }
}
