/*
 * Takes a peer's own soldier away in four ways and checks on that peer that the advert is asked
 * for once and the low-pass cut-off is back at 22000. The sound is muffled beforehand so that its
 * return can be seen, and the requests are counted by their log line.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>What the assembled game does on a peer whose own soldier goes: the advert, and the sound unmuffled.</summary>
public class LeavingMatchSceneTests
{
    public enum Removal { Leaves, Kicked, HostGone, HostEndsItsOwn }

    [Theory]
    [InlineData(Removal.Leaves)]
    [InlineData(Removal.Kicked)]
    [InlineData(Removal.HostGone)]
    [InlineData(Removal.HostEndsItsOwn)]
    public void Losing_the_own_soldier_asks_for_the_advert_once_with_the_sound_unmuffled(Removal removal)
    {
        using var peers = GamePeers.StartHost();
        var client = peers.Join();
        // The peer under test is the one that loses its soldier: the host when it ends its own
        // match, otherwise the client.
        var peer = removal == Removal.HostEndsItsOwn ? peers.Host : client;
        var controller = peer.Controller!;
        var mixer = GameLibrary.InstanceOf(peer.App)!.mixer!;
        // A grenade just went off beside the soldier: the game sound is muffled.
        controller.muffleSound = 5f;
        // The match needs a frame to pass the muffle on to the mixer.
        peers.Step();
        Assert.True(mixer.GetFloat(GameManager.LowpassParameter, out float muffled) && muffled < 1000f);

        switch (removal)
        {
            case Removal.Leaves: client.Manager.StopClient(); break;
            // The host's own connection is the local one, so the single other connection is the
            // client's.
            case Removal.Kicked: NetworkSystem.For(peers.Host.App).Server!.Connections.Single(c => !c.IsLocal).Disconnect(); break;
            // HostGone and HostEndsItsOwn both stop the host; they differ only in which peer is
            // watched.
            default: peers.Host.Manager.StopHost(); break;
        }
        peers.StepUntil(() => AdsAsked(peer) > 0, 300, "the advert asked for");
        Assert.True(mixer.GetFloat(GameManager.LowpassParameter, out float cutoff));
        Assert.Equal(22000f, cutoff);
        // Half a second more, so that a second request would have time to show up in the count.
        peers.Step(30);
        Assert.Equal(1, AdsAsked(peer));
    }

    private static int AdsAsked(GamePeers.Peer peer)
    {
        lock (peer.Log) return peer.Log.Count(l => l.Text == "[GameManager] ADs called");
    }
}
