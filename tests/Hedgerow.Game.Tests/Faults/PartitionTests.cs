using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>The wire between a client and the host goes dead for a while and comes back, as a flaky network does.</summary>
[Collection(FaultTestCollection.Name)]
public class PartitionTests
{
    [Fact]
    public void A_client_cut_off_for_six_seconds_stays_in_the_match_and_plays_on()
    {
        using var match = FaultyMatch.Start(clients: 0, LinkFaults.None, seed: 7);
        var client = match.Join("Wren");
        match.Deploy(client.Peer);
        var soldier = client.Peer.LocalSoldier!;
        var server = NetworkSystem.For(match.Host.App).Server!;
        int connections = server.Connections.Count;

        client.Link.Faults = new LinkFaults(Loss: 1.0, LatencySeconds: 0);
        match.Step((int)(6.0 / FaultyMatch.FrameTime));
        client.Link.Faults = LinkFaults.None;
        match.Step((int)(3.0 / FaultyMatch.FrameTime));

        Assert.Equal(connections, server.Connections.Count);
        Assert.True(NetworkSystem.For(client.Peer.App).ClientActive, "the client left the match");
        Assert.NotNull(match.Host.Copy(soldier));
        // What the client says after the cut still reaches the host.
        soldier.CmdSendChat("back again");
        match.StepUntil(() => match.Host.Log.Any(l => l.Text.EndsWith("chat: back again", StringComparison.Ordinal)), 600, "the chat on the host");
        Assert.All(match.LivePeers, p => Assert.DoesNotContain(p.Log, l => l.Level == LogLevel.Error));
    }
}
