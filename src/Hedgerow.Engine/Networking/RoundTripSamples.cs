namespace Hedgerow.Engine.Networking;

/// <summary>
/// The last few round trips measured to one place, and their median: a lost question gives no sample at all, and
/// one slow answer among them (a resend, a stall) moves the median by one place rather than the figure shown.
/// </summary>
public sealed class RoundTripSamples
{
    public const int DefaultWindow = 9;

    private readonly int[] _samples;
    private readonly int[] _sorted;
    private int _next;

    public RoundTripSamples(int window = DefaultWindow)
    {
        if (window < 1) throw new ArgumentOutOfRangeException(nameof(window), "a window holds one sample at least");
        _samples = new int[window];
        _sorted = new int[window];
    }

    /// <summary>Samples held, up to the window.</summary>
    public int Count { get; private set; }

    /// <summary>The last sample added.</summary>
    public int Last { get; private set; }

    /// <summary>Adds one round trip in milliseconds; the oldest leaves once the window is full.</summary>
    public void Add(int milliseconds)
    {
        int ms = Math.Max(0, milliseconds);
        _samples[_next] = ms;
        _next = (_next + 1) % _samples.Length;
        if (Count < _samples.Length) Count++;
        Last = ms;
    }

    /// <summary>The median of the samples held (the lower middle one of an even count), or 0 without any.</summary>
    public int Median
    {
        get
        {
            if (Count == 0) return 0;
            var sorted = _sorted.AsSpan(0, Count);
            _samples.AsSpan(0, Count).CopyTo(sorted);
            sorted.Sort();
            return sorted[(Count - 1) / 2];
        }
    }

    public void Clear()
    {
        Count = 0;
        _next = 0;
        Last = 0;
    }
}
