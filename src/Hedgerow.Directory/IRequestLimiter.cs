using System.Net;

namespace Hedgerow.Directory;

/// <summary>How many requests each caller address may make: a burst of the minute's allowance, refilled evenly over the minute.</summary>
public interface IRequestLimiter
{
    bool Enabled { get; }

    /// <summary>Addresses the limit holds a bucket for (until a sweep forgets the full ones).</summary>
    int TrackedAddresses { get; }

    /// <summary>Takes one request from the caller's allowance; false when it has none left.</summary>
    bool TryTake(IPAddress? caller);

    /// <summary>Forgets addresses whose bucket has filled up again: they are as if never seen.</summary>
    int Sweep();
}
