namespace Hedgerow.Directory.Tests;

/// <summary>
/// A real directory on a free loopback port, with a manual clock, and clients that can call from other loopback
/// addresses. Its entries are in an in-memory SQLite store, or in a schema of its own on the test PostgreSQL server
/// when the suite runs on PostgreSQL.
/// </summary>
public sealed class RunningDirectory : DirectoryCaller, IAsyncDisposable
{
    private readonly TestPostgres.Schema? _schema;

    private RunningDirectory(DirectoryServer server, ManualClock clock, TestPostgres.Schema? schema) : base(server.BaseAddress)
    {
        Server = server;
        Clock = clock;
        _schema = schema;
    }

    public DirectoryServer Server { get; }
    public ManualClock Clock { get; }

    public static async Task<RunningDirectory> StartAsync(Func<DirectoryOptions, DirectoryOptions>? configure = null)
    {
        var clock = new ManualClock();
        var schema = TestPostgres.SuiteOnPostgres ? await TestPostgres.CreateSchemaAsync() : null;
        var options = new DirectoryOptions
        {
            Url = "http://127.0.0.1:0",
            DatabasePath = schema?.ConnectionString ?? ":memory:",
            RateLimitPerMinute = 0,
            Clock = clock,
            LogToConsole = false,
        };
        if (configure != null) options = configure(options);
        try
        {
            return new RunningDirectory(await DirectoryServer.StartAsync(options), clock, schema);
        }
        catch
        {
            if (schema != null) await schema.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        await Server.DisposeAsync();
        if (_schema != null) await _schema.DisposeAsync();
    }
}
