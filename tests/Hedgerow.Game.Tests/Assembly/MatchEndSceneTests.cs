/*
 * Plays one match until its time runs out and, in another, has a client report pings over the
 * limit, following each until the players are out of the match. Both have a fixed order: the
 * result or the reason reaches the player first, and the connection ends only afterwards. The
 * waits follow that order, so moving one could miss the state it looks for.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>How a match ends for its players, through the game's own assembly: the clock running out, and the ping limit.</summary>
public class MatchEndSceneTests
{
    [Fact]
    public void A_match_that_runs_out_of_time_shows_its_result_on_every_screen_then_every_peer_goes_back_to_the_menu()
    {
        using var peers = GamePeers.StartHost(screens: true, configure: app => app.Preferences.SetInt(PreferenceKeys.TimeLimit, 1));
        var client = peers.Join(screens: true);

        // A time limit of 1 has to run out within the 65 seconds, at 60 frames each, allowed here.
        peers.StepUntil(() => peers.Peers.All(p => p.Controller!.showResult), 65 * 60, "the end of the match on every peer");
        Assert.All(peers.Peers, p =>
        {
            // Nobody deploys or fires, so the score stays level at nought.
            Assert.Equal("Draw\n\n0   -   0", p.Controller!.resultLine);
            Assert.True(p.Controller.resultPanelShown, $"{p}: the result panel");
        });

        peers.StepUntil(() => peers.Peers.All(p => p.App.Scenes.ActiveScene.Name == GameScenes.Menu), 10 * 60, "every peer back in the menu");
        Assert.False(NetworkSystem.For(client.App).ClientActive);
        Assert.All(peers.Peers, p => Assert.Empty(p.Errors));
    }

    [Fact]
    public void A_player_whose_pings_pass_the_limit_twice_is_told_why_and_removed_from_the_match()
    {
        using var peers = GamePeers.StartHost();
        var client = peers.Join();
        var soldier = client.LocalSoldier!;
        // The warnings are counted on the host's instance of the soldier, so that is the one to
        // watch.
        var onHost = peers.Host.Copy(soldier)!;
        uint id = soldier.NetId;

        // What the owner reports after measuring its round trip: over the host's limit, twice.
        soldier.CmdUpdateLatency("350");
        // The first report must be counted before the second is sent, or the count could pass 1
        // without being seen there.
        peers.StepUntil(() => onHost.pingWarn == 1, 120, "the first report on the host");
        soldier.CmdUpdateLatency("320");
        peers.StepUntil(() => client.App.Preferences.GetString(PlayerControl.ErrorReasonKey) == PlayerControl.HighPingReason, 120,
            "the removal notice on the client");
        Assert.True(NetworkSystem.For(client.App).ClientActive, "the notice comes before the disconnect");

        // The disconnect trails the notice by KickDelay seconds; the wait adds two more and turns
        // the sum into frames at 60 a second.
        peers.StepUntil(() => !NetworkSystem.For(client.App).ClientActive, (int)((PlayerControl.KickDelay + 2) * 60), "the client's removal");
        // A destroyed soldier may still be listed, so only living entries count as present.
        peers.StepUntil(() => !peers.Host.Players.Values.Any(p => p.IsAlive() && p.NetId == id), 120, "the soldier gone from the host");
    }
}
