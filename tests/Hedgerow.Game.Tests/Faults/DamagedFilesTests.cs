using System.Diagnostics;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The files a player or an operator can break by hand or by a crash: the preference file and the dedicated server's
/// ServerConfig.txt. Each broken file gives a message saying what was wrong and where, and nothing is lost with it.
/// </summary>
public sealed class DamagedFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedFilesTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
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
        var message = output.Split('\n').Single(l => l.Contains("[Preferences]", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(prefs, message);
        // What was in the file is still there, byte for byte, where the message says.
        string aside = System.IO.Directory.GetFiles(_dir, "preferences.txt.damaged-*").Single();
        Assert.Contains(aside, message);
        Assert.Equal(broken, File.ReadAllBytes(aside));
        // The server wrote a new, sound file beside it.
        Assert.Null(PreferenceStore.Open(prefs).DamagedFileKeptAt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_server_configuration_of_random_bytes_either_hosts_or_stops_naming_the_line_and_changes_nothing_else(int seed)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(RandomBytes(seed, random.Next(200, 4000)));
        // Half the files carry key texts among the noise, the way a file damaged in the middle would.
        if (seed % 2 == 0)
            foreach (string key in new[] { "max bots=", "starting port=", "username=", "max players=" })
                bytes.InsertRange(random.Next(bytes.Count), Encoding.UTF8.GetBytes(key));
        string path = Path.Combine(_dir, ServerConfigFile.FileName);
        File.WriteAllBytes(path, bytes.ToArray());

        var lines = new List<(LogLevel Level, string Text)>();
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.MyXP, 4321);
        store.SetString(PreferenceKeys.Region, "EU");
        using var app = InProcessServer(store, lines);
        for (int i = 0; i < 400 && !app.QuitRequested; i++) app.Step(1f / 60f);

        bool hosted = lines.Any(l => l.Text.StartsWith("[auto-run server] Running server on", StringComparison.Ordinal));
        if (!hosted)
        {
            // Refused: one error that names the file and the line, and a failure exit code.
            Assert.True(app.QuitRequested);
            Assert.Equal(MenuControl.ServerStartFailedExitCode, app.ExitCode);
            var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
            Assert.Contains(path, error.Text);
            Assert.Matches(@"line \d+: ", error.Text);
            Assert.DoesNotContain(error.Text, char.IsControl);
        }
        Assert.DoesNotContain(lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        // Keys the file cannot set keep their values, and the file is left as it was for the operator to read.
        Assert.Equal(4321, app.Preferences.GetInt(PreferenceKeys.MyXP));
        Assert.Equal(bytes.ToArray(), File.ReadAllBytes(path));
        if (!Encoding.UTF8.GetString(bytes.ToArray()).Contains("region=", StringComparison.Ordinal))
            Assert.Equal("EU", app.Preferences.GetString(PreferenceKeys.Region));
    }

    /// <summary>The dedicated server's path of the executable, in this process: gate, menu hosting from the file, a match scene that stops at once.</summary>
    private Application InProcessServer(PreferenceStore store, List<(LogLevel, string)> lines)
    {
        var app = new Application(new ApplicationOptions
        {
            Preferences = store,
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir },
        });
        app.Log.MessageLogged += (level, text) => lines.Add((level, text));
        Engine.UI.UiSystem.Install(app);
        FrontendScenes.AddToBuild(app);
        app.Scenes.AddToBuild(new SceneDefinition(StartupGateScreen.MatchSceneName, a => a.CreateObject("Match")));
        var net = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
        net.OnlineScene = StartupGateScreen.MatchSceneName;
        net.OfflineScene = StartupGateScreen.MenuSceneName;
        net.NetworkPort = Support.FreePort.Udp();
        app.Scenes.LoadScene(0);
        return app;
    }

    private (int Code, string Output) RunServer(string interruptAfter)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll"), "--server", "--data-dir", _dir, "--quit-after", "60",
                     "--directory", "http://127.0.0.1:9/" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        bool interrupted = false;
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (interrupted || !e.Data.Contains(interruptAfter, StringComparison.Ordinal)) return;
            interrupted = true;
            Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not quit: " + output);
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed * 7919).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x10;
        return copy;
    }

}
