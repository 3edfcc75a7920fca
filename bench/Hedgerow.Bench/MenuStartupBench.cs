namespace Hedgerow.Bench;

/// <summary>
/// The built game started with a window (under a virtual display when the machine has none), terms already
/// accepted: the time from the process's start to the first frame whose input the menu takes, as the game itself
/// logs it. The start-up gate's 1 s wait is part of it. All runs share one data folder, new for the benchmark: the
/// first run is a player's first start, the others find what the earlier starts left there (preferences, the
/// record of the methods start-up compiles) as a returning player does.
/// </summary>
public sealed class MenuStartupBench : IBenchmark
{
    public string Name => "menu-startup";

    private const string ReadyLine = "[Startup] menu interactive after ";
    private const double GoalMs = 2000;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (GameProcess.WindowUnavailableReason() is { } why)
        {
            yield return new BenchResult("start to interactive menu: " + why, double.NaN, "ms", "< 2000");
            yield break;
        }
        int runs = options.Quick ? 2 : 5;
        var times = new List<double>();
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-startup-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            for (int i = 0; i < runs; i++) times.Add(OneStart(dir));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        var warm = times.Skip(1).Order().ToList();
        double median = warm[warm.Count / 2];
        yield return new BenchResult("start to interactive menu, first run", times[0], "ms");
        yield return new BenchResult($"start to interactive menu, median of {warm.Count}", median, "ms", "< 2000", median < GoalMs);
        yield return new BenchResult("start to interactive menu, slowest", times.Max(), "ms");
    }

    private static double OneStart(string dir)
    {
        using var ready = new ManualResetEventSlim();
        string? line = null;
        using var game = GameProcess.Start(window: true, l =>
        {
            if (line != null || !l.Contains(ReadyLine, StringComparison.Ordinal)) return;
            line = l;
            ready.Set();
        }, "--data-dir", dir, "--set", "AcceptTerms=true", "--quit-after", "30", "--directory", "http://127.0.0.1:9/");
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("the menu never reported itself ready: " + string.Join(" | ", game.Lines.TakeLast(8)));
        // Interrupted, the game quits as a player's does, and leaves its record of start-up for the next run.
        game.Interrupt();
        game.WaitForExit(TimeSpan.FromSeconds(10));
        string seen = line ?? throw new InvalidOperationException("the ready line went missing");
        string ms = seen[(seen.IndexOf(ReadyLine, StringComparison.Ordinal) + ReadyLine.Length)..].Split(' ')[0];
        return double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture);
    }
}
