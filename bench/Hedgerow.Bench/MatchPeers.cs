using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Networking;
using Hedgerow.Game;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// The real game in one process: a headless host with its bots and clients joined over loopback UDP, each an
/// application of its own, stepped in turn with 1/60 s frames. The clients play as a careless user would: deploy
/// as soon as they may, run forward while turning, and hold the trigger half of the time.
/// </summary>
public sealed class MatchPeers : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly List<Application> _clients = new();
    private long _frame;

    public Application Host { get; }
    public IReadOnlyList<Application> Clients => _clients;
    public int Errors { get; private set; }

    /// <summary>Wall time spent stepping the host, and all the clients together.</summary>
    public double HostSeconds { get; private set; }
    public double ClientSeconds { get; private set; }
    public string? FirstError { get; private set; }

    private MatchPeers(Application host, float timeScale)
    {
        Host = host;
        TimeScale = timeScale;
    }

    /// <summary>
    /// The speed every match runs at, as the dedicated server's "--timescale" sets it: each frame still moves the
    /// match by 1/60 s, but takes 1/<see cref="TimeScale"/> of that in unscaled time.
    /// </summary>
    public float TimeScale { get; }

    /// <summary>Hosts a match with <paramref name="bots"/> bots and joins <paramref name="clients"/> clients; every client's soldier in a team.</summary>
    public static MatchPeers Start(int clients, int bots, int timeLimitMinutes = 60, int maxScore = 100000, float timeScale = 1f)
    {
        // The bot manager tops soldiers plus bots up to its total: the host's own soldier and the clients' count.
        var host = NewPeer("host", 1, bots + clients + 1, timeLimitMinutes, maxScore, timeScale);
        var peers = new MatchPeers(host, timeScale);
        try
        {
            peers.Watch(host);
            var manager = NetworkManager.Of(host) as CustomNetworkManager ?? throw new InvalidOperationException("no network manager");
            manager.MaxConnections = clients + 1;
            // Every client of the benchmark runs on this machine, so they all share one address.
            manager.Settings.MaxConnectionsPerAddress = clients + 1;
            if (!manager.StartHost()) throw new InvalidOperationException("the host did not start");
            peers.StepUntil(() => GameManager.Of(host) != null, 1200, "the host's match");
            int port = NetworkSystem.For(host).Server!.Port;
            for (int i = 1; i <= clients; i++)
            {
                var app = NewPeer("client " + i, 1 + i, 0, timeLimitMinutes, maxScore, timeScale);
                peers.Watch(app);
                peers._clients.Add(app);
                var m = (CustomNetworkManager)NetworkManager.Of(app)!;
                m.NetworkAddress = "127.0.0.1";
                m.NetworkPort = port;
                if (m.StartClient() == null) throw new InvalidOperationException("a client did not start");
            }
            peers.StepUntil(() => peers._clients.All(c => Own(c) is { } s && s.team != TeamNames.Lobby), 3600, "every client's soldier in a team");
            peers.StepUntil(() => NpcManager.For(host).Count >= bots, 60 * 120, $"{bots} bots");
            return peers;
        }
        catch
        {
            peers.Dispose();
            throw;
        }
    }

    private static Application NewPeer(string name, int seed, int maxNpc, int timeLimitMinutes, int maxScore, float timeScale)
    {
        var app = new Application(new ApplicationOptions { Name = name, Seed = seed, Environment = new AppEnvironment { IsHeadless = true } });
        app.Services.Set(new LaunchSettings { MatchTimeScale = timeScale });
        app.Preferences.SetInt(PreferenceKeys.MaxNpc, maxNpc);
        app.Preferences.SetInt(PreferenceKeys.MatchType, 1);
        app.Preferences.SetInt(PreferenceKeys.TimeLimit, timeLimitMinutes);
        app.Preferences.SetInt(PreferenceKeys.MaxScore, maxScore);
        GameAssembly.Install(app);
        InputSystem.Install(app);
        var manager = GameAssembly.EnsureNetworkManager(app, GameAssembly.TemplatesOf(app));
        manager.NetworkPort = 0;
        return app;
    }

    private void Watch(Application app) => app.Log.MessageLogged += (level, text) =>
    {
        if (level != LogLevel.Error) return;
        Errors++;
        FirstError ??= app.Name + ": " + text;
    };

    public static PlayerControl? Own(Application app) =>
        PlayersManager.For(app).Values.FirstOrDefault(p => p.IsAlive() && p.IsLocalPlayer);

    /// <summary>One frame on every peer, the clients' users acting first.</summary>
    public void Step()
    {
        _frame++;
        foreach (var c in _clients) Play(c);
        float dt = FrameTime / TimeScale;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Step(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var c in _clients) c.Step(dt);
        HostSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        ClientSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalSeconds;
    }

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"{what} did not come about within {maxFrames} frames");
    }

    private void Play(Application app)
    {
        var soldier = Own(app);
        var gm = GameManager.Of(app);
        var input = Input.Of(app);
        if (soldier == null || gm == null || input == null) return;
        if (!soldier.ready || soldier.dead)
        {
            if (soldier.respawnTimer <= 0f && gm.respawnButtonInteractable) gm.RespawnPlayer();
            return;
        }
        // Each user on its own rhythm: a few seconds of running and shooting, a turn now and then.
        long t = _frame + 97L * app.Name.Length + app.Name[^1];
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        input.SetVirtualAxis(PlayerControl.HorizontalAxis, t / 240 % 3 - 1);
        input.SetVirtualButton("Q", t / 90 % 2 == 0);
    }

    public void Dispose()
    {
        for (int i = _clients.Count - 1; i >= 0; i--) _clients[i].Dispose();
        Host.Dispose();
    }
}
