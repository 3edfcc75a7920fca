using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;

namespace Hedgerow;

/// <summary>
/// The dedicated server's figures for its operator, every few seconds of real time (`--frame-report`): how long its
/// frames' work took (median, 99th percentile, longest; a frame has a sixtieth of a second), and the traffic per
/// remote client each way over the same stretch, transport headers, acknowledgements and resends included.
/// </summary>
public sealed class ServerFrameReport(Application app, double everySeconds)
{
    public const string LogPrefix = "[Server] ";

    private readonly FrameTimes _frames = new();
    private double _since = double.NaN;
    private NetworkServer? _server;
    private long _sent, _received;

    /// <summary>One frame's work took <paramref name="stepSeconds"/>; <paramref name="now"/> is the wall clock in seconds.</summary>
    public void Add(double stepSeconds, double now)
    {
        if (double.IsNaN(_since)) Restart(now);
        _frames.Add(stepSeconds, 0, 0);
        if (now - _since < everySeconds) return;
        var frames = _frames.TakeSummary();
        var server = NetworkSystem.Peek(app)?.Server;
        int clients = server?.Connections.Count(c => !c.IsLocal) ?? 0;
        int soldiers = Hedgerow.Game.Networking.PlayersManager.For(app).Count, bots = Hedgerow.Game.Bots.NpcManager.For(app).Count;
        // A new match is a new server, whose counts start again.
        bool same = server != null && server == _server;
        double seconds = now - _since;
        double down = same && clients > 0 ? (server!.BytesSent - _sent) / seconds / clients : 0;
        double up = same && clients > 0 ? (server!.BytesReceived - _received) / seconds / clients : 0;
        app.Log.Info(LogPrefix + string.Create(CultureInfo.InvariantCulture,
            $"{frames.Frames} frames: median {frames.MedianFrameSeconds * 1000:0.00} ms, 99th percentile {frames.Percentile99FrameSeconds * 1000:0.00} ms, " +
            $"longest {frames.LongestFrameSeconds * 1000:0.00} ms; {soldiers} soldiers, {bots} bots, {clients} clients, per client down {down:0} B/s, up {up:0} B/s"));
        Restart(now);
    }

    private void Restart(double now)
    {
        _since = now;
        _server = NetworkSystem.Peek(app)?.Server;
        _sent = _server?.BytesSent ?? 0;
        _received = _server?.BytesReceived ?? 0;
    }
}
