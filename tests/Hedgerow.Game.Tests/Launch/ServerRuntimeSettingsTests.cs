namespace Hedgerow.Game.Tests.Launch;

/// <summary>The dedicated server as an operator starts it, with the runtime settings it runs with.</summary>
public sealed class ServerRuntimeSettingsTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-runtime-" + Guid.NewGuid().ToString("N"));

    public ServerRuntimeSettingsTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(null, "0", "0x400000")]
    // An operator who sets any of them keeps the runtime's own choice for the others.
    [InlineData("1", "1", null)]
    public void The_server_runs_as_started_with_its_runtime_settings_unless_the_operator_chose(string? operatorPgo,
        string? expectedPgo, string? expectedGen0)
    {
        int port = Support.FreePort.Udp();
        File.WriteAllText(Path.Combine(_dir, "ServerConfig.txt"), $"starting port={port}\nmax bots=1\n");
        var environment = new Dictionary<string, string>();
        if (operatorPgo != null) environment["DOTNET_TieredPGO"] = operatorPgo;
        string[] args = ["--server", "--data-dir", _dir, "--quit-after", "300", "--directory", "http://127.0.0.1:9/"];
        using var server = new GameProcess(environment, args);
        server.WaitFor(Limit, $"Running server on Thornfield & port {port}");

        var set = File.ReadAllText($"/proc/{server.Id}/environ").Split('\0', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expectedPgo, set.GetValueOrDefault("DOTNET_TieredPGO"));
        Assert.Equal(expectedGen0, set.GetValueOrDefault("DOTNET_GCgen0size"));
        // The same process with the same command line: whoever started it signals and waits for it as before.
        var commandLine = File.ReadAllText($"/proc/{server.Id}/cmdline").Split('\0', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(args, commandLine[^args.Length..]);
        Assert.DoesNotContain(" E ", server.Output);
    }
}
