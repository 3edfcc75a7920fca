using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The dedicated server as the executable runs it (start-up gate, menu hosting from its ServerConfig.txt, the match,
/// and the menu hosting again when the match stops), in this process, with scripted clients over loopback. The
/// clients play as careless users do: deploy as soon as they may, run and strafe, hold the trigger half the time;
/// when the server stops its match they fall back to their menu and join again once it hosts the next one.
/// Everything is stepped in turn with the frames the headless loop gives at the time scale.
/// </summary>
public sealed class SoakServer : IDisposable
{
    private const string DirectoryUrl = "http://127.0.0.1:9/";

    /// <summary>What one match looked like, taken when the server's menu hosted the next one.</summary>
    public sealed record MatchFigures(int Number, double MatchSeconds, int Kills, int Rejoins, long ManagedBytes, long WorkingSetBytes,
        int ServerObjects, int MostBots)
    {
        public override string ToString() =>
            $"match {Number}: {MatchSeconds:0} s of match, {Kills} kills, {Rejoins} joins so far, at most {MostBots} bots; " +
            $"managed heap {ManagedBytes / 1048576.0:0.0} MB, working set {WorkingSetBytes / 1048576.0:0} MB, " +
            $"server objects at its menu {ServerObjects}";
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-soak-" + Guid.NewGuid().ToString("N"));
    private readonly List<GamePeers.Peer> _clients = new();
    private readonly List<string> _serverErrors = new();
    private readonly List<MatchFigures> _matches = new();
    private readonly float _frame;
    private int _hosted;
    private int _ended;
    private int _joins;
    private double _matchStartedAt;
    private int _killsThisMatch;
    private long _frames;
    private readonly bool _clientsShoot;
    private const int HitDamage = 40;
    private const int RifleId = 1;

    /// <param name="maxScore">The team score that ends a match early (the time limit ends it otherwise).</param>
    /// <param name="clientsShoot">The clients also hit their enemies by honest bullet reports, so kills come fast and a low score ends the match in seconds.</param>
    /// <param name="maxPlayers">The server's connection limit; room for the clients and a few more unless given.</param>
    public SoakServer(int clients, int bots, float timeScale, int timeLimitMinutes, int maxScore = 1000, bool clientsShoot = false,
        int? maxPlayers = null)
    {
        _clientsShoot = clientsShoot;
        System.IO.Directory.CreateDirectory(_dir);
        TimeScale = timeScale;
        _frame = 1f / (60f * timeScale);
        Port = FreeUdpPort();
        // The bot manager tops soldiers plus bots up to "max bots": the server's own soldier and the clients' count too.
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName),
            $"starting port={Port}\nmatch type={(clientsShoot ? "Team" : "Conquest")}\nmax bots={bots + clients + 1}\nmax players={maxPlayers ?? clients + 4}\n" +
            $"max score={maxScore}\nusername=Soak\n" +
            // The soak's clients all run on this machine, so they share one address.
            (clients > new NetworkSettings().MaxConnectionsPerAddress ? $"connections per address={clients}\n" : ""));
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.TimeLimit, timeLimitMinutes);
        Server = new Application(new ApplicationOptions
        {
            Name = "server", Seed = 7, Preferences = store,
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir },
        });
        Server.Log.MessageLogged += OnServerLine;
        // The soak steps frames as fast as they go and counts them against its budget, while a real server's frames
        // keep to the clock: made first (as it is when any other test has made it), the content cannot use up the
        // budget of a soak that happens to start while the machine is busy.
        GameContent.Get(GameContent.DefaultSeed, ContentProfile.Simulation).WaitForBackground();
        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        SetLaunch(Server, dedicated: true);
        GameLaunch.Install(Server, new LaunchOptions { Server = true, TimeScale = timeScale });
        Server.Scenes.LoadScene(0);
        for (int i = 0; i < clients; i++)
        {
            var peer = new GamePeers.Peer("client " + (i + 1), 21 + i, 0);
            SetLaunch(peer.App, dedicated: false);
            peer.App.Preferences.SetString(PreferenceKeys.Username, "Soak" + (i + 1));
            peer.App.Preferences.SetString(PreferenceKeys.AcceptTerms, "true");
            _clients.Add(peer);
        }
    }

    public Application Server { get; }
    public IReadOnlyList<GamePeers.Peer> Clients => _clients;
    public int Port { get; }
    public float TimeScale { get; }
    public IReadOnlyList<MatchFigures> Matches => _matches;

    /// <summary>Wall time spent stepping the server, and all the clients together.</summary>
    public double ServerStepSeconds { get; private set; }
    public double ClientStepSeconds { get; private set; }
    public int MatchesEnded => _ended;
    public int TimesHosted => _hosted;

    public IReadOnlyList<string> ServerErrors
    {
        get
        {
            lock (_serverErrors) return _serverErrors.ToArray();
        }
    }

    private void SetLaunch(Application app, bool dedicated)
    {
        app.Services.Set(new LaunchSettings { MatchTimeScale = TimeScale, DedicatedServer = dedicated });
        Assert.True(DirectorySettings.TryCreate(DirectoryUrl, out var directory, out _));
        app.Services.Set(directory);
    }

    private void OnServerLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            lock (_serverErrors) _serverErrors.Add(text);
        if (text.StartsWith("[auto-run server] Running server on", StringComparison.Ordinal))
        {
            if (_hosted > 0) _matches.Add(Figures());
            _hosted++;
            _matchStartedAt = -1;
            _killsThisMatch = 0;
            _botsSeen = 0;
        }
        else if (text.Contains("match over, stopping host", StringComparison.Ordinal)) _ended++;
    }

    private MatchFigures Figures()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        int objects;
        using (Server.Enter()) objects = Server.FindObjectsOfType<Component>(includeInactive: true).Count;
        double seconds = _matchStartedAt < 0 ? 0 : Server.Time.GameTime - _matchStartedAt;
        return new MatchFigures(_matches.Count + 1, seconds, _killsThisMatch, _joins, managed, self.WorkingSet64, objects, _botsSeen);
    }

    private int _botsSeen;

    /// <summary>Steps until <paramref name="matches"/> matches have ended and the server hosts the next; false if the frames run out.</summary>
    public bool PlayMatches(int matches, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (_matches.Count >= matches) return true;
            Step();
        }
        return _matches.Count >= matches;
    }

    public void Step()
    {
        _frames++;
        var gm = GameManager.Of(Server);
        bool hosting = NetworkSystem.Peek(Server)?.ServerActive == true && gm != null && !gm.showResult;
        if (gm != null)
        {
            if (_matchStartedAt < 0) _matchStartedAt = Server.Time.GameTime;
            _killsThisMatch = PlayersManagerKills();
            _botsSeen = Math.Max(_botsSeen, global::Hedgerow.Game.Bots.NpcManager.For(Server).Count);
        }
        foreach (var client in _clients) Play(client, hosting);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Server.Step(_frame);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var client in _clients) client.App.Step(_frame);
        ServerStepSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        ClientStepSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalSeconds;
    }

    private int PlayersManagerKills() =>
        global::Hedgerow.Game.Networking.PlayersManager.For(Server).Values.Where(p => p.IsAlive()).Sum(p => p.killCount)
        + global::Hedgerow.Game.Bots.NpcManager.For(Server).Values.Where(b => b.IsAlive()).Sum(b => b.kills);

    private void Play(GamePeers.Peer client, bool serverHosting)
    {
        var net = NetworkSystem.Peek(client.App);
        if (net?.ClientActive != true)
        {
            // Back in its menu after the server stopped its match: join the next one once it is hosted.
            if (!serverHosting || client.App.Scenes.ActiveScene.Name == global::Hedgerow.Game.Content.Scenes.GameScenes.Match) return;
            client.Manager.NetworkAddress = "127.0.0.1";
            client.Manager.NetworkPort = Port;
            if (client.Manager.StartClient() != null) _joins++;
            return;
        }
        var soldier = client.LocalSoldier;
        var gm = client.Controller;
        if (soldier == null || gm == null) return;
        if (!soldier.ready || soldier.dead)
        {
            if (soldier.respawnTimer <= 0f && gm.respawnButtonInteractable) gm.RespawnPlayer();
            return;
        }
        long t = _frames + 37L * client.App.Name[^1];
        if (_clientsShoot && t % 15 == 0)
        {
            // The target as its own player sees it, deployed and alive on the other side; else a bot of the other side.
            var enemy = _clients.Select(c => c.LocalSoldier)
                .FirstOrDefault(e => e != null && e.ready && !e.dead && e.health > 0 && e.team != soldier.team && e.team != TeamNames.Lobby);
            if (enemy != null) soldier.CmdTakeDmg(HitDamage, (int)enemy.NetId, RifleId, false);
            else if (global::Hedgerow.Game.Bots.NpcManager.For(client.App).Values
                         .FirstOrDefault(b => b.IsAlive() && b.health > 0 && b.team != soldier.team) is { } bot)
                soldier.CmdTakeNPCDmg(HitDamage, (int)bot.NetId, RifleId, false);
        }
        client.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        client.Input.SetVirtualAxis(PlayerControl.HorizontalAxis, t / 240 % 3 - 1);
        client.Input.SetVirtualButton("Q", t / 90 % 2 == 0);
    }

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        for (int i = _clients.Count - 1; i >= 0; i--) _clients[i].App.Dispose();
        Server.Dispose();
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
