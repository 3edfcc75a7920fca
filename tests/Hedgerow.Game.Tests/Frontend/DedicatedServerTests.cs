/*
 * Runs the headless server start in a real Application and checks what it stores, logs and hosts.
 * A test writes ServerConfig.txt into a temporary directory, or leaves it out, then Server builds
 * the application and Run steps it through the menu and match scenes. ShortMatch takes the place
 * of the real match and stops the host, so hosting a second time can be observed within a few
 * hundred frames. Results are read from the preferences, the CustomNetworkManager and the
 * collected log lines.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Frontend;

public sealed class DedicatedServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each its own directory and no
    /// test finds another's ServerConfig.txt.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-server-" + Guid.NewGuid().ToString("N"));

    // Free ports of their own: a fixed one lies in the range every other test draws its free ports from.
    private readonly int _storedPort = Support.FreePort.Udp(), _filePort = Support.FreePort.Udp();

    public DedicatedServerTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose() => System.IO.Directory.Delete(_dir, recursive: true);

    /// <summary>A match scene that ends by itself: the host stops after a short while, as the match controller does.</summary>
    private sealed class ShortMatch : Component
    {
        private int _frames;

        protected override void Update()
        {
            // Testing for equality stops the host once per instance, half a second in at 60 steps
            // a second. The next match scene adds a new component whose count starts at zero.
            if (++_frames == 30) App.FindObjectOfType<CustomNetworkManager>()!.StopHost();
        }
    }

    /// <summary>
    /// Builds the server up to its first scene; the caller steps and disposes it. Messages of all
    /// levels land in lines, which must exist before the start because the tests look for start-up
    /// messages.
    /// </summary>
    private Application Server(List<string> lines)
    {
        var app = new Application(new ApplicationOptions
        {
            Preferences = PreferenceStore.InMemory(),
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir },
        });
        app.Log.MessageLogged += (_, l) => lines.Add(l);
        Engine.UI.UiSystem.Install(app);
        FrontendScenes.AddToBuild(app);
        app.Scenes.AddToBuild(new SceneDefinition(StartupGateScreen.MatchSceneName, a => a.CreateObject("Match").AddComponent<ShortMatch>()));
        var net = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
        net.OnlineScene = StartupGateScreen.MatchSceneName;
        net.OfflineScene = StartupGateScreen.MenuSceneName;
        // Set before the scene loads, this is the port the server falls back on when no file names
        // another.
        net.NetworkPort = _storedPort;
        // Scene 0 comes from FrontendScenes.AddToBuild, so that call has to stay ahead of the one
        // adding the match scene.
        app.Scenes.LoadScene(0);
        return app;
    }

    /// <summary>
    /// Stops early once the application asks to quit, so a failed start is not stepped any further.
    /// 400 frames are about 6.7 s of game time.
    /// </summary>
    private static void Run(Application app, int frames)
    {
        for (int i = 0; i < frames && !app.QuitRequested; i++) app.Step(1f / 60f);
    }

    [Fact]
    public void The_server_applies_its_file_hosts_a_conquest_and_hosts_again_after_the_match()
    {
        // The file's port differs from the stored one, so the port assertions below show which of
        // the two was used.
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"),
            $"region=EU\r\nstarting port={_filePort}\r\nusername=Depot\r\nmatch type=Conquest\r\nmax bots=6\r\nmax players=10\r\n");
        var lines = new List<string>();
        using var app = Server(lines);
        Run(app, 400);
        var net = app.FindObjectOfType<CustomNetworkManager>()!;
        Assert.Equal(1, app.Preferences.GetInt("MatchType"));
        Assert.Equal(6, app.Preferences.GetInt("MaxNpc"));
        Assert.Equal("Depot", app.Preferences.GetString("Username"));
        Assert.Equal(_filePort, net.NetworkPort);
        Assert.Equal(10, net.MaxConnections);
        string path = Path.Combine(_dir, "ServerConfig.txt");
        Assert.Contains("[auto-run server] " + path + " Loaded.", lines);
        Assert.Contains($"[auto-run server] Running server on Thornfield & port {_filePort}", lines);
        // One such line is logged per hosting. With matches of 30 frames, 400 frames leave room
        // for a match, the return to the menu and a second start.
        Assert.True(lines.Count(l => l.StartsWith("[auto-run server] Running server", StringComparison.Ordinal)) >= 2,
            "the server hosts again after its match");
        Assert.False(app.QuitRequested);
        Assert.Equal("true", app.Preferences.GetString("AcceptTerms"));
    }

    [Fact]
    public void A_bad_number_stops_the_start_with_the_line_named_and_a_failure_exit_code()
    {
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"), "max bots=4\nstarting port=abc\n");
        var lines = new List<string>();
        using var app = Server(lines);
        Run(app, 400);
        Assert.True(app.QuitRequested);
        Assert.Equal(MenuControl.ServerStartFailedExitCode, app.ExitCode);
        // The good first line has already been stored when the second fails: settings are applied
        // as they are read and not rolled back.
        Assert.Equal(4, app.Preferences.GetInt("MaxNpc"));
        Assert.False(app.FindObjectOfType<CustomNetworkManager>()!.IsNetworkActive);
        Assert.Contains(lines, l => l.Contains("line 2", StringComparison.Ordinal) && l.Contains("starting port=", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[auto-run server] Running server", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_file_the_server_starts_with_the_stored_settings()
    {
        var lines = new List<string>();
        using var app = Server(lines);
        Run(app, 300);
        Assert.Contains("[auto-run server] " + Path.Combine(_dir, "ServerConfig.txt") + " Not found.", lines);
        Assert.Contains($"[auto-run server] Running server on Thornfield & port {_storedPort}", lines);
        Assert.False(app.QuitRequested);
    }
}
