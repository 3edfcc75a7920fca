using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Directory;
using Hedgerow.Game.Tests.Support;
using Reply = Hedgerow.Game.Tests.Directory.HostileDirectory.Reply;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The dedicated server, as its own process, registering with a directory that answers with a flood or a trickle:
/// the request fails cleanly, the log keeps at most one short line of the reply, and "--quit-after" holds.
/// </summary>
public sealed class HostileDirectoryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-hostile-directory-" + Guid.NewGuid().ToString("N"));

    public HostileDirectoryTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(Reply.Announced, 20L << 20, "Reply too large (over 1048576 bytes)")]
    [InlineData(Reply.Chunked, 400L << 20, "Reply too large (over 1048576 bytes)")]
    // Still arriving when the server is asked to quit: the request must not hold it.
    [InlineData(Reply.Trickle, 1L << 20, null)]
    public async Task A_directory_flooding_or_trickling_its_reply_neither_fills_the_log_nor_holds_the_server(Reply reply, long bytes, string? failure)
    {
        await using var directory = await HostileDirectory.StartAsync(reply, bytes);
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n");

        // "--quit-after" counts real time: the public address request goes out about 4 s in.
        var (code, output) = ServerProcess.Run(_dir, null, "--quit-after", "8", "--directory", directory.Link);

        Assert.True(code == 0, output);
        Assert.Contains("Quitting after 8 s as asked.", output);
        Assert.True(directory.Requests >= 1, "the server asked the directory for its address");
        var log = File.ReadAllLines(Path.Combine(_dir, "Hedgerow.log"));
        if (failure != null) Assert.Contains(log, l => l.EndsWith("[GameManager] failed to get public ip: " + failure, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Length > 400);
        Assert.DoesNotContain(output.Split('\n'), l => l.Length > 400);
    }
}
