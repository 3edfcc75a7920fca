using Npgsql;

namespace Hedgerow.Directory.Tests;

/// <summary>
/// The PostgreSQL server the test script starts (its connection string in HEDGEROW_TEST_POSTGRES). Each test gets
/// a schema of its own on it, so tests running side by side never see each other's entries.
/// </summary>
public static class TestPostgres
{
    public const string ServerVariable = "HEDGEROW_TEST_POSTGRES";

    /// <summary>"postgres" runs the directory's whole suite on PostgreSQL instead of SQLite.</summary>
    public const string StoreVariable = "HEDGEROW_DIRECTORY_TEST_STORE";

    public const string Missing = "no PostgreSQL server to test on: scripts/test.sh starts one (" + ServerVariable + " holds its connection string)";

    public static string? Server => Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } s ? s : null;

    public static bool SuiteOnPostgres => Environment.GetEnvironmentVariable(StoreVariable) == "postgres";

    /// <summary>A new, empty schema; the connection string given to the directory reaches only it.</summary>
    public static async Task<Schema> CreateSchemaAsync()
    {
        string server = Server ?? throw new InvalidOperationException(Missing);
        string name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var scoped = new NpgsqlConnectionStringBuilder(server) { SearchPath = name }.ConnectionString;
        return new Schema(server, name, scoped);
    }

    public sealed class Schema : IAsyncDisposable
    {
        private readonly string _server;
        private readonly string _name;

        public Schema(string server, string name, string connectionString)
        {
            _server = server;
            _name = name;
            ConnectionString = connectionString;
        }

        public string ConnectionString { get; }

        public async ValueTask DisposeAsync()
        {
            await using var connection = new NpgsqlConnection(_server);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {_name} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A test that needs the PostgreSQL server; skipped, saying why, where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.Server == null) Skip = TestPostgres.Missing;
    }
}
