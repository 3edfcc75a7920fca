using Hedgerow.Engine.Networking;

namespace Hedgerow.Bench;

/// <summary>
/// A conquest of 8 playing clients and 24 bots on our map, all real peers over loopback in one process. Prints the
/// bytes each client puts on the wire and takes from it per second of match time (transport headers, acks and
/// pings included), the mean over the clients and the busiest one. The transport's clock is the application's,
/// so a second of stepped match is a second of the wire's time too.
/// </summary>
public sealed class ClientBandwidthBench : IBenchmark
{
    public string Name => "client-bandwidth";

    private const int ClientCount = 8;
    private const int BotCount = 24;
    private const double DownGoalBytes = 8 * 1024;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        float warmSeconds = options.Quick ? 5f : 10f;
        float measureSeconds = options.Quick ? 15f : 40f;
        using var peers = MatchPeers.Start(ClientCount, BotCount);
        for (int i = 0; i < warmSeconds / MatchPeers.FrameTime; i++) peers.Step();

        var before = peers.Clients.Select(Totals).ToArray();
        double hostBefore = peers.HostSeconds, clientsBefore = peers.ClientSeconds;
        int frames = (int)(measureSeconds / MatchPeers.FrameTime);
        for (int i = 0; i < frames; i++) peers.Step();
        double seconds = frames * (double)MatchPeers.FrameTime;
        var rates = peers.Clients.Select((c, i) =>
        {
            var (up, down) = Totals(c);
            return (Up: (up - before[i].Up) / seconds, Down: (down - before[i].Down) / seconds);
        }).ToArray();

        double meanDown = rates.Average(r => r.Down), worstDown = rates.Max(r => r.Down);
        return
        [
            new BenchResult("downstream per client, mean", meanDown / 1024, "KB/s", "< 8", meanDown < DownGoalBytes),
            new BenchResult("downstream per client, busiest", worstDown / 1024, "KB/s", "< 8", worstDown < DownGoalBytes),
            new BenchResult("upstream per client, mean", rates.Average(r => r.Up) / 1024, "KB/s"),
            new BenchResult("upstream per client, busiest", rates.Max(r => r.Up) / 1024, "KB/s"),
            new BenchResult("soldiers in the match (8 clients' and the host's)", Game.Networking.PlayersManager.For(peers.Host).Count, "soldiers"),
            new BenchResult("bots in the match", Game.Bots.NpcManager.For(peers.Host).Count, "bots"),
            new BenchResult("clients' soldiers deployed at the end", peers.Clients.Count(c => MatchPeers.Own(c) is { ready: true, dead: false }), "soldiers"),
            new BenchResult("clients' soldiers' deaths", peers.Clients.Sum(c => MatchPeers.Own(c)?.deathCount ?? 0), "deaths"),
            new BenchResult("host frame (wall)", (peers.HostSeconds - hostBefore) * 1000 / frames, "ms"),
            new BenchResult("client frame (wall), mean of 8", (peers.ClientSeconds - clientsBefore) * 1000 / frames / ClientCount, "ms"),
            new BenchResult("errors logged", peers.Errors, "lines", "0", peers.Errors == 0),
        ];
    }

    private static (long Up, long Down) Totals(Engine.Core.Application client)
    {
        var c = NetworkSystem.For(client).Client;
        return c == null ? (0, 0) : (c.BytesSent, c.BytesReceived);
    }
}
