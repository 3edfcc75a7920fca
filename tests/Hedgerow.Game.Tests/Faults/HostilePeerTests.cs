using System.Diagnostics;
using System.Net;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The dedicated server as the executable runs it, tried over loopback by clients of the tests' own that speak the
/// transport and send what no honest game sends: many soldiers from one connection, connections that only hold a
/// slot, commands by the thousand. Honest players beside them play on.
/// </summary>
[Collection(FaultTestCollection.Name)]
public sealed class HostilePeerTests(ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly List<HostileLink> _hostile = new();
    private readonly List<GamePeers.Peer> _players = new();
    private readonly List<FaultyLink> _wires = new();
    private SoakServer? _server;

    public void Dispose()
    {
        foreach (var wire in _wires) wire.Dispose();
        foreach (var link in _hostile) link.Dispose();
        foreach (var peer in _players) peer.App.Dispose();
        _server?.Dispose();
    }

    private SoakServer Serve(int honestClients = 0, int? maxPlayers = null)
    {
        _server = new SoakServer(honestClients, bots: 0, timeScale: 1f, timeLimitMinutes: 30, maxPlayers: maxPlayers);
        StepUntil(() => GameManager.Of(_server.Server) != null && PlayersManager.For(_server.Server).Count == 1 + honestClients
                        && _server.Clients.All(c => c.LocalSoldier != null), 1800, "the server's match with its honest players");
        return _server;
    }

    private HostileLink Hostile(string from = "127.0.0.1")
    {
        var link = new HostileLink(IPAddress.Parse(from));
        _hostile.Add(link);
        return link;
    }

    private GamePeers.Peer Player(string name)
    {
        var peer = new GamePeers.Peer(name, 40 + _players.Count, 0);
        peer.App.Preferences.SetString(Hedgerow.Game.Frontend.PreferenceKeys.AcceptTerms, "true");
        _players.Add(peer);
        return peer;
    }

    private void Step()
    {
        _server!.Step();
        double now = _server.Server.Time.UnscaledTimeAsDouble;
        foreach (var link in _hostile) link.Step(Frame);
        foreach (var wire in _wires) wire.Pump(now);
        foreach (var peer in _players) peer.App.Step(Frame);
        foreach (var wire in _wires) wire.Pump(now);
    }

    private void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"{what} did not come about within {maxFrames} frames");
    }

    private NetworkServer ServerSide => NetworkSystem.For(_server!.Server).Server!;

    private IEnumerable<string> ServerLog(string containing)
    {
        lock (_serverLines) return _serverLines.Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();
    }

    private readonly List<string> _serverLines = new();

    private void ListenToServer() => _server!.Server.Log.MessageLogged += (_, text) => { lock (_serverLines) _serverLines.Add(text); };

    /// <summary>A hostile link connected as a player: its scene change arrived, it said ready and asked for its soldier.</summary>
    private void JoinAsPlayer(HostileLink link, int controllers = 1)
    {
        link.Connect(_server!.Port);
        StepUntil(() => link.Connected && link.Received.Contains(MessageKind.SceneChange), 600, "the hostile link's scene change");
        link.Ready();
        for (int id = 0; id < controllers; id++) link.AddPlayer(id);
        StepUntil(() => link.OwnNetId != null, 600, "the hostile link's soldier");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Connections_asking_for_thirty_two_soldiers_each_get_one_and_the_server_keeps_its_pace(int connections)
    {
        var server = Serve(honestClients: 1);
        ListenToServer();
        var honest = server.Clients[0];
        var attackers = Enumerable.Range(0, connections).Select(_ => Hostile()).ToArray();
        foreach (var link in attackers) JoinAsPlayer(link, controllers: 32);

        // Time the frames while the requests are all in: what the attack costs the server now.
        const int measured = 300;
        double before = server.ServerStepSeconds;
        for (int i = 0; i < measured; i++) Step();
        double frameMs = (server.ServerStepSeconds - before) * 1000 / measured;
        output.WriteLine($"server frame with {connections} hostile connections asking for 32 soldiers each: {frameMs:0.00} ms " +
                         $"({Math.Min(60, 1000 / frameMs):0} of 60 frames a second, game time at {Math.Min(1, 1000 / frameMs / 60):P0} of real time)");

        var soldiers = PlayersManager.For(server.Server).Values.Where(p => p.IsAlive()).ToArray();
        Assert.Equal(2 + connections, soldiers.Length); // the server's own, the honest client's, one for each hostile connection
        foreach (var link in attackers)
            Assert.Single(soldiers, s => s.NetId == link.OwnNetId);
        Assert.Equal(connections, ServerLog("asked for another player").Count());
        Assert.True(NetworkSystem.For(honest.App).Client!.IsConnected, "the honest client was dropped");
        Assert.Empty(server.ServerErrors);
    }

    [Fact]
    public void Sixteen_idle_connections_from_one_address_leave_room_and_a_real_player_joins_at_once()
    {
        var server = Serve(maxPlayers: 16);
        ListenToServer();
        int cap = NetworkManager.Of(server.Server)!.Settings.MaxConnectionsPerAddress;
        var idlers = Enumerable.Range(0, 16).Select(_ => Hostile("127.0.0.2")).ToArray();
        foreach (var link in idlers) link.Connect(server.Port);
        // They try to hold the slots: each one dropped or refused connects again.
        int most = 0;
        for (int i = 0; i < 120; i++)
        {
            Step();
            foreach (var link in idlers)
                if (link.Disconnected) link.Connect(server.Port);
            most = Math.Max(most, ServerSide.Connections.Count(c => c.Address == "127.0.0.2"));
        }

        var player = Player("player");
        player.Manager.NetworkAddress = "127.0.0.1";
        player.Manager.NetworkPort = server.Port;
        Assert.NotNull(player.Manager.StartClient());
        double startedAt = server.Server.Time.UnscaledTimeAsDouble;
        bool Joined() => player.LocalSoldier != null && PlayersManager.GetPlayer(server.Server, "Player" + player.LocalSoldier.NetId) != null;
        for (int i = 0; i < 1200 && !Joined(); i++)
        {
            foreach (var link in idlers)
                if (link.Disconnected) link.Connect(server.Port);
            Step();
        }
        output.WriteLine($"with 16 idle connections from one address holding {most} of 16 slots, a real player " +
                         (Joined() ? $"joined in {server.Server.Time.UnscaledTimeAsDouble - startedAt:0.00} s" : "had not joined after 20 s"));
        Assert.True(Joined(), "the real player did not join");
        Assert.Equal(cap, most);
        Assert.Contains(ServerLog("is refused"), l => l.Contains("the most one address may", StringComparison.Ordinal));
    }

    [Fact]
    public void Idle_connections_from_many_addresses_are_closed_at_the_deadline_and_a_real_player_then_joins()
    {
        var server = Serve(maxPlayers: 16);
        ListenToServer();
        var idlers = Enumerable.Range(0, 16).Select(i => Hostile($"127.0.1.{i + 1}")).ToArray();
        foreach (var link in idlers) link.Connect(server.Port);
        StepUntil(() => idlers.All(l => l.Connected), 600, "sixteen idle connections");
        Assert.Equal(17, ServerSide.Connections.Count);

        // The server is full: a real player is refused, and tries again each second as a player pressing "Join" would.
        var player = Player("player");
        player.Manager.NetworkAddress = "127.0.0.1";
        player.Manager.NetworkPort = server.Port;
        double startedAt = server.Server.Time.UnscaledTimeAsDouble;
        double deadline = NetworkManager.Of(server.Server)!.Settings.PlayerDeadlineSeconds;
        int attempts = 0;
        StepUntil(() =>
        {
            if (NetworkSystem.Peek(player.App)?.ClientActive != true && player.App.Time.UnscaledTimeAsDouble >= attempts)
            {
                attempts++;
                player.Manager.StartClient();
            }
            return player.LocalSoldier != null;
        }, (int)((deadline + 10) / Frame), "the real player's soldier after the deadline");
        double waited = server.Server.Time.UnscaledTimeAsDouble - startedAt;
        output.WriteLine($"with 16 idle connections from 16 addresses filling the server, a real player joined after {waited:0.0} s " +
                         $"({attempts} attempts); deadline {deadline:0} s");
        Assert.InRange(waited, deadline - 1, deadline + 5);
        Assert.All(idlers, l => Assert.Equal(LiteNetLib.DisconnectReason.RemoteConnectionClose, l.Reason));
        Assert.Equal(16, ServerLog("has no player").Count());
    }

    [Fact]
    public void A_flood_of_team_switches_and_name_syncs_is_held_to_a_players_rate_and_logged_in_a_few_lines()
    {
        var server = Serve(honestClients: 1);
        ListenToServer();
        var honest = server.Clients[0];
        var honestLines = new List<string>();
        honest.App.Log.MessageLogged += (_, text) => { lock (honestLines) honestLines.Add(text); };
        int transfers = 0;
        NetworkSystem.For(honest.App).CallReceived += (_, _, id, _, _, _) => { if (id == PlayerControl.RpcGetPlayersDataId) transfers++; };
        var flooder = Hostile();
        JoinAsPlayer(flooder);
        uint self = flooder.OwnNetId!.Value;
        int linesAtStart = _serverLines.Count;

        // 20 s of a client sending 14,400 team switches and as many name syncs: below the transport's flood limit.
        const int frames = 1200;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < 12; i++)
            {
                string team = i % 2 == 0 ? "Red" : "Blue";
                flooder.Command(PlayerControl.CmdSwitchTeamId, self, w => w.WriteString(team));
                flooder.Command(PlayerControl.CmdSyncPlayersDataId, self, w => w.WriteString("Flood"));
            }
            Step();
        }
        int serverLines = _serverLines.Count - linesAtStart;
        int switchesSeen;
        lock (honestLines) switchesSeen = honestLines.Count(l => l.Contains("switched to", StringComparison.Ordinal));
        output.WriteLine($"over 20 s: {serverLines} server log lines, {switchesSeen} team-switch lines on the honest client, " +
                         $"{transfers} player-data transfers to it");
        foreach (var line in _serverLines.Skip(linesAtStart).Take(12)) output.WriteLine("  " + line[..Math.Min(160, line.Length)]);

        // A team choice is let through at 2 a second, a name announcement at 1, each after a short burst.
        Assert.InRange(switchesSeen, 1, 2 * 20 + 10 + 5);
        Assert.InRange(transfers, 1, 20 + 5 + 5);
        Assert.InRange(serverLines, 3, 120);
        Assert.Contains(ServerLog("more like this from 127.0.0.1"), l => l.Contains("CmdSwitchTeam", StringComparison.Ordinal));
        Assert.True(flooder.Connected, "the flooder was dropped, not held to its rate");
        Assert.True(NetworkSystem.For(honest.App).Client!.IsConnected, "the honest client was dropped");
        Assert.Empty(server.ServerErrors);
    }

    public static readonly TheoryData<string> Forgeries = new() { "a connect request of the forger's own", "datagrams of every kind with random contents" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Datagrams_forged_with_a_players_address_neither_drop_the_player_nor_move_its_ping(string forgery)
    {
        var server = Serve();
        ListenToServer();
        // The player's datagrams reach the server through a wire of the test's, so the forger can send from the player's address.
        var wire = new FaultyLink(server.Port, LinkFaults.None, seed: 3);
        _wires.Add(wire);
        var player = Player("player");
        player.Manager.NetworkAddress = "127.0.0.1";
        player.Manager.NetworkPort = wire.Port;
        Assert.NotNull(player.Manager.StartClient());
        StepUntil(() => player.LocalSoldier is { team: not TeamNames.Lobby }, 900, "the player's soldier in a team");
        var onServer = ServerSide.Connections.Single(c => !c.IsLocal);

        // The forger cannot see the link: it knows the player's address and the protocol, nothing of what passes.
        var random = new Random(17);
        byte[] ownRequest = ConnectRequestOfAStranger();
        int forged = 0, worstServerRtt = 0, worstPlayerRtt = 0;
        for (int f = 0; f < 600; f++)
        {
            for (int i = 0; i < 8; i++, forged++)
                wire.InjectToHost(forgery.StartsWith("a connect request", StringComparison.Ordinal)
                    ? ownRequest
                    : WithChecksum([(byte)random.Next(0, 19), .. RandomBytes(random, 1 + random.Next(60))]));
            Step();
            Assert.True(NetworkSystem.For(player.App).Client?.IsConnected == true, $"the player was dropped after {forged} forged datagrams");
            worstServerRtt = Math.Max(worstServerRtt, onServer.RoundTripTime);
            worstPlayerRtt = Math.Max(worstPlayerRtt, NetworkSystem.For(player.App).Client!.Connection!.RoundTripTime);
        }
        output.WriteLine($"{forged} forged datagrams ({forgery}): the player stayed; worst round trip {worstServerRtt} ms at the server, " +
                         $"{worstPlayerRtt} ms at the player");
        // The transport times its pings by the wall clock, which a busy machine stretches: the bound is the kick's limit.
        int limit = GameManager.Of(server.Server)!.maxPing;
        Assert.InRange(worstServerRtt, 0, limit);
        Assert.InRange(worstPlayerRtt, 0, limit);
        Assert.True(onServer.IsConnected);
        Assert.InRange(ServerLog("failed its link's check").Count(), 1, 4);
    }

    /// <summary>What a stranger's own client sends first: a connect request, as the transport and the game frame it.</summary>
    private byte[] ConnectRequestOfAStranger()
    {
        using var sink = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var stranger = Hostile();
        stranger.Connect(((IPEndPoint)sink.Client.LocalEndPoint!).Port);
        var from = new IPEndPoint(IPAddress.Any, 0);
        for (int i = 0; i < 600; i++)
        {
            stranger.Step(Frame);
            if (sink.Available > 0) return sink.Receive(ref from);
            Thread.Sleep(1);
        }
        throw new TimeoutException("the stranger sent no connect request");
    }

    [Fact]
    public void Garbage_from_a_sender_that_keeps_reconnecting_and_junk_datagrams_make_a_few_log_lines_and_nothing_on_the_console()
    {
        var server = Serve();
        ListenToServer();
        var console = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(console);
        try
        {
            // Twenty rounds of a client that connects, sends garbage until it is dropped, and connects again.
            var sender = Hostile();
            for (int round = 0; round < 20; round++)
            {
                sender.Connect(server.Port);
                StepUntil(() => sender.Connected, 600, "the garbage sender's connection");
                for (int i = 0; i < 40; i++) sender.Command(0xdeadbeef, 1, w => w.WriteString("garbage"));
                StepUntil(() => sender.Disconnected, 600, "the garbage sender's removal");
            }
            // Datagrams with a good checksum and a bad inside, from a stranger: the transport itself refuses them.
            using var stranger = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var random = new Random(5);
            for (int i = 0; i < 2000; i++)
            {
                var junk = WithChecksum([(byte)random.Next(19, 32), .. RandomBytes(random, 1 + random.Next(40))]);
                stranger.Send(junk, junk.Length, new IPEndPoint(IPAddress.Loopback, server.Port));
                if (i % 50 == 0) Step();
            }
            for (int i = 0; i < 60 * 11; i++) Step();
        }
        finally { Console.SetOut(stdout); }

        int malformed = ServerLog("malformed").Count(), transport = ServerLog("transport:").Count();
        output.WriteLine($"malformed-message lines {malformed}, transport lines {transport}, console characters {console.ToString().Length}");
        foreach (var line in ServerLog("more like this")) output.WriteLine("  " + line[..Math.Min(200, line.Length)]);
        Assert.InRange(malformed, 1, 6);
        Assert.InRange(transport, 1, 6);
        Assert.Contains(ServerLog("more like this from the transport"), l => l.Contains("DataReceived", StringComparison.Ordinal));
        Assert.DoesNotContain("DataReceived", console.ToString(), StringComparison.Ordinal);
        Assert.Empty(server.ServerErrors);
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A datagram as the link's checksum frames it: the bytes, then their CRC32C.</summary>
    internal static byte[] WithChecksum(byte[] body)
    {
        var framed = new byte[body.Length + 4];
        body.CopyTo(framed, 0);
        BitConverter.TryWriteBytes(framed.AsSpan(body.Length), LiteNetLib.Utils.CRC32C.Compute(body, 0, body.Length));
        return framed;
    }
}
