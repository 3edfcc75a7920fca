/*
 * Measures how fast a host relays shot calls to 17 peers, itself included, and what that costs in
 * bytes. Run builds one application per peer, starts the host, connects the clients to its port
 * and waits until every peer knows every soldier. Only then does it take the byte baseline and
 * start the clock. Each frame the clients' soldiers shoot and Step advances all peers in turn,
 * while a handler on each peer counts arrivals in the shared delivered counter. Extra frames at
 * the end let late deliveries in.
 */
using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// A host and 16 clients on loopback UDP in one process, stepped in turn. Every client's soldier sends shot
/// texts; the host relays each to every client. Prints relayed calls per second of wall time and the bytes
/// all peers put on the wire per relayed call (the command in plus its 17 deliveries, transport headers included).
/// </summary>
public sealed class RelayBench : IBenchmark
{
    public string Name => "net-relay";

    private const int ClientCount = 16;
    /// <summary>
    /// 16 clients at 8 calls make 128 calls a frame, and so 2,176 deliveries.
    /// </summary>
    private const int CallsPerClientPerFrame = 8;
    private const string ShotText = "0.12,-0.03,0.99*12.5,1.7,-40.2";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 120 : 600;
        var soldier = new Template("BenchSoldier", root =>
        {
            root.AddComponent<NetworkIdentity>();
            var control = root.AddComponent<PlayerControl>();
            root.AddComponent<PlayerSetup>().player = control;
        });
        var peers = new List<(Application App, CustomNetworkManager Manager)>();
        long delivered = 0;
        try
        {
            // The bound is inclusive: peer 0 is the host, and peers 1 to 16 are the clients.
            for (int i = 0; i <= ClientCount; i++)
            {
                var app = new Application(new ApplicationOptions { Name = i == 0 ? "host" : $"client {i}" });
                app.Scenes.AddToBuild(new SceneDefinition("Match", _ => { }));
                CustomNetworkManager manager;
                using (app.Enter())
                {
                    manager = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
                    manager.UsePlayerTemplates([soldier]);
                    manager.OnlineScene = "Match";
                    // Port 0 lets the system pick a free one; the clients are given the real port
                    // once the host has started.
                    manager.NetworkPort = 0;
                    manager.MaxConnections = ClientCount;
                    // All the clients come from the one loopback address, so the limit per address
                    // must admit all 16.
                    manager.Settings.MaxConnectionsPerAddress = ClientCount;
                }
                NetworkSystem.For(app).CallReceived += (_, kind, callId, _, _, _) => { if (kind == RemoteCallKind.ClientRpc && callId == PlayerControl.RpcShootId) delivered++; };
                peers.Add((app, manager));
            }
            if (!peers[0].Manager.StartHost()) throw new InvalidOperationException("host did not start");
            Step(peers, 5);
            int port = peers[0].Manager.Server!.Port;
            foreach (var (_, m) in peers.Skip(1))
            {
                m.NetworkAddress = "127.0.0.1";
                m.NetworkPort = port;
                m.StartClient();
            }
            // Allows up to 600 frames for joining. The loop also ends when they run out, hence the
            // same test again below.
            for (int i = 0; i < 600 && !peers.All(p => PlayersManager.For(p.App).Count == ClientCount + 1); i++) Step(peers, 1);
            if (!peers.All(p => PlayersManager.For(p.App).Count == ClientCount + 1)) throw new InvalidOperationException("not every soldier arrived");
            // One shooter per client, its own local soldier; the host's soldier doesn't shoot.
            var shooters = peers.Skip(1).Select(p => PlayersManager.For(p.App).Values.Single(s => s.IsLocalPlayer)).ToArray();

            // Taken after joining, so connecting and spawning aren't charged to the calls.
            long bytesBefore = WireBytes(peers);
            delivered = 0;
            long sent = 0;
            var watch = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                foreach (var s in shooters)
                    for (int k = 0; k < CallsPerClientPerFrame; k++) s.CmdShoot(ShotText);
                sent += shooters.Length * CallsPerClientPerFrame;
                Step(peers, 1);
            }
            // Each call should reach 17 peers: a quick run sends 120 x 128 = 15,360 calls and
            // expects 261,120 deliveries.
            long expected = sent * (ClientCount + 1);
            // Stops as soon as everything has arrived, or after 300 frames if some never does.
            // These frames count in the time and the bytes.
            for (int i = 0; i < 300 && delivered < expected; i++) Step(peers, 1);
            watch.Stop();
            long bytes = WireBytes(peers) - bytesBefore;
            double seconds = watch.Elapsed.TotalSeconds;
            yield return new BenchResult("relayed calls per second", sent / seconds, "calls/s");
            yield return new BenchResult("deliveries per second (17 peers)", delivered / seconds, "calls/s");
            yield return new BenchResult("bytes on the wire per relayed call", (double)bytes / sent, "B/call", "command in + 17 deliveries");
            // The floor of 1 avoids dividing by zero when nothing arrived.
            yield return new BenchResult("bytes on the wire per delivery", (double)bytes / Math.Max(1, delivered), "B");
            yield return new BenchResult("deliveries lost", expected - delivered, "calls", "0", expected == delivered);
        }
        finally
        {
            // As Run is an iterator, this happens when the caller finishes or abandons the
            // enumeration, or when a step above throws.
            foreach (var (app, _) in peers) app.Dispose();
        }
    }

    /// <summary>
    /// Advances every peer by 1/60 s of simulated time per frame, host first, without waiting for
    /// the real clock.
    /// </summary>
    private static void Step(List<(Application App, CustomNetworkManager Manager)> peers, int frames)
    {
        for (int f = 0; f < frames; f++)
            foreach (var (app, _) in peers) app.Step(1f / 60f);
    }

    /// <summary>
    /// Adds up sent bytes only, so that traffic isn't counted again at the receiver. A local client
    /// is left out, and a peer without a server adds nothing for it.
    /// </summary>
    private static long WireBytes(List<(Application App, CustomNetworkManager Manager)> peers)
    {
        long total = 0;
        foreach (var (app, _) in peers)
        {
            var net = NetworkSystem.For(app);
            total += net.Server?.BytesSent ?? 0;
            if (net.Client is { IsLocal: false } c) total += c.BytesSent;
        }
        return total;
    }
}
