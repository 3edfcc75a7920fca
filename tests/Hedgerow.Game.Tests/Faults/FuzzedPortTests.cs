using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Player;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// Random, truncated, bit-flipped and replayed datagrams hit the host's port, from a stranger's address and from a
/// connected client's own address, while the match goes on.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class FuzzedPortTests(ITestOutputHelper output)
{
    private const int DatagramsPerFrame = 8;

    [Fact]
    public void A_fuzzed_host_port_keeps_serving_its_clients_and_takes_new_ones()
    {
        using var match = FaultyMatch.Start(clients: 1, LinkFaults.None, seed: 9);
        var client = match.Clients[0];
        var host = match.Host;
        var server = NetworkSystem.For(host.App).Server!;
        int shotsToHost = 0, shotsToClient = 0;
        NetworkSystem.For(host.App).CallReceived += (_, _, callId, _, _, _) => { if (callId == PlayerControl.CmdShootId) shotsToHost++; };
        NetworkSystem.For(client.Peer.App).CallReceived += (_, _, callId, _, _, _) => { if (callId == PlayerControl.RpcShootId) shotsToClient++; };

        var random = new Random(23);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, match.HostPort);
        int frames = (int)((LongTests.Enabled ? 60 : 20) / FaultyMatch.FrameTime);
        int shots = 0, mostConnections = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            for (int i = 0; i < DatagramsPerFrame; i++)
            {
                var junk = Junk(random, client.Link.CapturedToHost);
                if (random.Next(2) == 0) stranger.Send(junk, junk.Length, target);
                else client.Link.InjectToHost(junk);
            }
            if (frame % 30 == 0)
            {
                client.Peer.LocalSoldier!.CmdShoot("0,0,1");
                host.LocalSoldier!.CmdShoot("0,0,1");
                shots++;
            }
            match.Step();
            mostConnections = Math.Max(mostConnections, server.Connections.Count);
        }
        output.WriteLine($"{frames * DatagramsPerFrame} bad datagrams over {frames * FaultyMatch.FrameTime:F0} s of match time " +
                         $"in {clock.Elapsed.TotalSeconds:F1} s; most connections at once {mostConnections}; " +
                         $"host warnings {host.Log.Count(l => l.Level == LogLevel.Warning)}; shots {shots}");

        // Connections opened by replayed handshakes from the stranger's address go silent and time out.
        match.Step((int)(NetworkSystem.For(host.App).Settings.DisconnectTimeoutMs / 1000f / FaultyMatch.FrameTime) + 60);
        // A datagram of the real traffic that the flood pushed out of a full socket buffer comes again only with the
        // transport's resend, which follows the wall clock: wait for the shots on it (bounded in wall time there).
        match.StepUntil(() => shotsToHost >= shots && shotsToClient >= 2 * shots, 60, "every shot through",
            () => $"to the host {shotsToHost} of {shots}, to the client {shotsToClient} of {2 * shots}");
        // Every shot came through once: the client's to the host, and the host's to the client.
        foreach (var line in host.Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text[..Math.Min(90, l.Text.Length)]).Distinct().Take(12))
            output.WriteLine("  warning: " + line);
        output.WriteLine($"shots through: to the host {shotsToHost}, to the client {shotsToClient}");
        Assert.Equal(shots, shotsToHost);
        Assert.Equal(2 * shots, shotsToClient); // the host's, and its own relayed back
        Assert.True(NetworkSystem.For(client.Peer.App).Client!.IsConnected, "the client was dropped");
        Assert.Equal(2, server.Connections.Count);
        Assert.Equal(2, host.Players.Values.Count(p => p.IsAlive()));

        var late = match.Join();
        Assert.Equal(3, host.Players.Values.Count(p => p.IsAlive()));
        Assert.Equal(3, late.Peer.Players.Values.Count(p => p.IsAlive()));
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(client.Peer.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>One bad datagram: random bytes, or a real one of the client's cut short, bit-flipped or sent again.</summary>
    private static byte[] Junk(Random random, IReadOnlyList<byte[]> captured)
    {
        int kind = captured.Count == 0 ? 0 : random.Next(4);
        if (kind == 0)
        {
            var bytes = new byte[random.Next(1, 1400)];
            random.NextBytes(bytes);
            return bytes;
        }
        var real = captured[random.Next(captured.Count)];
        switch (kind)
        {
            case 1:
                return real[..random.Next(0, real.Length)];
            case 2:
                var flipped = real.ToArray();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            default:
                return real;
        }
    }
}
