/*
 * Keeps game-server entries in SQLite and answers creates, updates, listings, counts and expiry
 * from them. Public operations open a pooled connection of their own, run a prepared text and
 * dispose the connection, so the only state held between calls is the connection string and, for
 * an in-memory database, one connection that keeps it alive. Callers pass in the clock: a row is
 * live while its updated_ms is at or after the cutoff, and an expired row stays stored but
 * unlisted until DeleteExpired removes it. A server calls Create once, then Update with the id it
 * got to stay live.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Hedgerow.Directory;

/// <summary>
/// The directory's entries in SQLite. Every statement is a constant text with parameters; what a request may choose
/// reaches SQL only as a parameter (filter, search) or as the choice of one of the fixed statements (order), never as text.
/// </summary>
public sealed class EntryStore : IDisposable
{
    /// <summary>
    /// Runs whenever a store is constructed, and IF NOT EXISTS makes it harmless on a file that
    /// already has the tables; for the same reason, a column changed here does not reach an
    /// existing table. The id column is unique, which Create relies on to notice a number already
    /// in use. The five indexes from entries_featured on repeat the listing's ORDER BY clauses,
    /// collation included, so change both together or SQLite has to sort the matches.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS entries (
            id           INTEGER PRIMARY KEY,
            owner        TEXT    NOT NULL,
            region       TEXT    NOT NULL,
            host         TEXT    NOT NULL,
            port         INTEGER NOT NULL,
            has_password INTEGER NOT NULL,
            name         TEXT    NOT NULL,
            players      INTEGER NOT NULL,
            max_players  INTEGER NOT NULL,
            version      TEXT    NOT NULL,
            created_ms   INTEGER NOT NULL,
            updated_ms   INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS entries_updated ON entries (updated_ms);
        CREATE INDEX IF NOT EXISTS entries_owner ON entries (owner, host, port);
        CREATE INDEX IF NOT EXISTS entries_featured ON entries (players DESC, created_ms ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_players ON entries (players DESC, name COLLATE NOCASE ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_name ON entries (name COLLATE NOCASE ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_newest ON entries (created_ms DESC, id DESC);
        CREATE INDEX IF NOT EXISTS entries_region ON entries (region COLLATE NOCASE ASC, players DESC, id ASC);
        """;

    // A server that starts a new match registers again from the same address and port: its old entry is stale.
    private const string DeleteReplacedSql = "DELETE FROM entries WHERE owner = $owner AND host = $host AND port = $port";

    /// <summary>
    /// Inserts one row or none, and the affected-row count tells Create which. With $max_per_owner
    /// 3, an owner holding 2 live entries passes (2 &lt; 3) and one holding 3 gets no row; 0 turns
    /// the limit off. Expired rows do not count against the owner, even before they are deleted.
    /// </summary>
    private const string InsertSql = """
        INSERT INTO entries (id, owner, region, host, port, has_password, name, players, max_players, version, created_ms, updated_ms)
        SELECT $id, $owner, $region, $host, $port, $has_password, $name, $players, $max_players, $version, $now, $now
        WHERE $max_per_owner = 0
           OR (SELECT COUNT(*) FROM entries WHERE owner = $owner AND updated_ms >= $cutoff) < $max_per_owner
        """;

    /// <summary>
    /// The cutoff test means an expired entry cannot be revived, even while its row still exists;
    /// the server has to create again. created_ms stays as it was, so refreshing does not move an
    /// entry in the Newest order.
    /// </summary>
    private const string UpdateSql = """
        UPDATE entries SET players = $players, max_players = $max_players, updated_ms = $now
        WHERE id = $id AND owner = $owner AND updated_ms >= $cutoff
        """;

    /// <summary>
    /// Each numbered line is true unless $filter holds its number, so one constant text serves all
    /// filters: with $filter = 1 only players &lt; max_players still decides, and with 0 none of
    /// the four narrows the result. Region ignores ASCII case while version must match exactly.
    /// instr takes the search literally, so % and _ are ordinary characters, as they would not be
    /// with LIKE.
    /// </summary>
    private const string ListWhere = """
        WHERE updated_ms >= $cutoff
          AND ($filter <> 1 OR players < max_players)
          AND ($filter <> 2 OR players > 0)
          AND ($filter <> 3 OR region = $filter_value COLLATE NOCASE)
          AND ($filter <> 4 OR version = $filter_value)
          AND ($search = '' OR instr(lower(name), lower($search)) > 0)
        """;

    /// <summary>
    /// WriteListing reads these columns by position, so their order here must match its reader
    /// calls.
    /// </summary>
    private const string ListSelect = "SELECT id, name, host, port, region, players, max_players, version FROM entries " + ListWhere;
    /// <summary>
    /// Shares ListWhere with the page query, so the total and the pages apply the same conditions.
    /// </summary>
    private const string ListCount = "SELECT COUNT(*) FROM entries " + ListWhere;

    private const string ListPage = " LIMIT $limit OFFSET $offset";

    // One complete statement per order, each walked along its own index so a page costs its rows, not the table.
    private static readonly string[] ListSqlByOrder =
    {
        /* Featured */ ListSelect + " ORDER BY players DESC, created_ms ASC, id ASC" + ListPage,
        /* Players  */ ListSelect + " ORDER BY players DESC, name COLLATE NOCASE ASC, id ASC" + ListPage,
        /* Name     */ ListSelect + " ORDER BY name COLLATE NOCASE ASC, id ASC" + ListPage,
        /* Newest   */ ListSelect + " ORDER BY created_ms DESC, id DESC" + ListPage,
        /* Region   */ ListSelect + " ORDER BY region COLLATE NOCASE ASC, players DESC, id ASC" + ListPage,
    };

    /// <summary>
    /// The exact complement of the live test: with a cutoff of 1000, a row updated at 999 is
    /// deleted and one updated at 1000 is still live.
    /// </summary>
    private const string DeleteExpiredSql = "DELETE FROM entries WHERE updated_ms < $cutoff";
    private const string CountLiveSql = "SELECT COUNT(*) FROM entries WHERE updated_ms >= $cutoff";

    /// <summary>
    /// SQLite's primary result code for a broken constraint, which a duplicate id raises.
    /// </summary>
    private const int ConstraintViolation = 19;

    private readonly string _connectionString;
    /// <summary>
    /// Null for a file database; Open also uses that to tell the two kinds apart.
    /// </summary>
    private readonly SqliteConnection? _memoryKeeper;

    public EntryStore(string path)
    {
        bool inMemory = path == ":memory:";
        // The random name keeps two in-memory stores in one process from sharing data, while the
        // shared cache lets separate connections of one store see the same database.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = inMemory ? $"hedgerow-directory-{Guid.NewGuid():N}" : path,
            Mode = inMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Cache = inMemory ? SqliteCacheMode.Shared : SqliteCacheMode.Default,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        if (inMemory)
        {
            // A shared in-memory database lives only while some connection holds it open.
            _memoryKeeper = new SqliteConnection(_connectionString);
            _memoryKeeper.Open();
        }
        // Open reads both fields, so they must be set before this point.
        using var connection = Open();
        // The journal mode is stored in the file, so setting it once is enough; synchronous
        // belongs to a connection and is set in Open instead.
        if (!inMemory) Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, Schema);
    }

    public enum CreateOutcome
    {
        Created,
        TooManyEntries,
    }

    /// <summary>
    /// Deletes the owner's entry for the same host and port, then inserts the new one, in one
    /// transaction. The delete must come first so that the old row does not count against the
    /// limit: with maxPerOwner 1 and one entry at this address, the delete leaves 0, and 0 &lt; 1
    /// lets the replacement in.
    /// </summary>
    public CreateOutcome Create(CreateEntryRequest r, string owner, long nowMs, long cutoffMs, int maxPerOwner, out int id)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var delete = Command(connection, DeleteReplacedSql, transaction))
        {
            delete.Parameters.AddWithValue("$owner", owner);
            delete.Parameters.AddWithValue("$host", r.Host);
            delete.Parameters.AddWithValue("$port", r.Port);
            delete.ExecuteNonQuery();
        }
        using var insert = Command(connection, InsertSql, transaction);
        // Added without a value because every draw in the loop below sets a new one.
        var idParameter = insert.Parameters.Add("$id", SqliteType.Integer);
        insert.Parameters.AddWithValue("$owner", owner);
        insert.Parameters.AddWithValue("$region", r.Region);
        insert.Parameters.AddWithValue("$host", r.Host);
        insert.Parameters.AddWithValue("$port", r.Port);
        insert.Parameters.AddWithValue("$has_password", r.HasPassword ? 1 : 0);
        insert.Parameters.AddWithValue("$name", r.Name);
        insert.Parameters.AddWithValue("$players", r.Players);
        insert.Parameters.AddWithValue("$max_players", r.MaxPlayers);
        insert.Parameters.AddWithValue("$version", r.Version);
        insert.Parameters.AddWithValue("$now", nowMs);
        insert.Parameters.AddWithValue("$cutoff", cutoffMs);
        insert.Parameters.AddWithValue("$max_per_owner", maxPerOwner);
        while (true)
        {
            // Entry numbers are random so that nobody can walk the table updating other servers' entries.
            id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            // GetInt32 excludes its upper bound, so ids run from 1 to 2147483646 and the 0 given
            // on refusal is never an entry's number.
            idParameter.Value = id;
            try
            {
                if (insert.ExecuteNonQuery() == 0)
                {
                    // Brings back the row deleted above, so a refused create leaves the owner's
                    // entries as they were.
                    transaction.Rollback();
                    id = 0;
                    return CreateOutcome.TooManyEntries;
                }
                // Other connections see the delete and the insert together. After a duplicate id
                // SQLite undoes only the failed insert, so the earlier delete is still part of
                // what is committed here.
                transaction.Commit();
                return CreateOutcome.Created;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
            {
                // The number is taken; draw another.
            }
        }
    }

    /// <summary>Refreshes a live entry of this owner; false when there is none (unknown, expired, or another address's).</summary>
    public bool Update(int id, string owner, int players, int maxPlayers, long nowMs, long cutoffMs)
    {
        using var connection = Open();
        using var update = Command(connection, UpdateSql);
        update.Parameters.AddWithValue("$id", id);
        update.Parameters.AddWithValue("$owner", owner);
        update.Parameters.AddWithValue("$players", players);
        update.Parameters.AddWithValue("$max_players", maxPlayers);
        update.Parameters.AddWithValue("$now", nowMs);
        update.Parameters.AddWithValue("$cutoff", cutoffMs);
        // The id is the primary key, so the count is 1 or 0.
        return update.ExecuteNonQuery() == 1;
    }

    /// <summary>How many live entries the listing's filter and search match, on all pages together.</summary>
    public int CountListing(ListRequest r, long cutoffMs)
    {
        using var connection = Open();
        using var count = Command(connection, ListCount);
        AddListFilter(count, r, cutoffMs);
        // COUNT comes back as a boxed long, which a direct cast to int would reject.
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Binds the four parameters of ListWhere for both the count and the page. The numeric values
    /// of the Filter enum must agree with the numbers in that text. $filter_value is bound even
    /// when the filter ignores it, because the command fails if a parameter it names has no value.
    /// </summary>
    private static void AddListFilter(SqliteCommand command, ListRequest r, long cutoffMs)
    {
        command.Parameters.AddWithValue("$cutoff", cutoffMs);
        command.Parameters.AddWithValue("$filter", (int)r.Filter);
        command.Parameters.AddWithValue("$filter_value", r.FilterValue);
        command.Parameters.AddWithValue("$search", r.Search);
    }

    /// <summary>Appends one listing row per live entry on the asked page; returns the number of rows.</summary>
    public int WriteListing(ListRequest r, long cutoffMs, StringBuilder into)
    {
        using var connection = Open();
        // The order's numeric value is the index, so the array must keep the enum's order.
        using var list = Command(connection, ListSqlByOrder[(int)r.Order]);
        AddListFilter(list, r, cutoffMs);
        list.Parameters.AddWithValue("$limit", r.PageSize);
        // Pages start at 1: page 3 of 50 rows skips (3 - 1) * 50 = 100. Widening to long before
        // multiplying keeps a very high page number from overflowing int.
        list.Parameters.AddWithValue("$offset", (long)(r.Page - 1) * r.PageSize);
        using var reader = list.ExecuteReader();
        int rows = 0;
        while (reader.Read())
        {
            ListingRow.Append(into, reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.GetString(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetString(7));
            rows++;
        }
        return rows;
    }

    /// <summary>
    /// Returns how many rows went. Listings and live counts apply the cutoff themselves, so they do
    /// not depend on when this runs.
    /// </summary>
    public int DeleteExpired(long cutoffMs)
    {
        using var connection = Open();
        using var delete = Command(connection, DeleteExpiredSql);
        delete.Parameters.AddWithValue("$cutoff", cutoffMs);
        return delete.ExecuteNonQuery();
    }

    public int CountLive(long cutoffMs)
    {
        using var connection = Open();
        using var count = Command(connection, CountLiveSql);
        count.Parameters.AddWithValue("$cutoff", cutoffMs);
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every row as stored, oldest first, for checks that text went in and came out unchanged.</summary>
    internal List<(long Id, string Region, string Host, string Name, string Version)> ReadAll()
    {
        // No cutoff applies here, so expired rows not yet deleted are included; the id settles
        // ties in creation time.
        using var connection = Open();
        using var select = Command(connection, "SELECT id, region, host, name, version FROM entries ORDER BY created_ms, id");
        using var reader = select.ExecuteReader();
        var rows = new List<(long, string, string, string, string)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return rows;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Entries live for seconds; losing the last few writes in a power cut costs nothing, waiting on disk costs every update.
        if (_memoryKeeper == null) Execute(connection, "PRAGMA synchronous = NORMAL");
        return connection;
    }

    /// <summary>
    /// Inside a transaction the command must carry it, or executing fails; that is why Create
    /// passes its own and the single-statement operations leave it null.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Runs parameterless text and may hold several statements, as Schema does.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Idle pooled connections would otherwise keep the database open after the store is gone.
    /// ClearAllPools covers the SQLite pools of the whole process, not just this store's.
    /// </summary>
    public void Dispose()
    {
        _memoryKeeper?.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
