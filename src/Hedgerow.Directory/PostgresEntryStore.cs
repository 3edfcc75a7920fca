using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Hedgerow.Directory;

/// <summary>
/// The directory's entries in PostgreSQL, for a directory that several processes (on several machines) serve as one.
/// Every statement is a constant text with parameters, as in the SQLite store, and answers the same: case is folded
/// for ASCII letters only and text is ordered by its bytes, which is what SQLite's NOCASE does.
/// Writers that could race are kept apart by the database (a transaction-scoped lock per owner, unique keys),
/// never by a lock in this process.
/// </summary>
public sealed class PostgresEntryStore : IEntryStore
{
    private const int SchemaVersion = 1;

    // Any fixed number; it only has to differ from the per-owner locks, which use the two-key form.
    private const long SchemaLockKey = 0x4865_6467_6572_6F77;
    private const int OwnerLockClass = 0x4865_6467;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS directory_schema (version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS entries (
            id           integer PRIMARY KEY,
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

    private const string DeleteReplacedSql = "DELETE FROM entries WHERE owner = @owner AND host = @host AND port = @port";
    private const string CountOwnedSql = "SELECT COUNT(*) FROM entries WHERE owner = @owner AND updated_ms >= @cutoff";

    private const string InsertSql = """
        INSERT INTO entries (id, owner, region, host, port, has_password, name, players, max_players, version, created_ms, updated_ms)
        VALUES (@id, @owner, @region, @host, @port, @has_password, @name, @players, @max_players, @version, @now, @now)
        ON CONFLICT (id) DO NOTHING
        """;

    private const string UpdateSql = """
        UPDATE entries SET players = @players, max_players = @max_players, updated_ms = @now
        WHERE id = @id AND owner = @owner AND updated_ms >= @cutoff
        """;

    private const string ListWhere = """
        WHERE updated_ms >= @cutoff
          AND (@filter <> 1 OR players < max_players)
          AND (@filter <> 2 OR players > 0)
          AND (@filter <> 3 OR lower(region COLLATE "C") = lower(@filter_value COLLATE "C"))
          AND (@filter <> 4 OR version = @filter_value)
          AND (@search = '' OR strpos(lower(name COLLATE "C"), lower(@search COLLATE "C")) > 0)
        """;

    private const string ListSelect = "SELECT id, name, host, port, region, players, max_players, version FROM entries " + ListWhere;
    private const string ListCount = "SELECT COUNT(*) FROM entries " + ListWhere;
    private const string ListPage = " LIMIT @limit OFFSET @offset";

    private static readonly string[] ListSqlByOrder =
    {
        /* Featured */ ListSelect + " ORDER BY players DESC, created_ms ASC, id ASC" + ListPage,
        /* Players  */ ListSelect + " ORDER BY players DESC, lower(name COLLATE \"C\") ASC, id ASC" + ListPage,
        /* Name     */ ListSelect + " ORDER BY lower(name COLLATE \"C\") ASC, id ASC" + ListPage,
        /* Newest   */ ListSelect + " ORDER BY created_ms DESC, id DESC" + ListPage,
        /* Region   */ ListSelect + " ORDER BY lower(region COLLATE \"C\") ASC, players DESC, id ASC" + ListPage,
    };

    private const string DeleteExpiredSql = "DELETE FROM entries WHERE updated_ms < @cutoff";
    private const string CountLiveSql = "SELECT COUNT(*) FROM entries WHERE updated_ms >= @cutoff";

    private readonly NpgsqlDataSource _source;

    public PostgresEntryStore(string connectionString)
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

    public string Description { get; }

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
        using (var lockSchema = Command(connection, "SELECT pg_advisory_xact_lock(@key)", transaction))
        {
            lockSchema.Parameters.AddWithValue("key", SchemaLockKey);
            lockSchema.ExecuteNonQuery();
        }
        using (var create = Command(connection, Schema, transaction)) create.ExecuteNonQuery();
        using (var read = Command(connection, "SELECT max(version) FROM directory_schema", transaction))
        {
            object? found = read.ExecuteScalar();
            if (found is int version)
            {
                if (version > SchemaVersion)
                    throw new InvalidOperationException($"the database holds directory tables of a newer version ({version}; this program knows {SchemaVersion})");
            }
            else
            {
                using var mark = Command(connection, "INSERT INTO directory_schema (version) VALUES (@version)", transaction);
                mark.Parameters.AddWithValue("version", SchemaVersion);
                mark.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    public CreateOutcome Create(CreateEntryRequest r, string owner, long nowMs, long cutoffMs, int maxPerOwner, out int id)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // One owner's creates run one at a time across every process, so the count of its live entries is exact.
        using (var lockOwner = Command(connection, "SELECT pg_advisory_xact_lock(@class, hashtext(@owner))", transaction))
        {
            lockOwner.Parameters.AddWithValue("class", OwnerLockClass);
            lockOwner.Parameters.AddWithValue("owner", owner);
            lockOwner.ExecuteNonQuery();
        }
        using (var delete = Command(connection, DeleteReplacedSql, transaction))
        {
            delete.Parameters.AddWithValue("owner", owner);
            delete.Parameters.AddWithValue("host", r.Host);
            delete.Parameters.AddWithValue("port", r.Port);
            delete.ExecuteNonQuery();
        }
        if (maxPerOwner > 0)
        {
            using var count = Command(connection, CountOwnedSql, transaction);
            count.Parameters.AddWithValue("owner", owner);
            count.Parameters.AddWithValue("cutoff", cutoffMs);
            if ((long)count.ExecuteScalar()! >= maxPerOwner)
            {
                transaction.Rollback();
                id = 0;
                return CreateOutcome.TooManyEntries;
            }
        }
        using var insert = Command(connection, InsertSql, transaction);
        var idParameter = new NpgsqlParameter<int>("id", 0);
        insert.Parameters.Add(idParameter);
        insert.Parameters.AddWithValue("owner", owner);
        insert.Parameters.AddWithValue("region", r.Region);
        insert.Parameters.AddWithValue("host", r.Host);
        insert.Parameters.AddWithValue("port", r.Port);
        insert.Parameters.AddWithValue("has_password", r.HasPassword ? 1 : 0);
        insert.Parameters.AddWithValue("name", r.Name);
        insert.Parameters.AddWithValue("players", r.Players);
        insert.Parameters.AddWithValue("max_players", r.MaxPlayers);
        insert.Parameters.AddWithValue("version", r.Version);
        insert.Parameters.AddWithValue("now", nowMs);
        do
        {
            // Entry numbers are random so that nobody can walk the table updating other servers' entries; a taken one is drawn again.
            id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            idParameter.TypedValue = id;
        }
        while (insert.ExecuteNonQuery() == 0);
        transaction.Commit();
        return CreateOutcome.Created;
    }

    public bool Update(int id, string owner, int players, int maxPlayers, long nowMs, long cutoffMs)
    {
        using var connection = _source.OpenConnection();
        using var update = Command(connection, UpdateSql);
        update.Parameters.AddWithValue("id", id);
        update.Parameters.AddWithValue("owner", owner);
        update.Parameters.AddWithValue("players", players);
        update.Parameters.AddWithValue("max_players", maxPlayers);
        update.Parameters.AddWithValue("now", nowMs);
        update.Parameters.AddWithValue("cutoff", cutoffMs);
        return update.ExecuteNonQuery() == 1;
    }

    public int CountListing(ListRequest r, long cutoffMs)
    {
        using var connection = _source.OpenConnection();
        using var count = Command(connection, ListCount);
        AddListFilter(count, r, cutoffMs);
        return checked((int)(long)count.ExecuteScalar()!);
    }

    private static void AddListFilter(NpgsqlCommand command, ListRequest r, long cutoffMs)
    {
        command.Parameters.AddWithValue("cutoff", cutoffMs);
        command.Parameters.AddWithValue("filter", (int)r.Filter);
        command.Parameters.AddWithValue("filter_value", r.FilterValue);
        command.Parameters.AddWithValue("search", r.Search);
    }

    public int WriteListing(ListRequest r, long cutoffMs, StringBuilder into)
    {
        using var connection = _source.OpenConnection();
        using var list = Command(connection, ListSqlByOrder[(int)r.Order]);
        AddListFilter(list, r, cutoffMs);
        list.Parameters.AddWithValue("limit", (long)r.PageSize);
        list.Parameters.AddWithValue("offset", (long)(r.Page - 1) * r.PageSize);
        using var reader = list.ExecuteReader();
        int rows = 0;
        while (reader.Read())
        {
            ListingRow.Append(into, reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.GetString(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetString(7));
            rows++;
        }
        return rows;
    }

    public int DeleteExpired(long cutoffMs)
    {
        using var connection = _source.OpenConnection();
        using var delete = Command(connection, DeleteExpiredSql);
        delete.Parameters.AddWithValue("cutoff", cutoffMs);
        return delete.ExecuteNonQuery();
    }

    public int CountLive(long cutoffMs)
    {
        using var connection = _source.OpenConnection();
        using var count = Command(connection, CountLiveSql);
        count.Parameters.AddWithValue("cutoff", cutoffMs);
        return checked((int)(long)count.ExecuteScalar()!);
    }

    public List<StoredEntry> ReadAll()
    {
        using var connection = _source.OpenConnection();
        using var select = Command(connection, "SELECT id, region, host, name, version FROM entries ORDER BY created_ms, id");
        using var reader = select.ExecuteReader();
        var rows = new List<StoredEntry>();
        while (reader.Read()) rows.Add(new StoredEntry(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return rows;
    }

    internal static NpgsqlCommand Command(NpgsqlConnection connection, string sql, NpgsqlTransaction? transaction = null) =>
        new(sql, connection, transaction);

    public void Dispose() => _source.Dispose();
}
