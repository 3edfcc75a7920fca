namespace Hedgerow.Engine.Diagnostics;

/// <summary>
/// Lines of one kind from one sender, summarised: the first of a window goes to the log as it is, the rest are only
/// counted, and when the window closes one line says how many more there were. A hostile sender can then make a
/// few lines a window, not one per datagram. Time is the caller's clock, in seconds.
/// </summary>
public sealed class LogSummary
{
    private sealed class Window
    {
        public double OpenedAt;
        public int Suppressed;
        public LogLevel Level;
        public string First = "";
    }

    // Senders a flood may forge by the thousand share one window past this many, so the summary stays small.
    private const int MaxWindows = 512;
    private const string OtherSenders = "other senders";

    private readonly Logger _log;
    private readonly Dictionary<(string Sender, string Kind), Window> _open = new();
    private readonly List<(string, string)> _closing = new();

    public LogSummary(Logger log, double windowSeconds = 10)
    {
        _log = log;
        WindowSeconds = windowSeconds;
    }

    public double WindowSeconds { get; }

    /// <summary>Windows still open (one per sender and kind that spoke in the last window).</summary>
    public int OpenWindows => _open.Count;

    /// <summary>Logs <paramref name="text"/> if it is the first of its kind from this sender in the window; true if it was logged.</summary>
    public bool Report(LogLevel level, string sender, string kind, string text, double now)
    {
        var key = (sender, kind);
        if (_open.Count >= MaxWindows && !_open.ContainsKey(key)) key = (OtherSenders, kind);
        if (_open.TryGetValue(key, out var window))
        {
            window.Suppressed++;
            return false;
        }
        _open[key] = new Window { OpenedAt = now, Level = level, First = text };
        _log.Write(level, text);
        return true;
    }

    /// <summary>Closes the windows that have run their time, each with its count if anything was held back.</summary>
    public void Flush(double now)
    {
        if (_open.Count == 0) return;
        foreach (var (key, window) in _open)
            if (now - window.OpenedAt >= WindowSeconds) _closing.Add(key);
        foreach (var key in _closing) Close(key, now);
        _closing.Clear();
    }

    private void Close((string Sender, string Kind) key, double now)
    {
        var window = _open[key];
        _open.Remove(key);
        if (window.Suppressed == 0) return;
        string first = window.First.Length > 160 ? window.First[..160] + "…" : window.First;
        _log.Write(window.Level,
            $"{window.Suppressed} more like this from {key.Sender} in {Math.Max(0, now - window.OpenedAt):0.#} s, not logged one by one: {first}");
    }
}
