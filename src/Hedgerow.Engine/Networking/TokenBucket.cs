namespace Hedgerow.Engine.Networking;

/// <summary>A rate limit: fills at a rate up to a burst, and each thing let through takes one. Time in seconds.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private double _filledAt;
    private bool _started;

    public bool TryTake(double now, double perSecond, int burst)
    {
        if (!_started)
        {
            _started = true;
            _tokens = burst;
            _filledAt = now;
        }
        _tokens = Math.Min(burst, _tokens + Math.Max(0, now - _filledAt) * perSecond);
        _filledAt = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
