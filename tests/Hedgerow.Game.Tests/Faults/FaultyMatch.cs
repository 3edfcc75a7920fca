using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The real game over bad wires: a host and clients in one process, each client behind a <see cref="FaultyLink"/>
/// of its own, all stepped in turn with fixed frame time on one clock that the links follow too. A client can be
/// killed (its wire cut and its stepping stopped, with no goodbye) and a player can join again as a new process.
/// </summary>
public sealed class FaultyMatch : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public sealed class Client
    {
        internal Client(GamePeers.Peer peer, FaultyLink link)
        {
            Peer = peer;
            Link = link;
        }

        public GamePeers.Peer Peer { get; }
        public FaultyLink Link { get; }
        public bool Killed { get; internal set; }

        public override string ToString() => Peer.ToString();
    }

    private readonly List<Client> _clients = new();
    private readonly LinkFaults _faults;
    private readonly int _seed;
    private int _peersMade;

    private FaultyMatch(GamePeers.Peer host, LinkFaults faults, int seed)
    {
        Host = host;
        _faults = faults;
        _seed = seed;
    }

    public GamePeers.Peer Host { get; }

    public IReadOnlyList<Client> Clients => _clients;

    /// <summary>The host and every client still running.</summary>
    public IEnumerable<GamePeers.Peer> LivePeers => _clients.Where(c => !c.Killed).Select(c => c.Peer).Prepend(Host);

    public int HostPort => NetworkSystem.For(Host.App).Server!.Port;

    /// <summary>Seconds of the match's clock.</summary>
    public double Now { get; private set; }

    /// <summary>Hosts the real match scene and joins <paramref name="clients"/> clients, each behind a link with <paramref name="faults"/>.</summary>
    public static FaultyMatch Start(int clients, LinkFaults faults, int seed = 1, int bots = 0)
    {
        var host = new GamePeers.Peer("host", 11, bots);
        var match = new FaultyMatch(host, faults, seed);
        try
        {
            Assert.True(host.Manager.StartHost(), "the host did not start");
            match.StepUntil(() => host.LocalSoldier != null && host.Controller != null, 900, "the host's soldier in the match scene");
            if (clients > 0) match.JoinTogether(Enumerable.Repeat<string?>(null, clients).ToArray());
            return match;
        }
        catch
        {
            match.Dispose();
            throw;
        }
    }

    /// <summary>A new client process joins behind a new link and steps until its soldier is in a team on every live peer.</summary>
    public Client Join(string? name = null) => JoinTogether(name)[0];

    /// <summary>New client processes, one per name (null keeps the default), connect at once and load the match side by side.</summary>
    public IReadOnlyList<Client> JoinTogether(params string?[] names)
    {
        var joining = new List<Client>();
        foreach (var name in names)
        {
            int n = ++_peersMade;
            var peer = new GamePeers.Peer("client " + n, 11 + n, 0);
            if (name != null) peer.App.Preferences.SetString(PreferenceKeys.Username, name);
            var client = new Client(peer, new FaultyLink(HostPort, _faults, _seed * 1000 + n));
            _clients.Add(client);
            joining.Add(client);
            peer.Manager.NetworkAddress = "127.0.0.1";
            peer.Manager.NetworkPort = client.Link.Port;
            Assert.NotNull(peer.Manager.StartClient());
        }
        StepUntil(() => joining.All(j => j.Peer.LocalSoldier is { } s && LivePeers.All(p => p.Copy(s) is { } c && c.team != TeamNames.Lobby)),
            1800, "the new soldiers on every peer, in a team");
        return joining;
    }

    /// <summary>The client's process dies: its wire goes dead and it never steps again, so it says no goodbye.</summary>
    public void Kill(Client client)
    {
        client.Link.Cut();
        client.Killed = true;
    }

    /// <summary>One frame on every live peer: the host, then each client between two pumps of its link.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            Host.App.Step(FrameTime);
            foreach (var client in _clients)
            {
                client.Link.Pump(Now);
                if (client.Killed) continue;
                client.Peer.App.Step(FrameTime);
                client.Link.Pump(Now);
            }
            Now += FrameTime;
        }
    }

    /// <summary>Wall time every wait here may take, whatever its count of frames; see <see cref="StepUntil"/>.</summary>
    public static readonly TimeSpan TransportWait = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; gives up only once both <paramref name="maxFrames"/> frames
    /// and <see cref="TransportWait"/> of wall time have passed. Over these links a lost datagram comes back only
    /// when the transport resends it, and its resend timer runs on the wall clock (with a delay that follows the
    /// round trip it measured, which spikes on a loaded machine), not on the match's clock: a fast run can use up any
    /// count of frames before one resend is due. The frames still bound what follows the match's clock, such as the
    /// links' own latency, on a machine slow enough to spend the wall time first. <paramref name="state"/> tells what
    /// was seen instead.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what, Func<string>? state = null)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        for (; frames < maxFrames || wall.Elapsed < TransportWait; frames++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition())
            throw new TimeoutException($"{what} did not come about within {frames} frames ({Now:0.0} s of match time) and {wall.Elapsed.TotalSeconds:0} s of wall time" +
                                       (state != null ? ": " + state() : ""));
    }

    /// <summary>Deploys each peer's own soldier as its user would, once the death wait allows it; all of them at once.</summary>
    public void Deploy(params GamePeers.Peer[] peers)
    {
        var soldiers = peers.Select(p => (Peer: p, Soldier: p.LocalSoldier!)).ToArray();
        StepUntil(() =>
        {
            foreach (var (peer, soldier) in soldiers)
            {
                var controller = peer.Controller!;
                if (!soldier.ready && soldier.respawnTimer <= 0f && controller.respawnButtonInteractable) controller.RespawnPlayer();
            }
            return soldiers.All(s => s.Soldier.ready);
        }, 1200, "the soldiers deployed");
    }

    /// <summary>What one peer holds about the match: each soldier's kills, deaths and health, and the team scores.</summary>
    public static string Tally(GamePeers.Peer peer)
    {
        var game = peer.Controller!;
        var soldiers = peer.Players.Values.Where(p => p.IsAlive()).OrderBy(p => p.NetId)
            .Select(p => $"{p.NetId}:{p.team} k{p.killCount} d{p.deathCount} h{p.health}");
        return $"Blue {game.blueScore} Red {game.redScore} | " + string.Join(", ", soldiers);
    }

    public void Dispose()
    {
        for (int i = _clients.Count - 1; i >= 0; i--)
        {
            _clients[i].Link.Dispose();
            _clients[i].Peer.App.Dispose();
        }
        Host.App.Dispose();
    }
}
