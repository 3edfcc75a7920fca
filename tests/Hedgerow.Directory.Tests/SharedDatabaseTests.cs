/*
 * Checks that entries, expiry, request allowances and limits are shared between directory
 * processes that use one PostgreSQL database. SharedDirectory makes a schema, starts the processes
 * on it and gives one caller per process; tests write through one caller and read through another,
 * or send requests through several at once. The last two tests need no such group: one looks for a
 * password in the program's output, the other starts a directory in the test process on a schema
 * marked as newer. All of them are PostgresFact tests, skipped where no server is configured.
 */
using System.Diagnostics;
using System.Globalization;

namespace Hedgerow.Directory.Tests;

/// <summary>
/// Three directory processes on one PostgreSQL database must answer as one directory. The processes read the real
/// clock, so waits here are in wall time, bounded.
/// </summary>
public class SharedDatabaseTests
{
    private sealed class SharedDirectory : IAsyncDisposable
    {
        private readonly TestPostgres.Schema _schema;
        private readonly List<DirectoryProcess> _processes;

        private SharedDirectory(TestPostgres.Schema schema, List<DirectoryProcess> processes)
        {
            _schema = schema;
            _processes = processes;
            // Callers keep the order of the processes, so Callers[i] always speaks to process i.
            Callers = processes.Select(p => new DirectoryCaller(p.Address)).ToArray();
        }

        public DirectoryCaller[] Callers { get; }

