using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Support;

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


    private static (int Code, string Output) Run(string? interruptAfter, params string[] args) =>
        ServerProcess.RunExecutable(interruptAfter, args);

    [Fact]
    public void The_dedicated_server_hosts_from_its_file_and_quits_cleanly()
    {
        int port = Support.FreePort.Udp();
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

    [Fact]
    public void The_log_rotates_at_the_set_size_and_the_oldest_file_goes()
    {
        string log = Path.Combine(_dir, "Hedgerow.log");
        // Left by earlier runs: the current file close to the size set below, and three old ones.
        File.WriteAllText(log, "earlier run, current\n" + new string('.', 1000) + "\n");
        for (int i = 1; i <= 3; i++) File.WriteAllText($"{log}.{i}", $"earlier run, old file {i}\n");
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        var (code, output) = ServerProcess.Run(_dir, null, "--set", "LogFileSizeKB=1", "--quit-after", "5", "--directory", "http://127.0.0.1:9/");

        Assert.True(code == 0, output);
        Assert.Equal(new[] { "Hedgerow.log", "Hedgerow.log.1", "Hedgerow.log.2", "Hedgerow.log.3" },
            System.IO.Directory.GetFiles(_dir, "Hedgerow.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(System.IO.Directory.GetFiles(_dir, "Hedgerow.log*"), f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        string all = string.Concat(new[] { ".3", ".2", ".1", "" }.Select(s => File.ReadAllText(log + s)));
        Assert.DoesNotContain("earlier run, old file 3", all);
        Assert.Contains("Quitting after 5 s as asked.", all);
    }
}
