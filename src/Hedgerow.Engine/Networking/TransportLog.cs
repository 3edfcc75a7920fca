using Hedgerow.Engine.Diagnostics;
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

    /// <summary>
    /// One line for the log of what the transport wrote: a failure it reports with a whole exception (a send the
    /// system refused, say when the route to a peer vanishes) as the exception's kind and message, without the
    /// namespace or the stack trace; any other text up to its first line break.
    /// </summary>
    public static string OneLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        string first = (end >= 0 ? text[..end] : text).Trim();
        // "[S] System.Net.Sockets.SocketException (13): Permission denied" -> "[S] SocketException (13): Permission denied"
        int exception = first.IndexOf("Exception", StringComparison.Ordinal);
        if (exception > 0)
        {
            int nameStart = first.LastIndexOf(' ', exception) + 1;
            int lastDot = first.LastIndexOf('.', exception);
            if (lastDot >= nameStart) first = first[..nameStart] + first[(lastDot + 1)..];
        }
        return LogText.OneLine(first);
    }

    private static string Format(string format, object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(" ", args); }
    }
}
