using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hedgerow.Bench;

/// <summary>
/// The dedicated server under players: `--server` as its own process, joined by headless clients that are processes
/// of their own (`--join --headless`, each playing the built-in script: deploying, walking, turning, shooting,
/// throwing, chatting), first 32 of them, then 16 of them with 16 bots. From the server's own frame reports
/// (`--frame-report`): its frames' work (median and 99th percentile; a frame has 16.7 ms), the bytes per second
/// per client each way as its transport counts them, and from /proc its share of a core and its peak memory.
/// Then how many servers with 32 bots this machine runs before one's frame goes over a sixtieth of a second:
/// started one after another, each watched through its reports, up to a bounded count and time, all stopped after.
/// </summary>
public sealed partial class ServerLoadBench : IBenchmark
{
    public string Name => "server-load";

    private const double FrameBudgetMs = 1000.0 / 60;
    private const double ReportSeconds = 5;
    // A headless client peaks at about 210 MB here; the clients are left this much of the machine's free memory.
    private const long ClientBytes = 250L << 20;
    private const long SpareBytes = 3L << 30;

    [GeneratedRegex(@"\[Server\] (?<frames>\d+) frames: median (?<median>[0-9.]+) ms, 99th percentile (?<p99>[0-9.]+) ms, longest (?<longest>[0-9.]+) ms; (?<soldiers>\d+) soldiers, (?<bots>\d+) bots, (?<clients>\d+) clients, per client down (?<down>[0-9.]+) B/s, up (?<up>[0-9.]+) B/s")]
    private static partial Regex Report();

