using System.Data.Common;
using Npgsql;

namespace Hedgerow.Directory;

/// <summary>
/// The directory's entries in PostgreSQL, for a directory that several processes (on several machines) serve as one.
/// It answers as the SQLite store does: case is folded for ASCII letters only and text is ordered by its bytes,
/// which is what SQLite's NOCASE does.
/// Writers that could race are kept apart by the database (a transaction-scoped lock per owner, unique keys),
/// never by a lock in this process.
/// </summary>
public sealed class PostgresEntryStore : SqlEntryStore
{
    private const int SchemaVersion = 1;

    // Any fixed numbers: the schema's lock takes one 64-bit key, the owners' locks two 32-bit keys (this class and
    // the owner's hash), and PostgreSQL keeps the two forms apart.
    private const long SchemaLockKey = 0x4865_6467_6572_6F77;
    private const string OwnerLockClassText = "1214604391";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS directory_schema (version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS entries (
            id           bigint  PRIMARY KEY,
            owner        text    NOT NULL,
            region       text    NOT NULL,
            host         text    NOT NULL,
            port         integer NOT NULL,
            has_password integer NOT NULL,
            name         text    NOT NULL,
            players      integer NOT NULL,
            max_players  integer NOT NULL,
            version      text    NOT NULL,
            created_ms   bigint  NOT NULL,
            updated_ms   bigint  NOT NULL
        );
        CREATE INDEX IF NOT EXISTS entries_updated ON entries (updated_ms);
        CREATE UNIQUE INDEX IF NOT EXISTS entries_owner_address ON entries (owner, host, port);
        CREATE INDEX IF NOT EXISTS entries_featured ON entries (players DESC, created_ms ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_players ON entries (players DESC, lower(name COLLATE "C") ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_name ON entries (lower(name COLLATE "C") ASC, id ASC);
        CREATE INDEX IF NOT EXISTS entries_newest ON entries (created_ms DESC, id DESC);
        CREATE INDEX IF NOT EXISTS entries_region ON entries (lower(region COLLATE "C") ASC, players DESC, id ASC);
        CREATE TABLE IF NOT EXISTS request_buckets (
            address text             PRIMARY KEY,
            tokens  double precision NOT NULL,
            last_ms bigint           NOT NULL
        );
        """;

    private const string ListWhere = """
        WHERE updated_ms >= @cutoff
          AND (@filter <> 1 OR players < max_players)
          AND (@filter <> 2 OR players > 0)
          AND (@filter <> 3 OR lower(region COLLATE "C") = lower(@filter_value COLLATE "C"))
          AND (@filter <> 4 OR version = @filter_value)
          AND (@search = '' OR strpos(lower(name COLLATE "C"), lower(@search COLLATE "C")) > 0)
        """;

    private static readonly string[] OrderBy =
    {
        /* Featured */ "ORDER BY players DESC, created_ms ASC, id ASC",
        /* Players  */ "ORDER BY players DESC, lower(name COLLATE \"C\") ASC, id ASC",
        /* Name     */ "ORDER BY lower(name COLLATE \"C\") ASC, id ASC",
        /* Newest   */ "ORDER BY created_ms DESC, id DESC",
        /* Region   */ "ORDER BY lower(region COLLATE \"C\") ASC, players DESC, id ASC",
    };

    // Held until the create's transaction ends, in the database, so it keeps apart creates sent to different processes.
    private const string LockOwnerSql = "SELECT pg_advisory_xact_lock(" + OwnerLockClassText + ", hashtext(@owner))";

    private readonly NpgsqlDataSource _source;

    public PostgresEntryStore(string connectionString) : base(ListWhere, OrderBy, LockOwnerSql)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Named for the server's own activity view, so an operator can tell the directory's connections apart.
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "Hedgerow.Directory";
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        Description = DescribeWithoutPassword(builder);
        try
        {
            CreateSchema();
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    public override string Description { get; }

    /// <summary>The connections the shared rate limit uses too, so one pool serves the process.</summary>
    internal NpgsqlDataSource Source => _source;

    /// <summary>The connection string as it may be shown: host, port, database and user, and no password.</summary>
    public static string DescribeWithoutPassword(NpgsqlConnectionStringBuilder b) =>
        $"PostgreSQL database \"{b.Database}\" on {b.Host}:{b.Port} as {b.Username}";

    private void CreateSchema()
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // Several processes may start on one new database at once; CREATE ... IF NOT EXISTS alone races.
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("key", SchemaLockKey));
        Execute(connection, transaction, Schema);
        using (var read = Command(connection, transaction, "SELECT max(version) FROM directory_schema"))
        {
            if (read.ExecuteScalar() is int version)
            {
                if (version > SchemaVersion)
                    throw new InvalidOperationException($"the database holds directory tables of a newer version ({version}; this program knows {SchemaVersion})");
            }
            else Execute(connection, transaction, "INSERT INTO directory_schema (version) VALUES (@version)", ("version", SchemaVersion));
        }
        transaction.Commit();
    }

    protected override DbConnection Open() => _source.OpenConnection();

    public override void Dispose() => _source.Dispose();
}
