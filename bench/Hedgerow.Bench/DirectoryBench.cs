/*
 * Measures how fast the server directory answers its list request. Run starts the directory as a
 * child process on a free port with a temporary database, waits until it answers, registers 1,000
 * servers and checks that one listing is a full page. Only then does it apply load, through wrk if
 * that is on the PATH or through its own workers otherwise; both paths return the same tuple of
 * rate, latency, tool name and error count. Whatever happens after the start, the child is killed
 * and the database files are deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Hedgerow.Bench;

/// <summary>
/// The server directory answering list requests with 1,000 registered servers. The directory runs as its own process;
/// the load comes from wrk when it is installed, otherwise from this process, both over loopback.
/// </summary>
public sealed partial class DirectoryBench : IBenchmark
{
    private const int Servers = 1000;
    private const int Connections = 64;
    /// <summary>
    /// Used for the check in Run and for both kinds of load, so all of them ask for the same page.
    /// The maxpage value has to agree with the 64 rows Run expects, and Servers must be at least
    /// that large.
    /// </summary>
    private const string ListBody = "list=ok&where=&orderby=featured&search=&currentpage=1&maxpage=64";

    public string Name => "directory-list";

    /// <summary>
    /// Not an iterator: the whole measurement is done by the time the call returns.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int seconds = options.Quick ? 3 : 10;
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}/";
        // The process id keeps benchmark runs that overlap from sharing a database.
        string db = Path.Combine(Path.GetTempPath(), $"hedgerow-directory-bench-{Environment.ProcessId}.db");
        using var directory = StartDirectory(port, db);
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            WaitUntilAnswering(client, url, directory);
            Register(client, url);
            // Confirms before the load that a request does the full work. Empty pieces are
            // dropped, so a separator at the end of the listing does not count as a row.
            int rows = Post(client, url, ListBody).Split("<br>", StringSplitOptions.RemoveEmptyEntries).Length;
            if (rows != 64) throw new InvalidOperationException($"the listing had {rows} rows, not 64");

            var (rps, p99, tool, errors) = FindWrk() is { } wrk ? RunWrk(wrk, url, seconds) : RunOwnLoad(url, seconds);
            // Failed requests can be quicker than real ones and would distort the figures, so a
            // single one voids the run.
            if (errors > 0) throw new InvalidOperationException($"{errors} list requests failed under load");
            return new[]
            {
                new BenchResult($"list requests/s, {Servers} servers, 64-row page ({tool}, {Connections} connections)", rps, "req/s"),
                new BenchResult("list latency, 99th percentile", p99, "ms"),
            };
        }
        finally
        {
            // Disposing a Process does not end it, hence the explicit kill. The wait comes before
            // the deletion so the child has let go of its files, and File.Delete accepts a side
            // file that was never created.
            if (!directory.HasExited) directory.Kill();
            directory.WaitForExit(5000);
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(db + suffix);
        }
    }

    private static Process StartDirectory(int port, string db)
    {
        string dll = DirectoryProgram();
        // Arguments go through ArgumentList, so a temp or repository path with spaces needs no
        // quoting.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A file in WAL mode, as the directory is deployed: readers then run side by side.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--rate-limit", "0",
                     "--max-entries-per-address", "0", "--expiry", "3600" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the directory");
        // Drained so the child never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        // Errors are passed on to the console so a failing directory can be diagnosed. Null data
        // marks the end of the stream.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("directory: " + e.Data); };
        // The handlers receive nothing until these two calls begin the reading.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The directory's own build output, next to this benchmark's in the same configuration when there is one.</summary>
    private static string DirectoryProgram()
    {
        // Climbs from the benchmark's own folder until one holds the solution file; running out of
        // parents leaves null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hedgerow.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the repository root from " + AppContext.BaseDirectory);
        // The separators on both sides demand a folder named exactly Release; any other path
        // counts as Debug.
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string dll = Path.Combine(dir.FullName, "src", "Hedgerow.Directory", "bin", configuration, "net10.0", "Hedgerow.Directory.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing: build the solution first");
        return dll;
    }

    private static void WaitUntilAnswering(HttpClient client, string url, Process directory)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // Checked before each try, so a directory that dies at start is reported with its exit
            // code instead of using up the 15 s.
            if (directory.HasExited) throw new InvalidOperationException($"the directory exited with code {directory.ExitCode}");
            try
            {
                // Any successful answer will do. A refused connection is retried every 50 ms until
                // the deadline, after which the filter lets the exception out; an error status
                // makes Post throw another type, which ends the wait at once.
                Post(client, url, "publicip=ok");
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static void Register(HttpClient client, string url)
    {
        // Eight registrations run at a time, and a refused one surfaces from Parallel.For inside
        // an AggregateException.
        Parallel.For(0, Servers, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // The index varies each entry: 37 becomes "MAP0 - TEAM DEATH-MATCH - SERVER 37" in US,
            // on port 20037 with 3 of 16 players. The ports, 20000 to 20999, make every address
            // distinct.
            string name = $"MAP{i % 37} - {(i % 2 == 0 ? "CONQUEST" : "TEAM DEATH-MATCH")} - SERVER {i}";
            string body = $"create=0&region={(i % 3 == 0 ? "EU" : "US")}&ip=127.0.0.1%3A{20000 + i}&password=none" +
                          $"&name={Uri.EscapeDataString(name)}&players={i % 17}%2F16&version=1.0.0";
            var answer = Post(client, url, body);
            if (!answer.StartsWith("ok:", StringComparison.Ordinal)) throw new InvalidOperationException("registration refused: " + answer);
        });
    }

    /// <summary>
    /// Blocks until the whole answer is read. An error status becomes an exception carrying the
    /// body, so callers only see successful text.
    /// </summary>
    private static string Post(HttpClient client, string url, string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
        using var response = client.PostAsync(url, content).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{(int)response.StatusCode}: {text}");
        return text;
    }

    private static string? FindWrk()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(folder, "wrk");
            // An empty PATH entry is skipped, as combining it would give plain "wrk" and look in
            // the current directory.
            if (folder.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }

    private static (double Rps, double P99Ms, string Tool, long Errors) RunWrk(string wrk, string url, int seconds)
    {
        string script = Path.Combine(Path.GetTempPath(), $"hedgerow-directory-list-{Environment.ProcessId}.lua");
        // wrk sends GET unless a script says otherwise. ListBody goes into a Lua string unescaped,
        // so it must not contain quotes or backslashes.
        File.WriteAllText(script, $"""
            wrk.method = "POST"
            wrk.body = "{ListBody}"
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            """);
        try
        {
            var start = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-t", "4", "-c", Connections.ToString(CultureInfo.InvariantCulture), "-d", $"{seconds}s", "--latency", "-s", script, url })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // Read to the end before waiting: a child blocked on a full output pipe would never
            // exit.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var rps = RequestsPerSecond().Match(output);
            var p99 = Percentile99().Match(output);
            if (!rps.Success || !p99.Success) throw new InvalidOperationException("could not read wrk's report:\n" + output);
            long errors = 0;
            // wrk prints this line and the socket error line only when there is something to
            // report, so no match means no errors.
            var non2xx = Non2xx().Match(output);
            if (non2xx.Success) errors += long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture);
            var socketErrors = SocketErrors().Match(output);
            // Group 0 is the whole match and is skipped; "connect 0, read 3, write 0, timeout 2"
            // adds 5.
            if (socketErrors.Success)
                errors += socketErrors.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture));
            return (double.Parse(rps.Groups[1].Value, CultureInfo.InvariantCulture), ToMilliseconds(p99.Groups[1].Value, p99.Groups[2].Value), "wrk", errors);
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static double ToMilliseconds(string number, string unit)
    {
        double v = double.Parse(number, CultureInfo.InvariantCulture);
        // wrk picks the unit by size: 850.00us becomes 0.85 and 1.20s becomes 1200. The units here
        // must cover those the Percentile99 pattern accepts.
        return unit switch { "us" => v / 1000, "ms" => v, "s" => v * 1000, "m" => v * 60_000, _ => throw new FormatException("unit " + unit) };
    }

    /// <summary>Without wrk: as many concurrent keep-alive connections from this process, each posting as fast as it is answered.</summary>
    private static (double Rps, double P99Ms, string Tool, long Errors) RunOwnLoad(string url, int seconds)
    {
        // The connection limit equals the number of workers, so none of them queues for a
        // connection.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseProxy = false };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        var uri = new Uri(url);
        long errors = 0;
        var latencies = new List<double>[Connections];
        // One deadline for all workers, in Stopwatch ticks. It is checked before each request, so
        // the last ones may finish a little after it.
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var sw = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Connections).Select(w => Task.Run(async () =>
        {
            // Each worker fills only its own list, so adding needs no lock; the error count is
            // shared and needs Interlocked. Room for 65,536 entries keeps list growth out of most
            // timings.
            var mine = latencies[w] = new List<double>(1 << 16);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                long t0 = Stopwatch.GetTimestamp();
                using var content = new StringContent(ListBody, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
                try
                {
                    using var response = await client.PostAsync(uri, content);
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref errors); }
                // Failed requests are timed too, but Run rejects a result with errors.
                mine.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            }
        })).ToArray();
        Task.WaitAll(workers);
        sw.Stop();
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        // The nearest-rank percentile: 150 samples give ceil(148.5) - 1 = 148, the 149th smallest.
        // With no samples it is NaN.
        double p99 = all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)];
        return (all.Length / sw.Elapsed.TotalSeconds, p99, "own load, this process", errors);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again so the directory can
        // listen on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    /// <summary>
    /// Anchored to a whole line, so only the 99% row of the latency table matches.
    /// </summary>
    [GeneratedRegex(@"^\s*99%\s+([0-9.]+)(us|ms|s|m)\s*$", RegexOptions.Multiline)]
    private static partial Regex Percentile99();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
