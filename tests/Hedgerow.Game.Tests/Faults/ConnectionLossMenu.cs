using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Launch;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// A player's game in this process against dedicated servers in processes of their own: the real start-up gate
/// (or a command-line join), menu and match, stepped at a fixed frame time. Waits are in wall time, bounded: the
/// transport's connect attempts and time-outs run on its own wall clock, and the servers in real time.
/// </summary>
public sealed class ConnectionLossMenu : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-loss-" + Guid.NewGuid().ToString("N"));

    /// <summary>The game, at its menu, or on its way into a join of <paramref name="join"/> as "--join" asks.</summary>
    public ConnectionLossMenu((string Address, int Port)? join = null)
    {
        System.IO.Directory.CreateDirectory(_dir);
        Hedgerow.Game.Content.GameContent.Get(Hedgerow.Game.Content.GameContent.DefaultSeed).WaitForBackground();
        App = new Application(new ApplicationOptions
        {
            Name = "player",
            Environment = new AppEnvironment { IsHeadless = true, SystemMemorySize = 4096 },
        });
        App.Log.MessageLogged += (level, text) => { lock (_log) _log.Add((level, text)); };
        App.Preferences.SetString(PreferenceKeys.AcceptTerms, "true");
        Assert.True(DirectorySettings.TryCreate("http://127.0.0.1:9/", out var settings, out var error), error);
        App.Services.Set(settings);
        UiSystem.Install(App);
        InputSystem.Install(App);
        if (join is { } j) App.Services.Set(GameAssembly.QuickMatch.Join(j.Address, j.Port));
        GameAssembly.Install(App);
        App.Scenes.LoadScene(0);
        if (join == null) StepUntil(() => Menu != null, "the menu");
    }

    public Application App { get; }

    public MenuControl? Menu => App.FindObjectOfType<MenuControl>() is { IsSetUp: true } m ? m : null;

    public bool InMatch => GameManager.Of(App) is { } gm && gm.IsAlive() && PlayersOf().Any(p => p.IsLocalPlayer);

    private IEnumerable<Hedgerow.Game.Player.PlayerControl> PlayersOf() => Hedgerow.Game.Networking.PlayersManager.For(App).Values.Where(p => p.IsAlive());

    public bool ErrorPanelShown => Menu?.errorPanel is { ActiveSelf: true };

    public string ErrorTitle => Menu?.errorTitle?.Content ?? "";
    public string ErrorReason => Menu?.errorReason?.Content ?? "";
    public string Countdown => Menu?.errorCountdown?.Content ?? "";
    public Button? ReconnectButton => Menu?.reconnectButton is { } b && b.GameObject.ActiveInHierarchy ? b : null;

    /// <summary>
    /// One frame of 1/60 s, held back to the wall clock as a player's game is: the transport's connect attempts and
    /// the join's tries between them then take as long as they do for a player, while the servers start in real time.
    /// </summary>
    public void Step()
    {
        App.Step(FrameTime);
        _gameSeconds += FrameTime;
        double ahead = _gameSeconds - _wall.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // A slow stretch (a busy machine, a scene's load) is not caught up on later: the game's time just falls behind.
        else if (ahead < -FrameTime) _gameSeconds = _wall.Elapsed.TotalSeconds;
    }

    private const float FrameTime = 1f / 60f;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private double _gameSeconds;

    /// <summary>Steps until the condition holds, within <see cref="Limit"/> of wall time; returns the wall time it took.</summary>
    public TimeSpan StepUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit) throw new TimeoutException(what + $" did not come about within {Limit.TotalSeconds:0} s:\n" + string.Join("\n", Lines()));
            Step();
        }
        return clock.Elapsed;
    }

    /// <summary>Enter, as a player answers the panel from the keyboard: the selected button is pressed.</summary>
    public void PressEnter()
    {
        var input = Input.Of(App)!;
        input.SetKey(KeyCode.Return, true);
        Step();
        input.SetKey(KeyCode.Return, false);
        Step();
    }

    public IReadOnlyList<string> Lines()
    {
        lock (_log) return _log.Select(l => $"{l.Level} {l.Text}").ToList();
    }

    public IReadOnlyList<string> Errors()
    {
        lock (_log) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    /// <summary>A fresh folder of this test's own, for another process's data.</summary>
    public string FolderFor(string name)
    {
        string dir = Path.Combine(_dir, name + "-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A dedicated server process on <paramref name="port"/>, with no bots and the given configuration lines.</summary>
    public GameProcess StartServer(int port, string config = "")
    {
        string dir = FolderFor("server");
        File.WriteAllText(Path.Combine(dir, ServerConfigFile.FileName), $"starting port={port}\nmax bots=0\n" + config);
        var server = new GameProcess("--server", "--data-dir", dir, "--quit-after", "300", "--directory", "http://127.0.0.1:9/");
        server.WaitFor(Limit, $"& port {port}");
        return server;
    }

    public void Dispose()
    {
        App.Dispose();
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
