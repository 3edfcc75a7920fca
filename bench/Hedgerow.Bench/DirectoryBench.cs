/*
 * Load-tests the directory server by starting it as child processes, filling it with 1,000 entries
 * and posting list requests while those entries keep being updated. Run picks the stores and
 * process counts, and RunOne carries out one configuration in a fixed order: prepare the store,
 * start the processes, wait until each answers, register, check a page, then measure. RunWrk and
 * RunOwnLoad are interchangeable load sources returning the same tuple, one per directory process,
 * while UpdateLoop runs beside them until cancelled. Any failed request fails the configuration,
 * and the processes and their store are removed either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Hedgerow.Bench;

/// <summary>
/// The server directory answering list requests with 1,000 registered servers that keep updating their entries, on
/// SQLite and, when a PostgreSQL server is given, on PostgreSQL with one and with two directory processes sharing it.
/// The directory runs as its own processes; the listing load comes from wrk when it is installed, otherwise from this
/// process, both over loopback.
/// </summary>
public sealed partial class DirectoryBench : IBenchmark
{
    private const int Servers = 1000;
    /// <summary>
    /// The total over all directory processes, so one process gets 64 and two get 32 each; the
    /// offered load stays the same.
    /// </summary>
    private const int Connections = 64;
    /// <summary>
    /// Its page size of 64 is what the row check in RunOne expects, so the two change together.
    /// </summary>
    private const string ListBody = "list=ok&where=&orderby=featured&search=&currentpage=1&maxpage=64";

    public string Name => "directory-list";

    /// <summary>A PostgreSQL server to measure on, as a connection string; without it only SQLite is measured.</summary>
    public const string PostgresVariable = "HEDGEROW_BENCH_POSTGRES";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int seconds = options.Quick ? 3 : 10;
        var results = new List<BenchResult>();
        results.AddRange(RunOne("SQLite", 1, seconds, null));
        string? postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(postgres))
        {
            Console.Error.WriteLine($"directory-list: {PostgresVariable} is not set, so PostgreSQL is not measured");
            return results;
        }
        results.AddRange(RunOne("PostgreSQL", 1, seconds, postgres));
        results.AddRange(RunOne("PostgreSQL", 2, seconds, postgres));
        return results;
    }

    /// <summary>
    /// Measures one store with the given number of directory processes. A null postgres means
    /// SQLite, and db is then a file path; otherwise db becomes a connection string.
    /// </summary>
    private static IEnumerable<BenchResult> RunOne(string store, int processes, int seconds, string? postgres)
    {
        string db = Path.Combine(Path.GetTempPath(), $"hedgerow-directory-bench-{Environment.ProcessId}.db");
        // The process id and process count keep the one-process and two-process runs in separate
        // schemas, such as bench_4242_1 and bench_4242_2.
        string schema = $"bench_{Environment.ProcessId}_{processes}";
        if (postgres != null)
        {
            // Dropping first clears what an interrupted run with the same process id may have
            // left.
            ExecutePostgres(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}");
            // The search path sends unqualified table names to this run's schema. The pool limit
            // holds for each directory process, so two of them can open up to 128 connections.
            db = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 64 }.ConnectionString;
        }
        var urls = new List<string>();
        var directories = new List<Process>();
        try
        {
            // Started inside the try, so that if a later one fails to start, the finally block
            // still ends the earlier ones.
            for (int i = 0; i < processes; i++)
            {
                int port = FreePort();
                urls.Add($"http://127.0.0.1:{port}/");
                directories.Add(StartDirectory(port, db));
            }
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            for (int i = 0; i < processes; i++) WaitUntilAnswering(client, urls[i], directories[i]);
            var registering = Stopwatch.StartNew();
            var ids = Register(client, urls);
            registering.Stop();
            // Asks the last process for a page before measuring, so that the load is known to
            // fetch full pages. Empty pieces are dropped, so a trailing separator does not count
            // as a row.
            int rows = Post(client, urls[^1], ListBody).Split("<br>", StringSplitOptions.RemoveEmptyEntries).Length;
            if (rows != 64) throw new InvalidOperationException($"the listing had {rows} rows, not 64");

            // Every server updates its entry every 3 s while the listing load runs, as dedicated servers do.
            using var stopUpdating = new CancellationTokenSource();
            var updateClock = Stopwatch.StartNew();
            var updater = Task.Run(() => UpdateLoop(client, urls, ids, stopUpdating.Token));
            var wrk = FindWrk();
            // One load per process, all at the same time. The wrk lookup was done once, so they
            // all use the same tool.
            var loads = urls.Select(u => Task.Run(() => wrk != null ? RunWrk(wrk, u, seconds, Connections / processes) : RunOwnLoad(u, seconds, Connections / processes))).ToArray();
            Task.WaitAll(loads);
            stopUpdating.Cancel();
            // Result waits for the updates in flight, and the clock is read after it, so the
            // rate's time covers them too.
            var (updates, updateErrors) = updater.Result;
            double updateRate = updates / updateClock.Elapsed.TotalSeconds;
            long errors = loads.Sum(l => l.Result.Errors) + updateErrors;
            // A run with failures gives no figures, since quick error answers would otherwise
            // count towards the request rate.
            if (errors > 0) throw new InvalidOperationException($"{errors} requests failed under load");
            double rps = loads.Sum(l => l.Result.Rps);
            // The slower process's percentile stands for the configuration; the samples are not
            // merged.
            double p99 = loads.Max(l => l.Result.P99Ms);
            string tool = loads[0].Result.Tool;
            string where = $"{store}, {processes} process{(processes > 1 ? "es" : "")}";
            return new[]
            {
                new BenchResult($"{where}: list requests/s, {Servers} servers, 64-row page ({tool}, {Connections} connections)", rps, "req/s"),
                new BenchResult($"{where}: list latency, 99th percentile", p99, "ms"),
                new BenchResult($"{where}: updates/s answered meanwhile ({Servers} servers every 3 s)", updateRate, "req/s"),
                new BenchResult($"{where}: registrations/s ({Servers} servers, 8 at a time)", Servers / registering.Elapsed.TotalSeconds, "req/s"),
            };
        }
        finally
        {
            // The processes must be gone before the store is removed, because they hold its files
            // or connections open.
            foreach (var directory in directories)
            {
                if (!directory.HasExited) directory.Kill();
                directory.WaitForExit(5000);
                directory.Dispose();
            }
            // In WAL mode SQLite keeps two side files next to the database. File.Delete accepts a
            // file that does not exist, so it does not matter which of them are there.
            if (postgres == null) foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(db + suffix);
            else ExecutePostgres(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }

    private static void ExecutePostgres(string connectionString, string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>Updates every entry once per 3 s round, through the processes in turn, until told to stop.</summary>
    private static (long Updates, long Errors) UpdateLoop(HttpClient client, List<string> urls, string[] ids, CancellationToken stop)
    {
        long updates = 0, errors = 0;
        while (!stop.IsCancellationRequested)
        {
            // The 3 s include the time spent posting: a round of 1.2 s is followed by a 1.8 s
            // pause, and one longer than 3 s by none. With 1,000 entries that caps the rate at
            // about 333 updates/s.
            var round = Stopwatch.StartNew();
            Parallel.For(0, ids.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, (i, state) =>
            {
                // Stop keeps further entries from starting; posts already under way still finish
                // and are counted.
                if (stop.IsCancellationRequested) { state.Stop(); return; }
                try
                {
                    // Each entry goes to the same process that registered it, as Register uses the
                    // same modulo. The player count is one step on from the registered one,
                    // wrapping from 16 to 0. Up to 8 workers share the counters, hence
                    // Interlocked.
                    if (Post(client, urls[i % urls.Count], $"create={ids[i]}&players={(i + 1) % 17}%2F16") == "ok") Interlocked.Increment(ref updates);
                    else Interlocked.Increment(ref errors);
                }
                catch (InvalidOperationException) { Interlocked.Increment(ref errors); }
            });
            var rest = TimeSpan.FromSeconds(3) - round.Elapsed;
            // Waiting on the token's handle instead of sleeping lets a cancellation end the pause
            // at once.
            if (rest > TimeSpan.Zero) stop.WaitHandle.WaitOne(rest);
        }
        return (updates, errors);
    }

    private static Process StartDirectory(int port, string db)
    {
        string dll = DirectoryProgram();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A SQLite file runs in WAL mode, as the directory is deployed: readers then run side by side.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--rate-limit", "0",
                     "--max-entries-per-address", "0", "--expiry", "3600" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the directory");
        // Drained so the child never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        // Error output is passed on so that a failing directory can be diagnosed; a null line
        // marks the end of the stream.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("directory: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The directory's own build output, next to this benchmark's in the same configuration when there is one.</summary>
    private static string DirectoryProgram()
    {
        // Climbs from the benchmark's own folder to the one holding the solution file; dir becomes
        // null once the file system root has been passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hedgerow.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the repository root from " + AppContext.BaseDirectory);
        // The separators on both sides make this match a whole folder name, so a folder called
        // Release-old does not count.
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string dll = Path.Combine(dir.FullName, "src", "Hedgerow.Directory", "bin", configuration, "net10.0", "Hedgerow.Directory.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing: build the solution first");
        return dll;
    }

    /// <summary>
    /// Returns on the first successful answer. Connection failures are retried every 50 ms for 15
    /// s, after which the filter no longer matches and the exception goes to the caller. An error
    /// status arrives as InvalidOperationException and is not retried.
    /// </summary>
    private static void WaitUntilAnswering(HttpClient client, string url, Process directory)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // Checked on each try, so a directory that crashes at start-up is reported with its
            // exit code and not as a refused connection.
            if (directory.HasExited) throw new InvalidOperationException($"the directory exited with code {directory.ExitCode}");
            try
            {
                Post(client, url, "publicip=ok");
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Registers the servers through the processes in turn; returns their entry numbers.</summary>
    private static string[] Register(HttpClient client, List<string> urls)
    {
        // Each worker writes its own index, so the array needs no lock, and ids[i] belongs to
        // server i whatever order the answers come in.
        var ids = new string[Servers];
        Parallel.For(0, Servers, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // The fields vary with i to give a mixed listing: server 40 is MAP3, CONQUEST, region
            // US, port 20040, with 6/16 players.
            string name = $"MAP{i % 37} - {(i % 2 == 0 ? "CONQUEST" : "TEAM DEATH-MATCH")} - SERVER {i}";
            string body = $"create=0&region={(i % 3 == 0 ? "EU" : "US")}&ip=127.0.0.1%3A{20000 + i}&password=none" +
                          $"&name={Uri.EscapeDataString(name)}&players={i % 17}%2F16&version=1.0.0";
            var answer = Post(client, urls[i % urls.Count], body);
            if (!answer.StartsWith("ok:", StringComparison.Ordinal)) throw new InvalidOperationException("registration refused: " + answer);
            // Keeps what follows the prefix: "ok:17" gives "17", which UpdateLoop sends back as
            // the create value.
            ids[i] = answer[3..];
        });
        return ids;
    }

    /// <summary>
    /// Posts a form and blocks until the answer is read. Callers depend on the two kinds of
    /// failure: a lost or refused connection stays an HttpRequestException, while an error status
    /// becomes an InvalidOperationException with the body in its message.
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
            // An empty PATH entry is skipped, as it would combine to a bare "wrk" and be looked up
            // in the current directory.
            if (folder.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }

    private static (double Rps, double P99Ms, string Tool, long Errors) RunWrk(string wrk, string url, int seconds, int connections)
    {
        // Two loads can run at once in this process, so the process id alone would give them the
        // same script file.
        string script = Path.Combine(Path.GetTempPath(), $"hedgerow-directory-list-{Environment.ProcessId}-{Guid.NewGuid():N}.lua");
        // wrk sends GET requests unless told otherwise; the script makes it post the same body as
        // RunOwnLoad.
        File.WriteAllText(script, $"""
            wrk.method = "POST"
            wrk.body = "{ListBody}"
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            """);
        try
        {
            var start = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The connection count is wrk's total, shared among its 4 threads: 64 makes 16 each.
            // The latency option prints the percentile table that Percentile99 reads.
            foreach (var a in new[] { "-t", "4", "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", $"{seconds}s", "--latency", "-s", script, url })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // Read to the end before waiting, or wrk could block on a full output pipe and never
            // exit.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var rps = RequestsPerSecond().Match(output);
            var p99 = Percentile99().Match(output);
            if (!rps.Success || !p99.Success) throw new InvalidOperationException("could not read wrk's report:\n" + output);
            long errors = 0;
            var non2xx = Non2xx().Match(output);
            // wrk prints this line, and the socket error line, when there is something to report,
            // so no match counts as zero.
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

    /// <summary>
    /// Converts wrk's scaled figures: 850us becomes 0.85 and 1.2s becomes 1200. The units must
    /// cover those Percentile99 accepts.
    /// </summary>
    private static double ToMilliseconds(string number, string unit)
    {
        double v = double.Parse(number, CultureInfo.InvariantCulture);
        return unit switch { "us" => v / 1000, "ms" => v, "s" => v * 1000, "m" => v * 60_000, _ => throw new FormatException("unit " + unit) };
    }

    /// <summary>Without wrk: as many concurrent keep-alive connections from this process, each posting as fast as it is answered.</summary>
    private static (double Rps, double P99Ms, string Tool, long Errors) RunOwnLoad(string url, int seconds, int connections)
    {
        // Each worker has one request open at a time, so this limit gives every worker a
        // connection without queueing. The proxy is off to keep the requests on loopback.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        var uri = new Uri(url);
        long errors = 0;
        var latencies = new List<double>[connections];
        // A deadline in Stopwatch ticks, checked before each request. One begun just before it
        // still completes, which is why the rate divides by the measured time and not by the
        // seconds asked for.
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var sw = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            // Each worker fills its own list, so no lock disturbs the timing; the lists are merged
            // after all workers end.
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
                // Failed requests leave a sample too, but RunOne rejects a run that had any.
                mine.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            }
        })).ToArray();
        Task.WaitAll(workers);
        sw.Stop();
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        // Nearest rank: of 250 sorted samples, 247.5 rounds up to the 248th, index 247. No samples
        // give NaN.
        double p99 = all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)];
        return (all.Length / sw.Elapsed.TotalSeconds, p99, "own load, this process", errors);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port; the listener is stopped so that the
    /// directory can bind it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    /// <summary>
    /// Multiline mode ties the match to a line of its own, such as "99%  4.37ms", giving number and
    /// unit as separate groups.
    /// </summary>
    [GeneratedRegex(@"^\s*99%\s+([0-9.]+)(us|ms|s|m)\s*$", RegexOptions.Multiline)]
    private static partial Regex Percentile99();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();

    /// <summary>
    /// RunWrk adds up all the groups, so each one here has to be an error count.
    /// </summary>
    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
