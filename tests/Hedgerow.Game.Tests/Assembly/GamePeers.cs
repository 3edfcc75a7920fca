using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// A host and clients of the real game in one process: each an application with the game installed, its own
/// network manager from the game's templates, the real match scene loaded through the network layer over loopback.
/// Stepped in turn with fixed frame time.
/// </summary>
public sealed class GamePeers : IDisposable
{
    public sealed class Peer
    {
        internal Peer(string name, int seed, int bots, bool screens = false, Action<Application>? configure = null)
        {
            // With screens the match builds its HUD as on a desktop; nothing here draws, so no window is needed.
            App = new Application(new ApplicationOptions
            {
                Name = name, Seed = seed, Environment = new AppEnvironment { IsHeadless = !screens },
            });
            App.Log.MessageLogged += (level, text) => { lock (Log) Log.Add((level, text)); };
            // Frames here run as fast as they go and the waits count frames: the content is made first, so a test
            // that is the first to need it on a busy machine does not use up its frames waiting for the generators.
            Hedgerow.Game.Content.GameContent.Get(Hedgerow.Game.Content.GameContent.DefaultSeed).WaitForBackground();
            // Without bots, what the soldiers do to each other is all that happens.
            App.Preferences.SetInt(Hedgerow.Game.Frontend.PreferenceKeys.MaxNpc, bots);
            configure?.Invoke(App);
            GameAssembly.Install(App);
            InputSystem.Install(App);
            Manager = GameAssembly.EnsureNetworkManager(App, GameAssembly.TemplatesOf(App));
            Manager.NetworkPort = 0;
            // Every peer of a test runs on this machine: as a host, it takes all of them from the one address.
            Manager.Settings.MaxConnectionsPerAddress = 64;
        }

        public Application App { get; }
        public CustomNetworkManager Manager { get; }
        public List<(LogLevel Level, string Text)> Log { get; } = new();

        public Input Input => Input.Of(App)!;
        public GameManager? Controller => GameManager.Of(App);
        public Dictionary<string, PlayerControl> Players => PlayersManager.For(App);
        public PlayerControl? LocalSoldier => Players.Values.FirstOrDefault(p => p.IsAlive() && p.IsLocalPlayer);
        public PlayerControl? Copy(PlayerControl soldier) => PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + soldier.NetId);

        public IEnumerable<string> Errors
        {
            get
            {
                lock (Log) return Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
            }
        }

        public override string ToString() => App.Name;
    }

    private readonly List<Peer> _peers = new();

    public Peer Host => _peers[0];
    public IReadOnlyList<Peer> Peers => _peers;

    /// <summary>
    /// Hosts the match and steps until the host's soldier exists. <paramref name="configure"/> sees the host's
    /// application before the game is installed (preferences, platform services).
    /// </summary>
    public static GamePeers StartHost(int bots = 0, bool screens = false, Action<Application>? configure = null)
        => Start(bots, screens, configure, dedicated: false);

    /// <summary>Hosts the match as a dedicated server does, with no soldier of its own, and steps until the match scene is up.</summary>
    public static GamePeers StartDedicated(int bots = 0) => Start(bots, screens: false, configure: null, dedicated: true);

    private static GamePeers Start(int bots, bool screens, Action<Application>? configure, bool dedicated)
    {
        var peers = new GamePeers();
        try
        {
            var host = new Peer("host", 11, bots, screens, configure);
            peers._peers.Add(host);
            host.Manager.AutoCreatePlayer = !dedicated;
            Assert.True(host.Manager.StartHost(), "the host did not start");
            peers.StepUntil(() => (dedicated || host.LocalSoldier != null) && host.Controller != null, 600, "the host's soldier in the match scene");
            return peers;
        }
        catch
        {
            peers.Dispose();
            throw;
        }
    }

    /// <summary>Connects a client and steps until its soldier exists on every peer and has left the lobby.</summary>
    public Peer Join(bool screens = false)
    {
        var client = Connect(screens: screens);
        StepUntil(() => client.LocalSoldier is { } s && _peers.All(p => p.Copy(s) is { } c && c.team != TeamNames.Lobby),
            900, "the client's soldier on every peer, in a team");
        return client;
    }

    /// <summary>Starts a client on the host and returns at once; <paramref name="configure"/> sets its preferences before the game is installed.</summary>
    public Peer Connect(Action<Application>? configure = null, bool screens = false)
    {
        var client = new Peer("client " + _peers.Count, 11 + _peers.Count, 0, screens, configure);
        _peers.Add(client);
        client.Manager.NetworkAddress = "127.0.0.1";
        client.Manager.NetworkPort = NetworkSystem.For(Host.App).Server!.Port;
        Assert.NotNull(client.Manager.StartClient());
        return client;
    }

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
            foreach (var p in _peers)
                p.App.Step(1f / 60f);
    }

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"{what} did not come about within {maxFrames} frames");
    }

    /// <summary>Deploys a peer's own soldier as its user would: the deploy button, pressed until the request goes out.</summary>
    public void Deploy(Peer peer)
    {
        var soldier = peer.LocalSoldier!;
        StepUntil(() => soldier.respawnTimer <= 0f, 600, "the death wait");
        StepUntil(() =>
        {
            var controller = peer.Controller!;
            if (!soldier.ready && controller.respawnButtonInteractable) controller.RespawnPlayer();
            return soldier.ready;
        }, 600, $"{peer}'s soldier deployed");
    }

    /// <summary>Deploys a peer's own soldier and steps until it stands on the ground.</summary>
    public PlayerControl DeployOnTheGround(Peer peer)
    {
        Deploy(peer);
        var soldier = peer.LocalSoldier!;
        StepUntil(() => soldier.grounded, 300, $"{peer}'s soldier on the ground");
        return soldier;
    }

    /// <summary>Turns a soldier's view onto a point, as its user's look input would, with no recoil left over.</summary>
    public static void AimAt(PlayerControl soldier, Vector3 point)
    {
        var eye = soldier.playerCam!.Position;
        var euler = Rotations.ToEuler(Rotations.LookRotation(point - eye));
        float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        soldier._lookDir = new Vector2(pitch, euler.Y);
        soldier.recoilSpring = Vector2.Zero;
    }

    /// <summary>Presses the fire button for a frame and lets it go for one.</summary>
    public void PullTrigger(Peer peer)
    {
        peer.Input.SetVirtualButton("Q", true);
        Step();
        peer.Input.SetVirtualButton("Q", false);
        Step();
    }

    public void Dispose()
    {
        for (int i = _peers.Count - 1; i >= 0; i--) _peers[i].App.Dispose();
    }
}
