using System.Diagnostics;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>The real executable as an operator starts it: a separate process, headless, with a configuration file.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-exe-" + Guid.NewGuid().ToString("N"));

    public ExecutableTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the executable; once a line containing <paramref name="interruptAfter"/> appears it gets Ctrl+C, as an operator would send.</summary>
    private (int Code, string Output) Run(string? interruptAfter, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        bool interrupted = false;
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (interruptAfter == null || interrupted || !e.Data.Contains(interruptAfter, StringComparison.Ordinal)) return;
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
            throw new TimeoutException("the executable did not quit: " + output);
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    [Fact]
    public void The_dedicated_server_hosts_from_its_file_and_quits_cleanly()
    {
        int port = GameProcess.FreeUdpPort();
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
        var (code, output) = Run(null, "--server", "--data-dir", _dir, "--quit-after", "80");
        Assert.NotEqual(0, code);
        Assert.Contains("line 2", output);
        Assert.Contains("\"abc\"", output);
    }

    [Fact]
    public void A_bad_command_line_exits_with_code_2()
    {
        var (code, output) = Run(null, "--bogus");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
    }
}
