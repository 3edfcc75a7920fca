/*
 * Writes real log files into a temporary folder and checks how Logger rotates them: the current
 * file becomes .1, .1 becomes .2, and the oldest beyond the limit goes. The files are read only
 * after the logger is disposed.
 */
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Tests.Logging;

public sealed class LogFileRotationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "Hedgerow.log");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_file_rotates_before_passing_its_size_and_keeps_only_the_newest_old_files()
    {
        var written = new List<string>();
        using (var log = new Logger())
        {
            log.OpenFile(LogPath, rotateAtBytes: 200, oldFilesKept: 2);
            for (int i = 0; i < 40; i++)
            {
                // A line takes at least 39 bytes, so 40 of them need over 1500, while three files
                // of 200 hold 600. The oldest lines must therefore be dropped.
                string line = $"line {i:00} " + new string('x', 30);
                log.Info(line);
                written.Add(line);
            }
        }

        Assert.Equal(new[] { "Hedgerow.log", "Hedgerow.log.1", "Hedgerow.log.2" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 200));
        // Oldest to newest, the files hold the last lines written, in order and none missing.
        var kept = new[] { ".2", ".1", "" }.SelectMany(s => File.ReadAllLines(LogPath + s)).Select(l => l[(l.IndexOf("line ", StringComparison.Ordinal))..]).ToList();
        // Comparing with the tail of what was written catches a line lost or repeated at a
        // rotation.
        Assert.Equal(written.TakeLast(kept.Count), kept);
        Assert.Equal("line 39 " + new string('x', 30), kept[^1]);
    }

    [Fact]
    public void A_file_already_past_its_size_is_rotated_when_opened()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(LogPath, new string('a', 500) + "\n");
        File.WriteAllText(LogPath + ".1", "older\n");
        using (var log = new Logger())
        {
            // The 501 bytes already there exceed the limit of 200. Three old files are allowed, so
            // both existing ones move up a number with their text intact.
            log.OpenFile(LogPath, rotateAtBytes: 200, oldFilesKept: 3);
            log.Info("fresh");
        }
        Assert.Equal(new string('a', 500) + "\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal("older\n", File.ReadAllText(LogPath + ".2"));
        Assert.EndsWith("I fresh", File.ReadAllText(LogPath).TrimEnd());
    }
}
