namespace Hedgerow.Engine.Networking;

/// <summary>
/// A client's own pings to its server: a numbered ping a second, each answered at once, timed on the application's
/// unscaled clock from the frame it went out to the frame its answer was read. The transport's own figure counts a
/// ping whose answer is lost as a round trip as long as the time to its next ping (a second), so a lossy link reads
/// several times its real delay; here a lost ping or answer is simply no sample, and the figure shown is the median
/// of the last few (<see cref="RoundTripSamples"/>).
/// </summary>
internal sealed class LinkPing
{
    public const double IntervalSeconds = 1.0;

    /// <summary>An answer later than this is not a round trip worth keeping: the link stalled rather than lagged.</summary>
    public const double LongestSampleSeconds = 10.0;

    private const int Remembered = 16;

    private readonly (uint Number, double SentAt)[] _sent = new (uint, double)[Remembered];
    private uint _number;
    private double _nextAt = double.NegativeInfinity;

    /// <summary>The next ping's number when one is due at <paramref name="now"/> (seconds); it counts as sent.</summary>
    public bool TryNext(double now, out uint number)
    {
        number = 0;
        if (now < _nextAt) return false;
        _nextAt = now + IntervalSeconds;
        number = ++_number;
        _sent[number % Remembered] = (number, now);
        return true;
    }

    /// <summary>An answer to ping <paramref name="number"/> read at <paramref name="now"/>: its round trip in milliseconds, once.</summary>
    public bool TryAnswer(uint number, double now, out int milliseconds)
    {
        milliseconds = 0;
        ref var sent = ref _sent[number % Remembered];
        if (sent.Number != number || number == 0) return false; // never asked, long forgotten, or answered already
        double seconds = now - sent.SentAt;
        sent = default;
        if (seconds < 0 || seconds > LongestSampleSeconds) return false;
        milliseconds = (int)Math.Round(seconds * 1000);
        return true;
    }
}
