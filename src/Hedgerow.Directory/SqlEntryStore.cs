using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Hedgerow.Directory;

/// <summary>
/// The directory's operations, written once for both databases. Every statement is a constant text with parameters;
/// what a request may choose reaches SQL only as a parameter (filter, search) or as the choice of one of the fixed
/// statements (order), never as text. A database supplies only what its dialect spells differently: how a listing
/// compares and orders text, and how one owner's creates are kept apart.
/// </summary>
public abstract class SqlEntryStore : IEntryStore
{
    // A server that starts a new match registers again from the same address and port: its old entry is stale.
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

    private const string ListColumns = "SELECT id, name, host, port, region, players, max_players, version FROM entries ";
    private const string ListPage = " LIMIT @limit OFFSET @offset";
    private const string DeleteExpiredSql = "DELETE FROM entries WHERE updated_ms < @cutoff";
    private const string CountLiveSql = "SELECT COUNT(*) FROM entries WHERE updated_ms >= @cutoff";
    private const string ReadAllSql = "SELECT id, region, host, name, version FROM entries ORDER BY created_ms, id";

    private readonly string _listCountSql;
    private readonly string[] _listSqlByOrder;
    private readonly string? _lockOwnerSql;

    /// <param name="listWhere">The listing's WHERE clause over @cutoff, @filter, @filter_value and @search.</param>
    /// <param name="orderByOrder">One ORDER BY clause per <see cref="ListOrder"/>, in its order, each along an index.</param>
    /// <param name="lockOwnerSql">
    /// A statement over @owner that holds back this owner's other creates until the transaction ends, where the
    /// database's transactions do not already (null: they do).
    /// </param>
    protected SqlEntryStore(string listWhere, IReadOnlyList<string> orderByOrder, string? lockOwnerSql)
    {
        if (orderByOrder.Count != Enum.GetValues<ListOrder>().Length) throw new ArgumentException("one ORDER BY per listing order", nameof(orderByOrder));
        _listCountSql = "SELECT COUNT(*) FROM entries " + listWhere;
        _listSqlByOrder = orderByOrder.Select(order => ListColumns + listWhere + " " + order + ListPage).ToArray();
        _lockOwnerSql = lockOwnerSql;
    }

    public abstract string Description { get; }

    /// <summary>A pooled connection, open and ready.</summary>
    protected abstract DbConnection Open();

    public CreateOutcome Create(CreateEntryRequest r, string owner, long nowMs, long cutoffMs, int maxPerOwner, out int id)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        // One owner's creates run one at a time, also across processes, so the count of its live entries is exact.
        if (_lockOwnerSql != null) Execute(connection, transaction, _lockOwnerSql, ("owner", owner));
        Execute(connection, transaction, DeleteReplacedSql, ("owner", owner), ("host", r.Host), ("port", r.Port));
        if (maxPerOwner > 0 && Count(connection, transaction, CountOwnedSql, ("owner", owner), ("cutoff", cutoffMs)) >= maxPerOwner)
        {
            transaction.Rollback();
            id = 0;
            return CreateOutcome.TooManyEntries;
        }
        using var insert = Command(connection, transaction, InsertSql,
            ("id", 0), ("owner", owner), ("region", r.Region), ("host", r.Host), ("port", r.Port), ("has_password", r.HasPassword ? 1 : 0),
            ("name", r.Name), ("players", r.Players), ("max_players", r.MaxPlayers), ("version", r.Version), ("now", nowMs));
        do
        {
            // Entry numbers are random so that nobody can walk the table updating other servers' entries; a taken one is drawn again.
            id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            insert.Parameters["id"].Value = id;
        }
        while (insert.ExecuteNonQuery() == 0);
        transaction.Commit();
        return CreateOutcome.Created;
    }

    public bool Update(int id, string owner, int players, int maxPlayers, long nowMs, long cutoffMs)
    {
        using var connection = Open();
        return Execute(connection, null, UpdateSql, ("id", id), ("owner", owner), ("players", players), ("max_players", maxPlayers),
            ("now", nowMs), ("cutoff", cutoffMs)) == 1;
    }

    public int CountListing(ListRequest r, long cutoffMs)
    {
        using var connection = Open();
        return Count(connection, null, _listCountSql, ListFilter(r, cutoffMs));
    }

    public int WriteListing(ListRequest r, long cutoffMs, StringBuilder into)
    {
        using var connection = Open();
        using var list = Command(connection, null, _listSqlByOrder[(int)r.Order],
            [.. ListFilter(r, cutoffMs), ("limit", (long)r.PageSize), ("offset", (long)(r.Page - 1) * r.PageSize)]);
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

    private static (string, object)[] ListFilter(ListRequest r, long cutoffMs) =>
        [("cutoff", cutoffMs), ("filter", (int)r.Filter), ("filter_value", r.FilterValue), ("search", r.Search)];

    public int DeleteExpired(long cutoffMs)
    {
        using var connection = Open();
        return Execute(connection, null, DeleteExpiredSql, ("cutoff", cutoffMs));
    }

    public int CountLive(long cutoffMs)
    {
        using var connection = Open();
        return Count(connection, null, CountLiveSql, ("cutoff", cutoffMs));
    }

    public List<StoredEntry> ReadAll()
    {
        using var connection = Open();
        using var select = Command(connection, null, ReadAllSql);
        using var reader = select.ExecuteReader();
        var rows = new List<StoredEntry>();
        while (reader.Read()) rows.Add(new StoredEntry(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return rows;
    }

    /// <summary>A command with its parameters, named without the '@' both databases put before them in the text.</summary>
    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    internal static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    internal static int Count(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public abstract void Dispose();
}
