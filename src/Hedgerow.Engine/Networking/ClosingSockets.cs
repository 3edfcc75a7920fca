using System.Diagnostics;
using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// Sockets whose server has stopped but whose goodbyes are still out. A goodbye sent once and the socket closed at
/// once is one datagram, and a lossy link loses it: the client then learns of the end only by timing out, and takes
/// it for a lost connection. So each link is closed with the transport's own goodbye, which it resends until the
/// client answers, and the socket stays open a little while for that: driven with the frames, until every client
/// has answered or <see cref="FarewellSeconds"/> have passed. When the application ends, or a new server wants the
/// same port, what is left is finished at once in wall time (the only clock then running), within the same bound.
/// </summary>
internal sealed class ClosingSockets
{
    /// <summary>How long a stopped server waits for its clients to answer its goodbye; it resends it every 0.3 s meanwhile.</summary>
    public const double FarewellSeconds = 2.0;

    private readonly List<(NetManager Net, double Until)> _closing = new();
    private readonly Action<NetLogLevel, string> _transportLines;

    public ClosingSockets(Action<NetLogLevel, string> transportLines) => _transportLines = transportLines;

    public int Count => _closing.Count;

    /// <summary>Says goodbye to every client of <paramref name="net"/> with <paramref name="reason"/>, and keeps it until they answer.</summary>
    public void Add(NetManager net, NetworkError reason, double now)
    {
        using var log = TransportLog.Enter(_transportLines);
        net.DisconnectAll([(byte)reason], 0, 1);
        if (Answered(net)) net.Stop(sendDisconnectMessages: false); // no client to wait for
        else _closing.Add((net, now + FarewellSeconds));
    }

    /// <summary>One frame: what has come is read, goodbyes due again go out, and sockets done with are closed.</summary>
    public void Pump(double now, float elapsedMs)
    {
        if (_closing.Count == 0) return;
        using var log = TransportLog.Enter(_transportLines);
        for (int i = _closing.Count - 1; i >= 0; i--)
        {
            var (net, until) = _closing[i];
            net.PollEvents();
            net.ManualUpdate(elapsedMs);
            if (Answered(net) || now >= until) Close(i);
        }
    }

    /// <summary>
    /// Finishes every closing socket (only those on <paramref name="port"/> when given): within what is left of its
    /// time, in wall time, when <paramref name="wait"/>; else at once, its goodbyes sent as they stand.
    /// </summary>
    public void Finish(double now, bool wait, int? port = null)
    {
        if (_closing.Count == 0) return;
        using var log = TransportLog.Enter(_transportLines);
        for (int i = _closing.Count - 1; i >= 0; i--)
        {
            var (net, until) = _closing[i];
            if (port is int p && net.LocalPort != p) continue;
            var wall = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            while (wait && !Answered(net) && wall.Elapsed.TotalSeconds < until - now)
            {
                Thread.Sleep(10);
                long stamp = Stopwatch.GetTimestamp();
                net.PollEvents();
                net.ManualUpdate((float)Stopwatch.GetElapsedTime(last, stamp).TotalMilliseconds);
                last = stamp;
            }
            Close(i);
        }
    }

    private static bool Answered(NetManager net) => net.GetPeersCount(ConnectionState.ShutdownRequested) == 0;

    private void Close(int index)
    {
        _closing[index].Net.Stop(sendDisconnectMessages: false);
        _closing.RemoveAt(index);
    }
}
