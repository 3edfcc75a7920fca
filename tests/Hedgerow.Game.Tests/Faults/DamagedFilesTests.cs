/*
 * Starts dedicated servers on damaged, oversized, unreadable or out-of-range files, or on a port
 * already taken, and checks the messages, the exit code and what is left on disk. A server runs
 * either through ServerProcess.Run, judged by its output and log file, or inside this process
 * through InProcessServer, where a test can supply the preference store and step the frames
 * itself. Both use the test's own folder as data directory, so the files have to be written there
 * before the server starts. Preference files are made with a real PreferenceStore first and then
 * broken, so the expected content is known.
 */
using System.Diagnostics;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The files a player or an operator can break by hand or by a crash: the preference file and the dedicated server's
/// ServerConfig.txt. Each broken file gives a message saying what was wrong and where, and nothing is lost with it.
/// </summary>
public sealed class DamagedFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets its own folder. The
    /// searches for a single "preferences.txt.damaged-*" file rely on that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedFilesTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test whose assertions have passed, so an
        // IOException only leaves the folder behind.
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("torn write")]
    [InlineData("random bytes")]
    [InlineData("flipped byte")]
    public void The_server_starts_past_a_damaged_preference_file_names_it_and_keeps_it_aside_whole(string damage)
    {
        string prefs = Path.Combine(_dir, "preferences.txt");
        var good = PreferenceStore.Open(prefs);
        good.SetInt(PreferenceKeys.MyXP, 4321);
        good.SetString(PreferenceKeys.Username, "Depot");
        Assert.True(good.Save());
        byte[] bytes = File.ReadAllBytes(prefs);
        // The torn file keeps its first half (101 bytes would leave 50), the random one shares
        // nothing with the original, and the flipped one keeps its length with a single bit
        // changed a third of the way in.
        byte[] broken = damage switch
        {
            "torn write" => bytes[..(bytes.Length / 2)],
            "random bytes" => RandomBytes(3, 700),
            _ => Flip(bytes, bytes.Length / 3),
        };
        File.WriteAllBytes(prefs, broken);
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        var (code, output) = RunServer("Running server on");

        Assert.True(code == 0, output);
        Assert.Contains("Running server on", output);
        // Single also fails on a second matching line, so the damage has to be reported exactly
        // once.
        var message = output.Split('\n').Single(l => l.Contains("[Preferences]", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(prefs, message);
        // What was in the file is still there, byte for byte, where the message says.
        string aside = System.IO.Directory.GetFiles(_dir, "preferences.txt.damaged-*").Single();
        Assert.Contains(aside, message);
        Assert.Equal(broken, File.ReadAllBytes(aside));
        // The server wrote a new, sound file beside it.
        Assert.Null(PreferenceStore.Open(prefs).DamagedFileKeptAt);
    }

    [Fact]
    public void A_damaged_byte_in_the_preference_file_loses_only_its_own_line()
    {
        string prefs = Path.Combine(_dir, "preferences.txt");
        var good = PreferenceStore.Open(prefs);
        good.SetInt(PreferenceKeys.MyXP, 4321);
        good.SetString(PreferenceKeys.Username, "Depot");
        good.SetString(PreferenceKeys.Region, "EU");
        Assert.True(good.Save());
        byte[] broken = File.ReadAllBytes(prefs);
        // The index is found in the decoded text but used on the bytes, which agree only while
        // everything before the name is ASCII. Adding 2 steps over the tab and the "D" to the "e",
        // 0x65, which the XOR turns into 0x45, "E".
        int name = Encoding.UTF8.GetString(broken).IndexOf("\tDepot", StringComparison.Ordinal) + 2;
        broken[name] ^= 0x20; // "Depot" now reads "DEpot": that line's checksum no longer holds
        File.WriteAllBytes(prefs, broken);
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        var (code, output) = RunServer("Running server on");

        Assert.True(code == 0, output);
        var message = output.Split('\n').Single(l => l.Contains("[Preferences]", StringComparison.Ordinal));
        Assert.Contains("lost: line ", message);
        Assert.Contains("(\"Username\")", message);
        var after = PreferenceStore.Open(prefs);
        // The file now in place is the one the server wrote: it opens clean and carries the two
        // settings whose lines were intact, while the damaged one is absent rather than guessed
        // at.
        Assert.Null(after.DamagedFileKeptAt);
        Assert.Equal(4321, after.GetInt(PreferenceKeys.MyXP));
        Assert.Equal("EU", after.GetString(PreferenceKeys.Region));
        Assert.False(after.HasKey(PreferenceKeys.Username));
        // The copy kept aside holds the whole broken file, including the line that was dropped, so
        // the name can still be recovered by hand.
        Assert.Equal(broken, File.ReadAllBytes(System.IO.Directory.GetFiles(_dir, "preferences.txt.damaged-*").Single()));
    }

    [Fact]
    public void A_preference_file_too_large_to_be_settings_is_kept_aside_unread()
    {
        string prefs = Path.Combine(_dir, "preferences.txt");
        // Each line is 17 bytes, so the file comes to 3,400,000 bytes. The lines are plain text,
        // and the message expected below speaks of the size alone.
        byte[] huge = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("s\tUsername\tDepot\n", 200_000)));
        File.WriteAllBytes(prefs, huge);
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        var (code, output) = RunServer("Running server on");

        Assert.True(code == 0, output);
        var message = output.Split('\n').Single(l => l.Contains("[Preferences]", StringComparison.Ordinal));
        Assert.Contains($"is too large to be settings ({huge.Length} bytes)", message);
        Assert.Equal(huge, File.ReadAllBytes(System.IO.Directory.GetFiles(_dir, "preferences.txt.damaged-*").Single()));
        Assert.Null(PreferenceStore.Open(prefs).DamagedFileKeptAt);
    }

    /// <summary>A disk on which the preference file exists but the user may not read it.</summary>
    private sealed class ReadRefused(string path) : IPreferenceFiles
    {
        /// <summary>
        /// Everything but reading the one path goes to the real disk, so the store can still see
        /// the file, measure it and move it aside.
        /// </summary>
        private readonly IPreferenceFiles _real = RealPreferenceFiles.Instance;
        public bool Exists(string p) => _real.Exists(p);
        public long Length(string p) => _real.Length(p);
        /// <summary>
        /// The comparison is of exact strings, so the store must be opened with the very path given
        /// here. Throwing from the wrapper makes the refusal independent of the rights of whoever
        /// runs the tests.
        /// </summary>
        public byte[] ReadAllBytes(string p) => p == path ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : _real.ReadAllBytes(p);
        public void WriteDurably(string p, byte[] bytes) => _real.WriteDurably(p, bytes);
        public void Replace(string source, string destination) => _real.Replace(source, destination);
        public void Move(string source, string destination) => _real.Move(source, destination);
        public void Delete(string p) => _real.Delete(p);
        public void CreateDirectory(string p) => _real.CreateDirectory(p);
    }

    [Fact]
    public void A_preference_file_the_user_may_not_read_is_kept_aside_and_never_written_over()
    {
        string prefs = Path.Combine(_dir, "preferences.txt");
        var good = PreferenceStore.Open(prefs);
        good.SetInt(PreferenceKeys.MyXP, 4321);
        Assert.True(good.Save());
        byte[] original = File.ReadAllBytes(prefs);
        // No port is given here, as InProcessServer sets a free one on the network manager.
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), "max bots=0\n");

        var store = PreferenceStore.Open(prefs, new ReadRefused(prefs));
        var lines = new List<(LogLevel Level, string Text)>();
        // The store reports what it found to the first log it is given: the application's, as it is made.
        var first = new Logger();
        first.MessageLogged += (level, text) => lines.Add((level, text));
        // This must come before the application is made: its own log exists only once the
        // constructor has run, too late for the test to subscribe first. Both logs feed the same
        // list, so the Single below also catches a second report.
        store.AttachLog(first);
        using var app = InProcessServer(store, lines);
        // Well past the half second after which changes are saved: the menu has written weapon records by then.
        for (int i = 0; i < 180; i++) app.Step(1f / 60f);

        var message = Assert.Single(lines, l => l.Text.StartsWith("[Preferences]", StringComparison.Ordinal)).Text;
        Assert.Contains("cannot be read (Access to the path", message);
        string aside = Assert.Single(System.IO.Directory.GetFiles(_dir, "preferences.txt.damaged-*"));
        Assert.Contains($"It was kept as {aside}", message);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Opened without the refusing wrapper, so this reads the real file. The test never set
        // this key; finding it shows that the server's save went through.
        Assert.True(PreferenceStore.Open(prefs).HasKey(PreferenceKeys.AcceptTerms), "the server saved its own settings beside it");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_server_configuration_of_random_bytes_is_refused_saying_why_and_sets_nothing(int seed)
    {
        // This sequence picks the length, 200 to 3999 bytes, and the places where keys are
        // inserted; RandomBytes draws the noise from a sequence of its own. Both are fixed by the
        // seed, so a failing row can be repeated.
        var random = new Random(seed);
        var bytes = new List<byte>(RandomBytes(seed, random.Next(200, 4000)));
        // Half the files carry key texts among the noise, the way a file damaged in the middle would.
        if (seed % 2 == 0)
            foreach (string key in new[] { "region=", "max bots=", "starting port=", "username=", "max players=" })
                bytes.InsertRange(random.Next(bytes.Count), Encoding.UTF8.GetBytes(key));
        string path = Path.Combine(_dir, ServerConfigFile.FileName);
        File.WriteAllBytes(path, bytes.ToArray());

        var lines = new List<(LogLevel Level, string Text)>();
        var store = PreferenceStore.InMemory();
        // These two are set beforehand so that a change would show: "region=" is among the keys
        // mixed into the noise, and the region must still be "EU" afterwards.
        store.SetInt(PreferenceKeys.MyXP, 4321);
        store.SetString(PreferenceKeys.Region, "EU");
        using var app = InProcessServer(store, lines);
        // At most 400 frames, about 6.7 s of game time; the loop ends early once the server gives
        // up, and the assertion after it tells the two endings apart.
        for (int i = 0; i < 400 && !app.QuitRequested; i++) app.Step(1f / 60f);

        Assert.True(app.QuitRequested);
        Assert.Equal(MenuControl.ServerStartFailedExitCode, app.ExitCode);
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"[auto-run server] {path} is not text (", error.Text);
        Assert.EndsWith("; the server does not start.", error.Text);
        // The reason may describe the offending bytes but must not carry them raw into the log.
        Assert.DoesNotContain(error.Text, char.IsControl);
        Assert.DoesNotContain(lines, l => l.Text.EndsWith(" Loaded.", StringComparison.Ordinal) || l.Text.Contains("Running server on", StringComparison.Ordinal));
        Assert.Equal(4321, app.Preferences.GetInt(PreferenceKeys.MyXP));
        Assert.Equal("EU", app.Preferences.GetString(PreferenceKeys.Region));
        // This is the key that "max bots=" is stored under, so its absence shows that no line of
        // the file was applied.
        Assert.False(app.Preferences.HasKey(PreferenceKeys.MaxNpc));
        Assert.Equal(bytes.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_server_configuration_larger_than_any_real_one_is_refused_unread()
    {
        // Text, and every line a valid setting: only its size gives it away.
        string path = Path.Combine(_dir, ServerConfigFile.FileName);
        // 11 bytes a line makes 5,500,000 bytes, far above the 65536 allowed.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("max bots=2\n", 500_000)));

        // There is no text to wait for, hence the null: this server is expected to end by itself
        // with the failure code.
        var (code, output) = ServerProcess.Run(_dir, null, "--quit-after", "60");

        Assert.Equal(MenuControl.ServerStartFailedExitCode, code);
        string log = File.ReadAllText(Path.Combine(_dir, "Hedgerow.log"));
        Assert.Contains($"[auto-run server] {path} is larger than any server configuration ({new FileInfo(path).Length} bytes, at most 65536); the server does not start.", log);
        Assert.DoesNotContain("Loaded.", output);
        Assert.DoesNotContain("Running server on", output);
    }

    [Fact]
    public void Hosting_on_a_port_in_use_says_why_in_the_log_file()
    {
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram,
            System.Net.Sockets.ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which is read back below. The socket stays
        // bound until the method ends, so the port is taken for as long as the server runs.
        holder.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        int port = ((System.Net.IPEndPoint)holder.LocalEndPoint!).Port;
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={port}\nmax bots=0\n");

        var (code, output) = ServerProcess.Run(_dir, null, "--quit-after", "60", "--directory", "http://127.0.0.1:9/");

        Assert.True(code == MenuControl.ServerStartFailedExitCode, output);
        string log = File.ReadAllText(Path.Combine(_dir, "Hedgerow.log"));
        Assert.Contains($"[auto-run server] hosting on port {port} failed: UDP port {port} is already in use by another program.", log);
    }

    [Theory]
    [InlineData(64, 64, false)]
    [InlineData(800, 64, true)]
    [InlineData(int.MaxValue, 64, true)]
    public void Max_bots_is_held_to_what_a_server_frame_takes(int asked, int stored, bool warned)
    {
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"region=EU\nmax bots={asked}\n");
        var lines = new List<(LogLevel Level, string Text)>();
        using var app = InProcessServer(PreferenceStore.InMemory(), lines);
        // Stops at the first frame that reports the server as running; the 400 frames only bound
        // the wait, and the next assertion fails if they run out.
        for (int i = 0; i < 400 && !lines.Any(l => l.Text.Contains("Running server on", StringComparison.Ordinal)); i++) app.Step(1f / 60f);

        Assert.Contains(lines, l => l.Text.Contains("Running server on", StringComparison.Ordinal));
        Assert.Equal(stored, app.Preferences.GetInt(PreferenceKeys.MaxNpc));
        var warnings = lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("max bots", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        if (!warned) Assert.Empty(warnings);
        else Assert.Equal($"[auto-run server] line 2: \"max bots={asked}\" is more bots than a server frame holds; running with 64, the most it takes.", Assert.Single(warnings));
    }

    /// <summary>The dedicated server's path of the executable, in this process: gate, menu hosting from the file, a match scene that stops at once.</summary>
    private Application InProcessServer(PreferenceStore store, List<(LogLevel, string)> lines)
    {
        // The caller owns the application: it has to step the frames, since nothing runs by itself
        // after this method, and dispose of it.
        var app = new Application(new ApplicationOptions
        {
            Preferences = store,
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir },
        });
        app.Log.MessageLogged += (level, text) => lines.Add((level, text));
        Engine.UI.UiSystem.Install(app);
        // These scenes have to be added before the match scene, because LoadScene(0) below starts
        // the first one in the build.
        FrontendScenes.AddToBuild(app);
        app.Scenes.AddToBuild(new SceneDefinition(StartupGateScreen.MatchSceneName, a => a.CreateObject("Match")));
        // The manager is set up before the first scene loads, and its scene names must match those
        // in the build: hosting leads to the bare match scene above, stopping leads back to the
        // menu.
        var net = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
        net.OnlineScene = StartupGateScreen.MatchSceneName;
        net.OfflineScene = StartupGateScreen.MenuSceneName;
        net.NetworkPort = Support.FreePort.Udp();
        app.Scenes.LoadScene(0);
        return app;
    }

    /// <summary>
    /// For servers that are expected to start. The directory address is on the loopback interface,
    /// so no outside service is contacted.
    /// </summary>
    private (int Code, string Output) RunServer(string interruptAfter) =>
        ServerProcess.Run(_dir, interruptAfter, "--quit-after", "60", "--directory", "http://127.0.0.1:9/");

    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        // The same seed gives the same bytes on every run: 3 seeds the generator with 23757.
        new Random(seed * 7919).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, so the caller's bytes stay as they were. The XOR changes one bit,
        // turning 0x41 into 0x51 for example; the index must lie inside the array.
        var copy = bytes.ToArray();
        copy[at] ^= 0x10;
        return copy;
    }

}
