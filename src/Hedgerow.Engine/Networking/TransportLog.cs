using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The transport's own messages (without a logger it prints them to standard output, one line per bad datagram)
/// go to the log of the network stack whose socket is being driven at that moment: every call into the transport
/// goes through a <see cref="TransportPump"/>, which says whose it is for the length of the call. The transport's
/// logger is one for the whole process, so this is installed once and only routes.
/// </summary>
internal static class TransportLog
{
    private sealed class Router : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string text = args is { Length: > 0 } ? Format(str, args) : str;
            var sink = _current ?? _last;
            sink?.Invoke(level, text);
        }
    }

    private static readonly object InstallLock = new();
    private static bool _installed;

    [ThreadStatic] private static Action<NetLogLevel, string>? _current;
    // A line from a call made outside every pump (none is expected) still reaches a log rather than the console.
    private static volatile Action<NetLogLevel, string>? _last;

    /// <summary>Lines written by the transport until the scope ends belong to <paramref name="sink"/>.</summary>
    public static Scope Enter(Action<NetLogLevel, string> sink)
    {
        if (!_installed)
            lock (InstallLock)
                if (!_installed)
                {
                    NetDebug.Logger = new Router();
                    _installed = true;
                }
        var previous = _current;
        _current = sink;
        _last = sink;
        return new Scope(previous);
    }

    public readonly struct Scope(Action<NetLogLevel, string>? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    private static string Format(string format, object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(" ", args); }
    }
}
