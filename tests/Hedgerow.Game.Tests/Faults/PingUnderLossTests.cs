using Hedgerow.Engine.Networking;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The ping the game reports (for the ping limit, the scoreboard and the log) over links that lose datagrams: it is
/// the round trip of the pings that came back, so it stays near the link's real delay, and nobody whose real round
/// trip is under the limit is removed for it.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class PingUnderLossTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.10)]
    public void The_reported_ping_stays_near_the_links_delay_and_no_one_under_the_limit_is_kicked(double loss)
    {
        // 50 to 100 ms each way: a round trip of 150 +- 50 ms of the match's clock, which the links and the pings share.
        var faults = new LinkFaults(loss, LatencySeconds: 0.050, JitterSeconds: 0.050);
        using var match = FaultyMatch.Start(clients: 3, faults, seed: 21);
        // A limit above the longest real round trip (200 ms, and a frame or two of each peer's reading and sending).
        const int limit = 260;
        match.Host.Controller!.maxPing = limit;
        match.Step((int)(12 / FaultyMatch.FrameTime));

        var reported = new List<float>();
        for (int report = 0; report < 4; report++)
        {
            // Each client's own measurement and report, as its soldier makes them every 30 s, here every 3 s.
            foreach (var client in match.Clients) client.Peer.LocalSoldier!.UpdateLatency();
            match.Step((int)(3 / FaultyMatch.FrameTime));
            foreach (var client in match.Clients)
            {
                var onHost = match.Host.Copy(client.Peer.LocalSoldier!)!;
                reported.Add(onHost.myLatency);
                var conn = NetworkSystem.For(client.Peer.App).Client!.Connection!;
                output.WriteLine($"{client}: reported {onHost.myLatency} ms, last {conn.LastRoundTripTime} ms, the transport's own {conn.TransportRoundTripTime} ms");
            }
        }

        Assert.All(reported, ms => Assert.InRange(ms, 100f, 240f));
        Assert.All(match.Clients, c => Assert.Equal(0, match.Host.Copy(c.Peer.LocalSoldier!)!.pingWarn));
        Assert.All(match.Clients, c => Assert.True(NetworkSystem.For(c.Peer.App).ClientActive, $"{c} left the match"));
        Assert.All(match.Clients, c => Assert.True(c.Link.Dropped > 0, $"{c}'s link dropped nothing"));
    }
}
