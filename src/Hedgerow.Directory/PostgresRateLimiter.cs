using System.Net;
using Npgsql;

namespace Hedgerow.Directory;

/// <summary>
/// The request-rate limit of a directory that several processes serve: each address's token bucket is a row of the
/// shared database, taken from in one statement, so an address has one allowance however many processes it calls.
/// Each process reads its own clock; processes on different machines should keep them in step (NTP), or a caller
/// gains or loses the skew's worth of refill.
/// </summary>
public sealed class PostgresRateLimiter : IRequestLimiter
{
    // The refill is worked out from the stored time, so a refused request need not write anything.
    private const string TakeSql = """
        INSERT INTO request_buckets AS b (address, tokens, last_ms) VALUES (@address, @full - 1, @now)
        ON CONFLICT (address) DO UPDATE
        SET tokens = LEAST(@full, b.tokens + GREATEST(0, @now - b.last_ms) * @full / 60000.0) - 1,
            last_ms = GREATEST(b.last_ms, @now)
        WHERE LEAST(@full, b.tokens + GREATEST(0, @now - b.last_ms) * @full / 60000.0) >= 1
        """;

    private readonly NpgsqlDataSource _source;
    private readonly int _perMinute;
    private readonly TimeProvider _clock;

    public PostgresRateLimiter(NpgsqlDataSource source, int perMinute, TimeProvider clock)
    {
        _source = source;
        _perMinute = perMinute;
        _clock = clock;
    }

    public bool Enabled => _perMinute > 0;

    public int TrackedAddresses
    {
        get
        {
            using var connection = _source.OpenConnection();
            return SqlEntryStore.Count(connection, null, "SELECT COUNT(*) FROM request_buckets");
        }
    }

    public bool TryTake(IPAddress? caller)
    {
        if (_perMinute <= 0) return true;
        using var connection = _source.OpenConnection();
        return SqlEntryStore.Execute(connection, null, TakeSql,
            ("address", AddressRateLimiter.KeyOf(caller).ToString()), ("full", (double)_perMinute), ("now", Now())) == 1;
    }

    public int Sweep()
    {
        using var connection = _source.OpenConnection();
        return SqlEntryStore.Execute(connection, null, "DELETE FROM request_buckets WHERE last_ms <= @since", ("since", Now() - 60_000));
    }

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();
}
