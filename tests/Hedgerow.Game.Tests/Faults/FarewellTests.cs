using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The server's goodbye when its match ends or it stops, over links that lose one datagram in five: every client
/// hears why, and none takes the end for a lost connection by timing out.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class FarewellTests
{
    [Theory]
    [InlineData(true, NetworkError.MatchEnded)]
    [InlineData(false, NetworkError.ServerStopped)]
    public void Every_client_learns_why_the_server_closed_its_link(bool matchEnds, NetworkError farewell)
    {
        using var match = FaultyMatch.Start(clients: 4, new LinkFaults(Loss: 0.20, LatencySeconds: 0.030), seed: 13);
        var links = match.Clients.Select(c => NetworkSystem.For(c.Peer.App).Client!.Connection!).ToArray();
        double start = match.Now;
        if (matchEnds) match.Host.Controller!.redScore = match.Host.Controller.MAX_SCORE;
        else match.Host.Manager.StopHost();

        match.StepUntil(() => links.All(l => !l.IsConnected), (int)(20 / FaultyMatch.FrameTime), "every client's link closed",
            () => string.Join("; ", links.Select(l => $"{l}: {l.Farewell?.ToString() ?? "no farewell"} {l.LastError}")));
        Assert.All(links, l => Assert.Equal(farewell, l.Farewell));
        Assert.All(links, l => Assert.Equal(NetworkError.Ok, l.LastError));
        // Well before a client would time out (10 s after the server went quiet); a match ends 6 s after its result.
        Assert.True(match.Now - start < (matchEnds ? 6 : 0) + 5, $"the last link closed {match.Now - start:0.0} s after the end");
        Assert.All(match.Clients, c => Assert.Empty(c.Peer.Errors));
    }
}