        public static async Task<SharedDirectory> StartAsync(int count, params string[] args)
        {
            var schema = await TestPostgres.CreateSchemaAsync();
            // Started together, as a deployment brings them up: the schema is made once, whoever comes first.
            var started = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => DirectoryProcess.StartAsync(["--db", schema.ConnectionString, .. args])));
            return new SharedDirectory(schema, started.ToList());
        }

        /// <summary>
        /// The schema goes last, after the callers and processes that use it have been disposed.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach (var c in Callers) c.Dispose();
            foreach (var p in _processes) p.Dispose();
            await _schema.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task AServerRegisteredThroughOneIsListedUpdatedAndPagedThroughTheOthers()
    {
        await using var d = await SharedDirectory.StartAsync(3, "--rate-limit", "0");
        var (a, b, c) = (d.Callers[0], d.Callers[1], d.Callers[2]);
        string id = await a.CreateAsync("HARBOR - CONQUEST", "3/16");
        // With the entry above this makes five, on five different ports so that none replaces
        // another.
        for (int port = 7001; port <= 7004; port++) await c.CreateAsync($"FIELD {port}", "0/16", port: port);

        var listedByB = DirectoryCaller.Rows((await b.ListAsync(orderBy: "featured")).Text);
        // In the "featured" order the entry with 3 players comes ahead of the four empty ones.
        Assert.Equal(id, listedByB[0][0]);
        Assert.Equal("127.0.0.1:7777", listedByB[0][2]);

        Assert.Equal(200, (await b.UpdateAsync(id, "9/16")).Status);
        Assert.Equal("9/16", DirectoryCaller.Rows((await c.ListAsync()).Text).Single(r => r[0] == id)[4]);

        // Pages taken from different processes make up the whole listing once.
        var pages = new List<string>();
        // Each page is asked of a different process: 2 + 2 + 1 entries. If the processes ordered
        // the names differently, an entry could appear twice and another be missed, leaving fewer
        // than five distinct numbers.
        for (int page = 1; page <= 3; page++)
        {
            var answer = await d.Callers[page - 1].ListAsync(orderBy: "name", page: page, pageSize: 2);
            Assert.Equal("5", answer.Response.Headers.GetValues("X-Listing-Total").Single());
            pages.AddRange(DirectoryCaller.Rows(answer.Text).Select(r => r[0]));
        }
        Assert.Equal(5, pages.Distinct().Count());
    }

    [PostgresFact]
    public async Task AnEntryUpdatedThroughOneProcessLivesOnAndExpiresForAll()
    {
        await using var d = await SharedDirectory.StartAsync(2, "--rate-limit", "0", "--expiry", "3");
        var (a, b) = (d.Callers[0], d.Callers[1]);
        string id = await a.CreateAsync();
        var created = Stopwatch.StartNew();
        // Kept alive through the other process for longer than one lifetime.
        while (created.Elapsed < TimeSpan.FromSeconds(4.5))
        {
            // Entries live 3 seconds here and the loop runs for 4.5, so the entry survives only if
            // updates made through b renew it for a as well.
            Assert.Equal(200, (await b.UpdateAsync(id, "2/16")).Status);
            await Task.Delay(500);
        }
        Assert.Single(DirectoryCaller.Rows((await a.ListAsync()).Text));

        // Then left alone: gone from both, and no longer updatable through either.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && (await a.ListAsync()).Text != ListingRow.Empty) await Task.Delay(200);
        // The wait above also ends at its deadline, so the listing is asked for again here; this
        // assertion decides the outcome.
        Assert.Equal(ListingRow.Empty, (await a.ListAsync()).Text);
        Assert.Equal(ListingRow.Empty, (await b.ListAsync()).Text);
        Assert.Equal(404, (await a.UpdateAsync(id, "2/16")).Status);
    }

    [PostgresFact]
    public async Task AnAddressHasOneRequestAllowanceHoweverManyProcessesItCalls()
    {
        // Four rounds over three processes make 12 requests. Were the allowance kept per process,
        // each would see only 4, below its limit of 6, and all 12 would be answered; a shared one
        // answers about 6.
        const int perMinute = 6;
        await using var d = await SharedDirectory.StartAsync(3, "--rate-limit", perMinute.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        int answered = 0;
        for (int round = 0; round < 4; round++)
            foreach (var caller in d.Callers)
                if ((await caller.ListAsync()).Status == 200) answered++;
        // The bucket refills a request every ten seconds; a slow machine may earn a few during the loop.
        int earned = (int)(clock.Elapsed.TotalMinutes * perMinute);
        // Only whole requests count as earned: after 25 seconds, 25/60 × 6 = 2.5 becomes 2, and 6
        // to 8 answers are accepted.
        Assert.InRange(answered, perMinute, perMinute + earned);
        // The first address has just used up its allowance; another one still has its own.
        Assert.Equal(200, (await d.Callers[1].ListAsync(from: "127.0.0.2")).Status);
    }

    [PostgresFact]
    public async Task ConcurrentRegistrationsThroughSeveralProcessesLeaveEachServerListedOnce()
    {
        // Both limits are lifted with 0, since each address sends eight creates here and keeps
        // four entries.
        await using var d = await SharedDirectory.StartAsync(3, "--rate-limit", "0", "--max-entries-per-address", "0");
        const int addresses = 24, portsEach = 4;
        // Every server registers twice at once through two processes, as one that restarts while its first request is slow.
        var creates = new List<Task<string>>();
        for (int i = 0; i < addresses; i++)
        for (int p = 0; p < portsEach; p++)
        for (int copy = 0; copy < 2; copy++)
        {
            string from = $"127.0.1.{i + 1}";
            // The two copies of a registration always go to different processes: for i = 0 and p =
            // 2 they are 2 and 0.
            var caller = d.Callers[(i + p + copy) % 3];
            creates.Add(caller.CreateAsync($"SERVER {i}-{p}", port: 7000 + p, from: from));
        }
        var ids = await Task.WhenAll(creates);

        var rows = new List<string[]>();
        for (int page = 1; page <= 2; page++) rows.AddRange(DirectoryCaller.Rows((await d.Callers[page].ListAsync(page: page)).Text));
        // 24 × 4 × 2 = 192 creates must leave 96 rows, one for each address and port, collected
        // over two pages.
        Assert.Equal(addresses * portsEach, rows.Count);
        Assert.Equal(rows.Count, rows.Select(r => r[2]).Distinct().Count());
        Assert.Equal(rows.Count, rows.Select(r => r[0]).Distinct().Count());
        // Which of the two copies survives is left open; the listed number need only be one that a
        // caller was given.
        Assert.All(rows, r => Assert.Contains(r[0], ids));
    }

    [PostgresFact]
    public async Task TheEntriesPerAddressLimitHoldsUnderConcurrentCreatesThroughSeveralProcesses()
    {
        await using var d = await SharedDirectory.StartAsync(3, "--rate-limit", "0", "--max-entries-per-address", "3");
        // Twelve ports mean that no create replaces another. Counting per process would let each
        // accept 3 of its 4, nine in all, so exactly three successes show that the count and the
        // insert hold together across processes.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(p =>
            d.Callers[p % 3].PostAsync("127.0.0.1", ("create", "0"), ("region", "EU"), ("ip", $"127.0.0.1:{7000 + p}"), ("password", "none"),
                ("name", "SERVER"), ("players", "0/16"), ("version", "1.0.0"))));
        Assert.Equal(3, answers.Count(a => a.Status == 200));
        Assert.Equal(9, answers.Count(a => a.Status == 429));
        Assert.Equal(3, DirectoryCaller.Rows((await d.Callers[0].ListAsync()).Text).Count);
    }

    [PostgresFact]
    public async Task ThePasswordInTheConnectionStringIsNeverLogged()
    {
        await using var schema = await TestPostgres.CreateSchemaAsync();
        // The test server trusts loopback, so any password is accepted and none is needed.
        string withPassword = schema.ConnectionString + ";Password=hunter2-secret";
        using (var running = await DirectoryProcess.StartAsync("--db", withPassword))
        {
            // Finding the line about the database first shows that the log was really captured, so
            // the missing password means something.
            Assert.Contains(running.Lines, l => l.Contains("entries in PostgreSQL database", StringComparison.Ordinal));
            Assert.DoesNotContain(running.Lines, l => l.Contains("hunter2", StringComparison.Ordinal));
        }

        // Nor when the database cannot be reached and the program stops with the reason.
        string unreachable = new Npgsql.NpgsqlConnectionStringBuilder(withPassword) { Port = 1, Timeout = 3 }.ConnectionString;
        // This process is expected to stop by itself, so both streams are read to their end before
        // its exit code is checked.
        using var failing = Process.Start(DirectoryProcess.StartInfo("--urls", "http://127.0.0.1:0", "--db", unreachable))!;
        string output = await failing.StandardOutput.ReadToEndAsync() + await failing.StandardError.ReadToEndAsync();
        Assert.True(failing.WaitForExit(60_000));
        Assert.Equal(1, failing.ExitCode);
        Assert.DoesNotContain("hunter2", output);
    }

    [PostgresFact]
    public async Task ADatabaseWithANewerSchemaIsRefusedAtStart()
    {
        await using var schema = await TestPostgres.CreateSchemaAsync();
        await using (var connection = new Npgsql.NpgsqlConnection(schema.ConnectionString))
        {
            await connection.OpenAsync();
            // The table name is unqualified, so the search path in the connection string puts it
            // in this test's own schema, where the directory will look for it.
            await using var newer = new Npgsql.NpgsqlCommand("CREATE TABLE directory_schema (version integer NOT NULL); INSERT INTO directory_schema VALUES (99)", connection);
            await newer.ExecuteNonQueryAsync();
        }
        var options = new DirectoryOptions { Url = "http://127.0.0.1:0", DatabasePath = schema.ConnectionString, LogToConsole = false };
        // The message must name the version found, 99, so that the refusal is not mistaken for
        // some other failure to start.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => DirectoryServer.StartAsync(options));
        Assert.Contains("newer version (99", refused.Message);
    }
}
