/*
 * Runs the built program as a child process on a temporary data directory and judges it from
 * outside, by its exit code, its output and the files it leaves. xUnit creates a new instance for
 * each test case, so the constructor and Dispose give each case its own directory. Most tests go
 * through Run or ServerProcess and look at the result once the process has ended. The stop signal
 * test starts the process itself, because it must connect a player and send the signal while the
 * server runs.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Faults;
using Hedgerow.Game.Tests.Support;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>The real executable as an operator starts and stops it: a separate process, headless, with a configuration file.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-exe-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ExecutableTests(ITestOutputHelper output)
    {
        _output = output;
        // System.IO is spelled out because the tests have a namespace called Directory, which the
        // bare name would find first.
        System.IO.Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A directory that cannot be removed because of an IOException is left behind, so that
        // cleaning up does not fail a test that passed.
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }


    private static (int Code, string Output) Run(string? interruptAfter, params string[] args) =>
        ServerProcess.RunExecutable(interruptAfter, args);

    [Fact]
    public void The_dedicated_server_hosts_from_its_file_and_quits_cleanly()
    {
        int port = Support.FreePort.Udp();
        // The lines end in \r\n here and in \n in the other tests, so the file's reader has to
        // accept both.
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"), $"starting port={port}\r\nusername=Depot\r\nmatch type=Conquest\r\nmax bots=2\r\n");
        var (code, output) = Run("Running server on", "--server", "--data-dir", _dir, "--quit-after", "80", "--directory", "http://127.0.0.1:9/");
        Assert.True(code == 0, output);
        Assert.Contains($"Running server on Thornfield & port {port}", output);
        Assert.DoesNotContain(" E ", output);
        Assert.True(File.Exists(Path.Combine(_dir, "Hedgerow.log")));
    }

    [Fact]
    public void A_bad_number_in_the_file_stops_the_server_with_an_error_naming_the_line()
    {
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"), "username=Depot\nstarting port=abc\n");
        // The bad number should end the run by itself; --quit-after only bounds a server that
        // starts in spite of it.
        var (code, output) = Run(null, "--server", "--data-dir", _dir, "--quit-after", "80");
        Assert.NotEqual(0, code);
        Assert.Contains("line 2", output);
        Assert.Contains("\"abc\"", output);
    }

    [Fact]
    public void A_bad_command_line_exits_with_code_2()
    {
        var (code, output) = Run(null, "--bogus");
        // A bad command line has its own exit code, whereas the bad configuration file above only
        // has to give one other than 0.
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
    }

    [Fact]
    public void The_log_rotates_at_the_set_size_and_the_oldest_file_goes()
    {
        string log = Path.Combine(_dir, "Hedgerow.log");
        // Left by earlier runs: the current file close to the size set below, and three old ones.
        File.WriteAllText(log, "earlier run, current\n" + new string('.', 1000) + "\n");
        for (int i = 1; i <= 3; i++) File.WriteAllText($"{log}.{i}", $"earlier run, old file {i}\n");
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        // The current log holds 1022 bytes (21 + 1000 + 1) and the limit is 1 KB, so two more
        // bytes fill it and this run's first lines force a rotation. Each file then moves up one
        // number, and the old .3 drops out.
        var (code, output) = ServerProcess.Run(_dir, null, "--set", "LogFileSizeKB=1", "--quit-after", "5", "--directory", "http://127.0.0.1:9/");

        Assert.True(code == 0, output);
        // The list must match exactly, so a fourth numbered file fails as surely as a missing one.
        // GetFiles promises no order, hence the sort.
        Assert.Equal(new[] { "Hedgerow.log", "Hedgerow.log.1", "Hedgerow.log.2", "Hedgerow.log.3" },
            System.IO.Directory.GetFiles(_dir, "Hedgerow.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(System.IO.Directory.GetFiles(_dir, "Hedgerow.log*"), f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        // Joined from oldest to newest, since the quitting message may be in whichever file was
        // current when it was written.
        string all = string.Concat(new[] { ".3", ".2", ".1", "" }.Select(s => File.ReadAllText(log + s)));
        Assert.DoesNotContain("earlier run, old file 3", all);
        Assert.Contains("Quitting after 5 s as asked.", all);
    }

    // A stop signal with a player connected over loopback. Waits here are in wall time: the process and the
    // transport's goodbye and time-out run on their own clocks.
    private static void WaitFor(Func<bool> condition, Action step, TimeSpan limit, string what)
    {
        // The condition is tested before the limit, so one that the last step made true still
        // counts, and one already true returns without a step.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"{what} did not come about within {limit.TotalSeconds:0} s");
            step();
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_says_goodbye_to_the_players_saves_and_exits_0(string signal)
    {
        int port = Support.FreePort.Udp();
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"), $"starting port={port}\nusername=Depot\nmax bots=1\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll"), "--server", "--data-dir", _dir,
                     "--quit-after", "120", "--directory", "http://127.0.0.1:9/" })
            psi.ArgumentList.Add(a);
        // Without DISPLAY the child cannot reach an X display, so the server has to manage without
        // a window.
        psi.Environment.Remove("DISPLAY");
        var lines = new List<string>();
        using var server = new Process { StartInfo = psi };
        // These handlers run on other threads, so the list is locked wherever they add to it. A
        // null Data marks the end of the stream, not an empty line.
        server.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        server.Start();
        // Both pipes are read all the time; otherwise a full one would block the server in the
        // middle of a write.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        using var player = new HostileLink();
        var clock = Stopwatch.StartNew();
        double last = 0;
        void Step()
        {
            // The player advances by the real time since its last step: calls at 1.250 s and 1.255
            // s pass 0.005.
            double now = clock.Elapsed.TotalSeconds;
            player.Step((float)(now - last));
            last = now;
        }
        bool Logged(string text)
        {
            lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
        try
        {
            WaitFor(() => Logged("Running server on"), () => { }, TimeSpan.FromSeconds(90), "the server's start");
            player.Connect(port);
            // The order matters: the player reports ready only once connected and told of the
            // scene, then asks for its soldier. OwnNetId stays null until the soldier is there.
            WaitFor(() => player.Connected && player.Received.Contains(MessageKind.SceneChange), Step, TimeSpan.FromSeconds(30), "the connection");
            player.Ready();
            player.AddPlayer(0);
            WaitFor(() => player.OwnNetId != null, Step, TimeSpan.FromSeconds(30), "the player's soldier");

            // The kill command can send a catchable signal, while Process.Kill would end the
            // server with no chance to say goodbye. The wait here is for the command, not the
            // server.
            Process.Start("kill", ["-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            double signalledAt = clock.Elapsed.TotalSeconds;
            WaitFor(() => player.Disconnected, Step, TimeSpan.FromSeconds(15), "the player's disconnection");
            double noticed = clock.Elapsed.TotalSeconds - signalledAt;
            Assert.True(server.WaitForExit(30_000), "the server did not exit");
            // The wait with a limit can return before the last output has been handled. This
            // second one also waits for the output to end, so the check for the closing log line
            // sees everything.
            server.WaitForExit();
            _output.WriteLine($"SIG{signal}: the player saw {player.Reason} {noticed:0.00} s after the signal; exit code {server.ExitCode}");

            // This reason means that the server closed the connection itself; a server that just
            // vanished would show up as a time-out.
            Assert.Equal(LiteNetLib.DisconnectReason.RemoteConnectionClose, player.Reason);
            Assert.Equal(0, server.ExitCode);
            Assert.True(Logged("Hedgerow stopped."), string.Join("\n", lines.TakeLast(20)));
            Assert.Contains("Depot", File.ReadAllText(Path.Combine(_dir, "preferences.txt")));
        }
        finally
        {
            // Disposing a Process does not stop it, so a failed check would otherwise leave the
            // server running with its port and directory in use.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }
}
