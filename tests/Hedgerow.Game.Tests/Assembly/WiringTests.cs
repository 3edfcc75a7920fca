/*
 * Starts real peers, runs them until the match stands, and asks GameNeeds which of its listed
 * lookups come back empty. The first two tests differ in how their peers come about, and both end
 * in AssertWired. The last one goes the other way: it makes a lookup fail and reads the report
 * from the host's error log.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Faults;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The assembled game has everything it looks up, on each kind of peer: the host and a joining client, each with
/// its screens as on a desktop, and the dedicated server.
/// </summary>
public class WiringTests
{
    /// <summary>
    /// The peer's kind is settled first because the needs asked for next depend on it. Errors are
    /// matched by prefix, so an unrelated one does not fail the wiring.
    /// </summary>
    private static void AssertWired(Application app, MatchPeer peer, IEnumerable<string> errors)
    {
        Assert.Equal(peer, GameNeeds.PeerOf(app));
        Assert.Empty(GameNeeds.Missing(app, peer));
        Assert.DoesNotContain(errors, e => e.StartsWith(GameNeeds.LogPrefix));
    }

    [Fact]
    public void The_host_and_a_joining_client_with_their_screens_find_everything_the_match_looks_up()
    {
        using var peers = GamePeers.StartHost(screens: true);
        var client = peers.Join(screens: true);
        peers.Step(30);
        AssertWired(peers.Host.App, MatchPeer.Host, peers.Host.Errors);
        AssertWired(client.App, MatchPeer.Client, client.Errors);
    }

    [Fact]
    public void The_dedicated_server_and_its_client_find_everything_the_match_looks_up()
    {
        using var soak = new SoakServer(clients: 1, bots: 2, timeScale: 1f, timeLimitMinutes: 5);
        var client = soak.Clients[0];
        // At most 3600 steps, fewer once both exist. Running out raises nothing here; the two
        // asserts after it tell which one is absent.
        for (int i = 0; i < 60 * 60 && !(GameManager.Of(soak.Server) != null && client.LocalSoldier != null); i++) soak.Step();
        Assert.NotNull(GameManager.Of(soak.Server));
        Assert.NotNull(client.LocalSoldier);
        for (int i = 0; i < 30; i++) soak.Step();
        AssertWired(soak.Server, MatchPeer.DedicatedServer, soak.ServerErrors);
        AssertWired(client.App, MatchPeer.Client, client.Errors);
    }

    [Fact]
    public void A_need_nothing_provides_is_logged_once_naming_it()
    {
        using var peers = GamePeers.StartHost();
        var app = peers.Host.App;
        var missing = new GameNeeds.Needed("the parade ground", MatchPeer.Everywhere, false, _ => false);
        Assert.Equal(["the parade ground"], GameNeeds.Missing(app, MatchPeer.Host, [missing]));
        app.Services.Remove<Hedgerow.Game.Player.IBotTargets>();
        Assert.Null(app.Need<Hedgerow.Game.Player.IBotTargets>("a soldier's damage to a bot"));
        // The same request again: it must still return null but add no second line, since the
        // reports are compared with a list of exactly one.
        Assert.Null(app.Need<Hedgerow.Game.Player.IBotTargets>("a soldier's damage to a bot"));
        var reports = peers.Host.Errors.Where(e => e.StartsWith(GameNeeds.LogPrefix)).ToArray();
        Assert.Equal([GameNeeds.LogPrefix + "nothing provides IBotTargets, which a soldier's damage to a bot needs"], reports);
    }
}
