using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Faults;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>The dedicated server's log file on a disk of its own: it rotates at the size the operator set and keeps three old files.</summary>
public sealed class ServerLogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-log-" + Guid.NewGuid().ToString("N"));

    public ServerLogFileTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_log_rotates_at_the_set_size_and_the_oldest_file_goes()
    {
        string log = Path.Combine(_dir, "Hedgerow.log");
        // Left by earlier runs: the current file close to the size, and three old ones.
        File.WriteAllText(log, "earlier run, current\n" + new string('.', 1000) + "\n");
        for (int i = 1; i <= 3; i++) File.WriteAllText($"{log}.{i}", $"earlier run, old file {i}\n");
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={ServerProcess.FreeUdpPort()}\nmax bots=0\n");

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
