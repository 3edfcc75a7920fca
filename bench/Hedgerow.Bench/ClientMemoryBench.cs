/*
 * Runs a dedicated server and a windowed client as child processes and polls the memory of both.
 * Run waits for the output line that marks the client's entry into the match, samples for a fixed
 * time, takes the breakdown by kind, then interrupts both and waits for them to end. The rows are
 * yielded after the cleanup, from locals filled inside the try block.
 */
namespace Hedgerow.Bench;

/// <summary>
/// The game with a window (under a virtual display when the machine has none) joined to a dedicated server's
/// conquest of 32 soldiers and bots, both as their own processes: the client's peak resident memory (VmHWM) while
/// it holds the match, its map, the bots' soldiers and the HUD; and where the client's resident memory sits at
/// the end of the match, by kind.
/// </summary>
public sealed class ClientMemoryBench : IBenchmark
{
    public string Name => "client-memory";

    /// <summary>
    /// Matched as a substring of the client's output, so it has to change along with the game's log
    /// text.
    /// </summary>
    private const string InMatchLine = "updated match data";
    private const double GoalMb = 300;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        // Without a display the result is one NaN row carrying the reason, and no process is
        // started.
        if (GameProcess.WindowUnavailableReason() is { } why)
        {
            yield return new BenchResult("client peak resident memory: " + why, double.NaN, "MB");
            yield break;
        }
        float inMatchSeconds = options.Quick ? 10f : 30f;
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-client-memory-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "server"));
        Directory.CreateDirectory(Path.Combine(dir, "client"));
        double peakMb, serverMb;
        Dictionary<string, long> kinds;
        try
        {
            int port = ServerMemoryBench.FreeUdpPort();
            File.WriteAllText(Path.Combine(dir, "server", "ServerConfig.txt"), $"starting port={port}\nmatch type=Conquest\nmax bots=32\nmax players=16\n");
            using var server = GameProcess.Start(window: false, null, "--server", "--data-dir", Path.Combine(dir, "server"), "--directory", "http://127.0.0.1:9/");
            using var joined = new ManualResetEventSlim();
            // The callback runs on the process's output threads, hence an event. Declared after
            // it, the client is disposed before the event and the server.
            using var client = GameProcess.Start(window: true, l => { if (l.Contains(InMatchLine, StringComparison.Ordinal)) joined.Set(); },
                "--data-dir", Path.Combine(dir, "client"), "--set", "AcceptTerms=true", "--join", $"127.0.0.1:{port}",
                "--directory", "http://127.0.0.1:9/");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Ends on the join, the client's early exit or 90 s; the check below tells the first
            // from the others.
            while (!joined.IsSet && !client.HasExited && clock.Elapsed.TotalSeconds < 90)
            {
                client.SampleMemory();
                Thread.Sleep(50);
            }
            if (!joined.IsSet) throw new InvalidOperationException("the client never reached the match: " + string.Join(" | ", client.Lines.TakeLast(8)));
            clock.Restart();
            while (clock.Elapsed.TotalSeconds < inMatchSeconds)
            {
                client.SampleMemory();
                server.SampleMemory();
                Thread.Sleep(50);
            }
            // Looked up by process id, so it must come before the interrupt ends the client.
            kinds = ResidentMemoryKinds.Read(client.Id);
            client.Interrupt();
            client.WaitForExit(TimeSpan.FromSeconds(15));
            server.Interrupt();
            server.WaitForExit(TimeSpan.FromSeconds(15));
            // Read after the waits, which go on sampling during shutdown.
            peakMb = client.PeakResidentBytes / 1048576.0;
            serverMb = server.PeakResidentBytes / 1048576.0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        yield return new BenchResult("client peak resident memory (window, in a match)", peakMb, "MB", $"<= {GoalMb:0}", peakMb <= GoalMb);
        // A kind missing from the reading is reported as 0.
        foreach (var kind in ResidentMemoryKinds.Kinds)
            yield return new BenchResult("  of it at the match's end: " + kind, kinds.GetValueOrDefault(kind) / 1048576.0, "MB");
        yield return new BenchResult("its server's peak resident memory (x1 time)", serverMb, "MB");
    }
}
