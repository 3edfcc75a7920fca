namespace Hedgerow.Game.Tests.Recording;

/// <summary>"--simulate --record" and "--replay --headless" as the executable's own processes: the replay prints the live match's digest as the same; a file of another kind is refused.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayProcessTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // Wall time: each process plays on its own fixed frames; this only bounds a hung one.
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(4);

    [Fact]
    public void A_seeded_match_recorded_by_the_simulation_replays_headless_with_its_digest()
    {
        string file = Path.Combine(_dir, "seeded.hrec");
        var (code, output, stdout) = Support.ServerProcess.RunExecutable(null, Bound,
            "--simulate", "1", "--seed", "5", "--set", "TimeLimit=2", "--data-dir", _dir, "--record", file);
        Assert.True(code == 0, output);
        string digest = stdout.Split("digest ")[1][..16];

        var (replayCode, replayOutput, replayStdout) = Support.ServerProcess.RunExecutable(null, Bound,
            "--replay", file, "--headless", "--data-dir", _dir);
        Assert.True(replayCode == 0, replayOutput);
        Assert.Contains($"digest {digest} (recorded {digest}, the same)", replayStdout);
        Assert.StartsWith("replay: conquest on ", replayStdout);
    }

    [Fact]
    public void A_file_that_is_no_recording_is_refused_with_the_reason_and_code_1()
    {
        string file = Path.Combine(_dir, "notes.hrec");
        File.WriteAllText(file, "a shopping list\n");
        var (code, output, _) = Support.ServerProcess.RunExecutable(null, Bound, "--replay", file, "--headless", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Contains("notes.hrec is refused: it is not a match recording.", output);
    }
}
