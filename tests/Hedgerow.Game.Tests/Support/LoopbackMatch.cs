using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Support;

/// <summary>How a loopback match is set up.</summary>
public sealed class LoopbackMatchOptions
{
    /// <summary>The soldier templates in spawnable order (the server's list). Default: one test soldier.</summary>
    public IReadOnlyList<Template>? Soldiers { get; set; }

    /// <summary>A client's own template list, when it should differ from the server's (its order does not matter).</summary>
    public Func<int, IReadOnlyList<Template>>? ClientSoldiers { get; set; }

    /// <summary>Builds the match scene on every peer (the same objects everywhere).</summary>
    public Action<Application>? BuildScene { get; set; }

    /// <summary>Fills a peer's preferences before its manager is created: peer 0 is the host, then clients 1..N.</summary>
    public Action<int, PreferenceStore>? Preferences { get; set; }

    /// <summary>Adjusts a peer's manager after creation (peer 0 is the host).</summary>
    public Action<int, CustomNetworkManager>? ConfigureManager { get; set; }

    public float FrameTime { get; set; } = 1f / 60f;
}

/// <summary>
/// A real host and real clients in one process over loopback UDP (the host listens on a system-chosen port),
/// each an application of its own, stepped in turn with fixed frame time. Built for tests that need a match:
/// start it, step until a condition holds, look at each peer.
/// </summary>
public sealed class LoopbackMatch : IDisposable
{
    public const string MatchScene = Hedgerow.Game.Content.Scenes.GameScenes.Match;

    private readonly LoopbackMatchOptions _options;
    private readonly List<Peer> _clients = new();

    public sealed class Peer
    {
        internal Peer(int index, Application app, CustomNetworkManager manager)
        {
            Index = index;
            App = app;
            Manager = manager;
            app.Log.MessageLogged += (level, text) => Log.Add((level, text));
        }

        public int Index { get; }
        public Application App { get; }
        public CustomNetworkManager Manager { get; }
        public List<(LogLevel Level, string Text)> Log { get; } = new();
        public bool Paused { get; set; }

        public NetworkSystem Network => NetworkSystem.For(App);
        public Dictionary<string, PlayerControl> Players => PlayersManager.For(App);

        /// <summary>This peer's own soldier, once it has been created here.</summary>
        public PlayerControl? LocalSoldier => Players.Values.FirstOrDefault(p => p.IsAlive() && p.IsLocalPlayer);

        /// <summary>This peer's copy of a soldier by network instance id.</summary>
        public PlayerControl? Soldier(uint netId) => PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + netId);

        public bool Logged(string text) => Log.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

        public override string ToString() => App.Name;
    }

    private LoopbackMatch(LoopbackMatchOptions options)
    {
        _options = options;
        Soldiers = options.Soldiers ?? [TestSoldier.Create()];
    }

    public IReadOnlyList<Template> Soldiers { get; }

    public Peer Host { get; private set; } = null!;

    public IReadOnlyList<Peer> Clients => _clients;

    public IEnumerable<Peer> AllPeers => _clients.Prepend(Host);

    public int Port => Host.Network.Server?.Port ?? 0;

    /// <summary>Starts hosting and connects <paramref name="clients"/> clients, stepping until every soldier exists on every peer.</summary>
    public static LoopbackMatch Start(int clients, LoopbackMatchOptions? options = null)
    {
        var match = new LoopbackMatch(options ?? new LoopbackMatchOptions());
        try
        {
            match.Host = match.CreatePeer(0, "host", match.Soldiers);
            if (!match.Host.Manager.StartHost()) throw new InvalidOperationException("the host did not start");
            match.StepUntil(() => match.Host.LocalSoldier != null, 120, "the host's soldier");
            for (int i = 0; i < clients; i++) match.AddClient();
            return match;
        }
        catch
        {
            match.Dispose();
            throw;
        }
    }

    /// <summary>Connects one more client and steps until it has its soldier and sees every soldier.</summary>
    public Peer AddClient(bool waitForSoldiers = true)
    {
        int index = _clients.Count + 1;
        var templates = _options.ClientSoldiers?.Invoke(index) ?? Soldiers;
        var peer = CreatePeer(index, $"client {index}", templates);
        peer.Manager.NetworkAddress = "127.0.0.1";
        peer.Manager.NetworkPort = Port;
        _clients.Add(peer);
        if (peer.Manager.StartClient() == null) throw new InvalidOperationException($"{peer} did not start");
        if (waitForSoldiers) StepUntilSoldiersEverywhere();
        return peer;
    }

    private Peer CreatePeer(int index, string name, IReadOnlyList<Template> templates)
    {
        var app = new Application(new ApplicationOptions
        {
            Name = name, Seed = 100 + index, Environment = new AppEnvironment { Locale = TestLocale.Chinese },
        });
        _options.Preferences?.Invoke(index, app.Preferences);
        var build = _options.BuildScene;
        app.Scenes.AddToBuild(new SceneDefinition(MatchScene, a => build?.Invoke(a)));
        CustomNetworkManager manager;
        using (app.Enter())
        {
            manager = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
            manager.UsePlayerTemplates(templates);
            manager.OnlineScene = MatchScene;
            manager.NetworkPort = 0;
            manager.MaxConnections = 32;
        }
        var peer = new Peer(index, app, manager);
        _options.ConfigureManager?.Invoke(index, manager);
        return peer;
    }

    /// <summary>One frame on every peer that is not paused: the host first, then the clients in order.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
            foreach (var peer in AllPeers)
                if (!peer.Paused) peer.App.Step(_options.FrameTime);
    }

    /// <summary>Steps until the condition holds; fails the test with <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"{what} did not come about within {maxFrames} frames");
    }

    /// <summary>
    /// Steps until every peer has a live copy of every soldier the host has, and each soldier's start-up
    /// exchange (name, player data, team request) is over: every copy has left "Lobby". Tests that count
    /// calls then see only their own traffic.
    /// </summary>
    public void StepUntilSoldiersEverywhere(int maxFrames = 600) => StepUntil(() =>
    {
        int expected = 1 + _clients.Count(c => c.Network.ClientActive);
        return AllPeers.Where(p => p.Network.ClientActive || p == Host)
            .All(p => p.LocalSoldier != null && p.Players.Values.Count(s => s.IsAlive()) == expected
                      && p.Players.Values.All(s => s.team != Hedgerow.Game.Match.TeamNames.Lobby));
    }, maxFrames, "a soldier for every peer on every peer");

    public void Dispose()
    {
        foreach (var peer in _clients) peer.App.Dispose();
        Host?.App.Dispose();
    }
}
