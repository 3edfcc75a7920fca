using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Hedgerow.Directory;

/// <summary>
/// A token bucket per caller address, held in this process: right for a directory that one process serves.
/// IPv6 callers are counted per /64, the block one subscriber usually holds, so fresh addresses buy no extra requests.
/// </summary>
public sealed class AddressRateLimiter : IRequestLimiter
{
    private sealed class Bucket
    {
        public double Tokens;
        public long LastTicks;
    }

    private readonly ConcurrentDictionary<IPAddress, Bucket> _buckets = new();
    private readonly int _perMinute;
    private readonly TimeProvider _clock;

    public AddressRateLimiter(int perMinute, TimeProvider clock)
    {
        _perMinute = perMinute;
        _clock = clock;
    }

    public bool Enabled => _perMinute > 0;

    public int TrackedAddresses => _buckets.Count;

    public bool TryTake(IPAddress? caller)
    {
        if (_perMinute <= 0) return true;
        var key = KeyOf(caller);
        long now = _clock.GetUtcNow().UtcTicks;
        var bucket = _buckets.GetOrAdd(key, static (_, state) => new Bucket { Tokens = state.Full, LastTicks = state.Now }, (Full: (double)_perMinute, Now: now));
        lock (bucket)
        {
            double elapsedMinutes = Math.Max(0, now - bucket.LastTicks) / (double)TimeSpan.TicksPerMinute;
            bucket.Tokens = Math.Min(_perMinute, bucket.Tokens + elapsedMinutes * _perMinute);
            bucket.LastTicks = now;
            if (bucket.Tokens < 1) return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    public int Sweep()
    {
        long now = _clock.GetUtcNow().UtcTicks;
        int removed = 0;
        foreach (var (key, bucket) in _buckets)
        {
            bool full;
            lock (bucket) full = now - bucket.LastTicks >= TimeSpan.TicksPerMinute;
            if (full && _buckets.TryRemove(key, out _)) removed++;
        }
        return removed;
    }

    /// <summary>The address a caller is counted under: IPv4 as itself, IPv6 by its /64.</summary>
    internal static IPAddress KeyOf(IPAddress? caller)
    {
        if (caller == null) return IPAddress.None;
        if (caller.IsIPv4MappedToIPv6) return caller.MapToIPv4();
        if (caller.AddressFamily != AddressFamily.InterNetworkV6) return caller;
        Span<byte> bytes = stackalloc byte[16];
        caller.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }
}