    private sealed record Figures(Match[] Reports, double CoreShare, long PeakBytes, int Joined);

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        double measure = options.Quick ? 20 : 40;
        int fit = (int)Math.Clamp((AvailableBytes() - SpareBytes) / ClientBytes, 1, 32);
        string why = fit < 32 ? $" (only {fit} fit the free memory)" : "";
        var rows = new List<BenchResult>();
        rows.AddRange(Rows($"{fit} clients{why}", Measure(fit, bots: 0, measure)));
        rows.AddRange(Rows("16 clients + 16 bots", Measure(Math.Min(16, fit), bots: 16, measure)));
        rows.AddRange(ServersThatFit(options.Quick));
        return rows;
    }

    private static IEnumerable<BenchResult> Rows(string what, Figures f)
    {
        double Median(string name) => MedianOf(f.Reports.Select(m => Field(m, name)));
        yield return new BenchResult($"{what}: clients in the match", f.Joined, "clients");
        yield return new BenchResult($"{what}: bots in the match (median)", Median("bots"), "bots");
        yield return new BenchResult($"{what}: server frame, median", Median("median"), "ms", "< 16.7", Median("median") < FrameBudgetMs);
        double p99 = f.Reports.Max(m => Field(m, "p99"));
        yield return new BenchResult($"{what}: server frame, 99th percentile (worst report)", p99, "ms", "< 16.7", p99 < FrameBudgetMs);
        yield return new BenchResult($"{what}: down per client", Median("down") / 1024, "KB/s");
        yield return new BenchResult($"{what}: up per client", Median("up") / 1024, "KB/s");
        yield return new BenchResult($"{what}: server CPU (share of one core)", f.CoreShare * 100, "%");
        yield return new BenchResult($"{what}: server peak resident memory", f.PeakBytes / 1048576.0, "MB");
    }

    /// <summary>One server and its clients: the reports of the stretch after every client has joined and played a while.</summary>
    private static Figures Measure(int clients, int bots, double measureSeconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-server-load-{Environment.ProcessId}-{clients}-{bots}");
        Directory.CreateDirectory(Path.Combine(dir, "server"));
        var players = new List<GameProcess>();
        var reports = new List<Match>();
        bool measuring = false;
        try
        {
            int port = ServerMemoryBench.FreeUdpPort();
            // "max bots" counts soldiers too, the server's own included. The bots fill the match before the clients join,
            // and none is added once the clients are in (a bot that falls is not replaced): so bots + 1 holds the count.
            int maxBots = bots == 0 ? 0 : bots + 1;
            File.WriteAllText(Path.Combine(dir, "server", "ServerConfig.txt"),
                $"starting port={port}\nmatch type=Conquest\nmax bots={maxBots}\nmax players={clients + 4}\nconnections per address={clients + 4}\n");
            using var server = GameProcess.Start(window: false, l =>
                {
                    if (!Volatile.Read(ref measuring)) return;
                    var m = Report().Match(l);
                    if (m.Success) lock (reports) reports.Add(m);
                }, "--server", "--data-dir", Path.Combine(dir, "server"), "--directory", "http://127.0.0.1:9/",
                "--frame-report", ReportSeconds.ToString(CultureInfo.InvariantCulture), "--set", "TimeLimit=30");
            WaitFor(() => server.Lines.Any(l => l.Contains("Running server on", StringComparison.Ordinal)), 60, "the server to host", server);
            Thread.Sleep(3000);
            for (int i = 0; i < clients; i++)
            {
                string clientDir = Path.Combine(dir, $"client{i}");
                Directory.CreateDirectory(clientDir);
                players.Add(GameProcess.Start(window: false, null, "--join", $"127.0.0.1:{port}", "--headless", "--name", $"Load{i}",
                    "--data-dir", clientDir, "--directory", "http://127.0.0.1:9/"));
                Thread.Sleep(150); // a player's join is a few hundred datagrams; 32 at once are a burst no crowd makes
            }
            int Joined() => players.Count(p => p.Lines.Any(l => l.Contains("[HeadlessClient] joined the match", StringComparison.Ordinal)));
            var joinClock = Stopwatch.StartNew();
            while (Joined() < clients && joinClock.Elapsed.TotalSeconds < 150 && players.Any(p => !p.HasExited)) Thread.Sleep(500);
            int joined = Joined();
            // Everyone deploys and starts playing before the stretch that counts.
            Thread.Sleep(10000);
            server.SampleMemory();
            double cpuBefore = server.CpuSeconds;
            var clock = Stopwatch.StartNew();
            Volatile.Write(ref measuring, true);
            while (clock.Elapsed.TotalSeconds < measureSeconds)
            {
                server.SampleMemory();
                Thread.Sleep(200);
            }
            Volatile.Write(ref measuring, false);
            server.SampleMemory();
            double share = (server.CpuSeconds - cpuBefore) / clock.Elapsed.TotalSeconds;
            foreach (var line in server.Lines.Where(l => l.Contains(" E ", StringComparison.Ordinal)).Take(3)) Console.Error.WriteLine("server-load: " + line);
            lock (reports)
            {
                if (reports.Count == 0) throw new InvalidOperationException("the server logged no frame reports: " + string.Join(" | ", server.Lines.TakeLast(5)));
                return new Figures(reports.ToArray(), share, server.PeakResidentBytes, joined);
            }
        }
        finally
        {
            foreach (var p in players) p.Terminate();
            foreach (var p in players)
            {
                p.WaitForExit(TimeSpan.FromSeconds(10));
                p.Dispose();
            }
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Servers of 32 bots started one after another until one's frame goes over budget: the count before that one.
    /// A server is judged by its reports once its match is under way (its map's build and first steps left out).
    /// </summary>
    private static IEnumerable<BenchResult> ServersThatFit(bool quick)
    {
        int most = quick ? 12 : 48;
        double seconds = quick ? 150 : 480;
        string root = Path.Combine(Path.GetTempPath(), $"hedgerow-servers-fit-{Environment.ProcessId}");
        var servers = new List<(GameProcess Process, List<Match> Reports)>();
        var clock = Stopwatch.StartNew();
        int fitting = 0;
        double worst = 0;
        string stop = $"the bound of {most} servers";
        try
        {
            while (servers.Count < most)
            {
                if (clock.Elapsed.TotalSeconds > seconds) { stop = $"the bound of {seconds:0} s"; break; }
                if (AvailableBytes() < SpareBytes) { stop = "the machine's free memory"; break; }
                string dir = Path.Combine(root, servers.Count.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "ServerConfig.txt"),
                    $"starting port={ServerMemoryBench.FreeUdpPort()}\nmatch type=Conquest\nmax bots=32\nmax players=16\n");
                var reports = new List<Match>();
                var process = GameProcess.Start(window: false, l =>
                    {
                        var m = Report().Match(l);
                        if (m.Success) lock (reports) reports.Add(m);
                    }, "--server", "--data-dir", dir, "--directory", "http://127.0.0.1:9/",
                    "--frame-report", ReportSeconds.ToString(CultureInfo.InvariantCulture), "--set", "TimeLimit=30");
                servers.Add((process, reports));
                // Its bots are in (the first two reports cover the map's build and their arrival), and every server has
                // reported since it came.
                int[] seen = servers.Select(s => Count(s.Reports)).ToArray();
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed.TotalSeconds < 60 && (Count(reports) < 3 || servers.Where((s, i) => Count(s.Reports) <= seen[i]).Any()))
                    Thread.Sleep(250);
                double p99 = servers.Max(s => Latest(s.Reports) is { } m && Count(s.Reports) >= 3 ? Field(m, "p99") : double.NaN);
                if (double.IsNaN(p99)) { stop = "a server that never got under way"; break; }
                worst = p99;
                if (p99 > FrameBudgetMs) { stop = $"server {servers.Count}'s start: a frame's 99th percentile of {p99:0.0} ms"; break; }
                fitting = servers.Count;
            }
        }
        finally
        {
            foreach (var s in servers) s.Process.Terminate();
            foreach (var s in servers)
            {
                s.Process.WaitForExit(TimeSpan.FromSeconds(10));
                s.Process.Dispose();
            }
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        yield return new BenchResult($"servers of 32 bots this machine runs with every frame's 99th percentile under 16.7 ms (stopped by {stop})", fitting, "servers");
        yield return new BenchResult("worst 99th percentile of the servers at the last count", worst, "ms");
    }

    private static int Count(List<Match> reports)
    {
        lock (reports) return reports.Count;
    }

    private static Match? Latest(List<Match> reports)
    {
        lock (reports) return reports.Count > 0 ? reports[^1] : null;
    }

    private static void WaitFor(Func<bool> condition, double seconds, string what, GameProcess process)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds || process.HasExited)
                throw new InvalidOperationException($"waited in vain for {what}: " + string.Join(" | ", process.Lines.TakeLast(5)));
            Thread.Sleep(200);
        }
    }

    private static double Field(Match m, string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>Memory the machine can still give (MemAvailable), in bytes.</summary>
    private static long AvailableBytes()
    {
        foreach (var line in File.ReadLines("/proc/meminfo"))
            if (line.StartsWith("MemAvailable:", StringComparison.Ordinal))
                return long.Parse(line[13..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return ProcessSample.MachineMemoryBytes();
    }
}
