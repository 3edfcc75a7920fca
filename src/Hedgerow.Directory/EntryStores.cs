using Npgsql;

namespace Hedgerow.Directory;

/// <summary>
/// Picks the store the database setting names: a PostgreSQL connection string (it has a Host= key) or else a SQLite
/// file. A PostgreSQL directory also keeps its rate limit in the database, so that all of its processes share it.
/// </summary>
public static class EntryStores
{
    public static bool IsPostgres(string database)
    {
        if (!database.Contains('=', StringComparison.Ordinal)) return false;
        try
        {
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(database).Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether the text reads as a connection string at all; the reason when it does not.</summary>
    public static bool TryCheckPostgres(string database, out string error)
    {
        error = "";
        try
        {
            _ = new NpgsqlConnectionStringBuilder(database);
            return true;
        }
        catch (ArgumentException e)
        {
            // The message names the bad key, never a value, so it cannot show a password.
            error = e.Message;
            return false;
        }
    }

    public static (IEntryStore Store, IRequestLimiter Limiter) Open(DirectoryOptions options)
    {
        if (!IsPostgres(options.DatabasePath))
            return (new SqliteEntryStore(options.DatabasePath), new AddressRateLimiter(options.RateLimitPerMinute, options.Clock));
        var store = new PostgresEntryStore(options.DatabasePath);
        return (store, new PostgresRateLimiter(store.Source, options.RateLimitPerMinute, options.Clock));
    }
}
