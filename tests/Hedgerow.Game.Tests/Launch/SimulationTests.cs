using System.Text.RegularExpressions;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>
/// "--simulate" as its own processes: a one-minute conquest of 32 bots from a seed, played by two processes at
/// once (so each runs on a machine the other keeps busy), prints the same lines and events; another seed does not.
/// </summary>
public sealed partial class SimulationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-sim-" + Guid.NewGuid().ToString("N"));

    public SimulationTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The digest of no events at all: a run that saw nothing proves nothing.</summary>
    private const string NothingHappened = "e3b0c44298fc1c14";

    private sealed record Run(string Lines, string Events);

    private Run Simulate(int seed, string name)
    {
        string dir = Path.Combine(_dir, name);
        string events = Path.Combine(dir, "events.txt");
        System.IO.Directory.CreateDirectory(dir);
        // Wall time: the process runs its matches on its own fixed frames; this only bounds a hung process.
        var (code, output, stdout) = Support.ServerProcess.RunExecutable(null, TimeSpan.FromMinutes(4),
            "--simulate", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--set", "TimeLimit=1", "--data-dir", dir, "--events", events);
        Assert.True(code == 0, output);
        return new Run(WallTime().Replace(stdout, ""), File.ReadAllText(events));
    }

    [GeneratedRegex(@"(, wall [0-9.]+ s| in [0-9.]+ s of wall time \([0-9.]+ game seconds per wall second\))$", RegexOptions.Multiline)]
    private static partial Regex WallTime();

    [Fact]
    public async Task The_same_seed_plays_the_same_match_in_two_processes_and_another_seed_another()
    {
        var firstRun = Task.Run(() => Simulate(7, "first"));
        var secondRun = Task.Run(() => Simulate(7, "second"));
        var other = Simulate(8, "other");
        var first = await firstRun;
        var second = await secondRun;

        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Events, second.Events);
        Assert.StartsWith("match 1/1: conquest, winner ", first.Lines);
        Assert.Contains("1 match from seed 7, digest ", first.Lines);
        Assert.DoesNotContain(NothingHappened, first.Lines);
        Assert.Contains(" " + MatchEventText.CaptureWord + " ", first.Events);

        Assert.NotEqual(first.Events, other.Events);
        Assert.NotEqual(first.Lines.Split('\n')[0], other.Lines.Split('\n')[0]);
    }
}
