/*
 * Supplies the SQLite dialect for the shared entry operations: the listing's WHERE and ORDER BY
 * texts go to the base constructor, and the base methods call Open for a connection that they
 * dispose after one operation. The constructor fixes the connection string, opens the keeper
 * connection for an in-memory database, and only then creates the schema through Open. That order
 * matters, because Open reads the keeper field to tell memory from file.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Hedgerow.Directory;

/// <summary>The directory's entries in SQLite, the default store: one file, nothing to set up.</summary>
public sealed class SqliteEntryStore : SqlEntryStore
{
    /// <summary>
    /// Runs at each start, so every statement must tolerate existing objects. The unique index on
    /// owner, host and port is why a create deletes the replaced row first: the insert's ON
    /// CONFLICT covers id alone. The listing indexes repeat the columns, directions and collations
    /// of OrderBy; change both together.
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
        CREATE UNIQUE INDEX IF NOT EXISTS entries_owner_address ON entries (owner, host, port);
        CREATE INDEX IF NOT EXISTS entries_featured ON entries (players DESC, created_ms ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_players ON entries (players DESC, name COLLATE NOCASE ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_name ON entries (name COLLATE NOCASE ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_newest ON entries (created_ms DESC, id DESC);
        CREATE INDEX IF NOT EXISTS entries_region ON entries (region COLLATE NOCASE ASC, players DESC, id ASC);
        """;

    private const string ListWhere = """
        WHERE updated_ms >= @cutoff
          AND (@filter <> 1 OR players < max_players)
          AND (@filter <> 2 OR players > 0)
          AND (@filter <> 3 OR region = @filter_value COLLATE NOCASE)
          AND (@filter <> 4 OR version = @filter_value)
          AND (@search = '' OR instr(lower(name), lower(@search)) > 0)
        """;

    /// <summary>
    /// Picked by the numeric value of ListOrder, so position matters. The closing id breaks ties,
    /// keeping rows from swapping between pages.
    /// </summary>
    private static readonly string[] OrderBy =
    {
        /* Featured */ "ORDER BY players DESC, created_ms ASC, id ASC",
        /* Players  */ "ORDER BY players DESC, name COLLATE NOCASE ASC, id ASC",
        /* Name     */ "ORDER BY name COLLATE NOCASE ASC, id ASC",
        /* Newest   */ "ORDER BY created_ms DESC, id DESC",
        /* Region   */ "ORDER BY region COLLATE NOCASE ASC, players DESC, id ASC",
    };

    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryKeeper;
    private readonly string _path;

    // One writer at a time is SQLite's own rule: a create's transaction holds the file from its first write.
    public SqliteEntryStore(string path) : base(ListWhere, OrderBy, lockOwnerSql: null)
    {
        _path = path;
        bool inMemory = path == ":memory:";
        // The random name keeps two in-memory stores in one process apart, while the shared cache
        // lets all connections of one store see the same tables.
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
        using var connection = Open();
        // WAL mode is stored in the database file, so setting it once is enough; synchronous
        // belongs to a connection and is set in Open.
        if (!inMemory) Execute(connection, null, "PRAGMA journal_mode = WAL");
        Execute(connection, null, Schema);
    }

    public override string Description => _path == ":memory:" ? "memory (SQLite)" : _path + " (SQLite)";

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Entries live for seconds; losing the last few writes in a power cut costs nothing, waiting on disk costs every update.
        if (_memoryKeeper == null) Execute(connection, null, "PRAGMA synchronous = NORMAL");
        return connection;
    }

    public override void Dispose()
    {
        _memoryKeeper?.Dispose();
        // Closes idle pooled connections for the whole process, including those of other SQLite
        // stores.
        SqliteConnection.ClearAllPools();
    }
}
