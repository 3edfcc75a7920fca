using System.Net;
using System.Net.Sockets;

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

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static (int Code, string Output) Run(string? interruptAfter, params string[] args)
    {
        var (code, output, _) = GameProcess.Run(interruptAfter, 90_000, args);
        return (code, output);
    }

    [Fact]
    public void The_dedicated_server_hosts_from_its_file_and_quits_cleanly()
    {
        int port = FreeUdpPort();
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
