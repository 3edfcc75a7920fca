using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// One side's UDP socket as the frame drives it: events polled at the start of the frame, resends and time-outs at
/// its end. A notification handled inside either loop may stop networking; closing the socket there would pull it
/// from under the loop, so the close waits until the loop has returned. Every datagram passes the
/// <see cref="LinkSecretLayer"/>, and what the transport itself says while the pump drives it goes to
/// <see cref="TransportLines"/>.
/// </summary>
internal sealed class TransportPump
{
    private bool _insideLoop;
    private bool _closeWhenOut;

    /// <summary>The transport's own messages while this pump drives it.</summary>
    public Action<NetLogLevel, string> TransportLines { get; init; } = static (_, _) => { };

    /// <summary>The secrets of this socket's links.</summary>
    public LinkSecretLayer Layer { get; private set; } = new();

    /// <summary>Lines the transport writes until the scope ends are this pump's (for calls made outside its loops).</summary>
    public TransportLog.Scope EnterLog() => TransportLog.Enter(TransportLines);

    /// <summary>The open socket, or null when this side has none.</summary>
    public NetManager? Net { get; private set; }

    /// <summary>Runs after the socket has been closed.</summary>
    public Action? Closed { get; init; }

    /// <summary>
    /// Makes (but does not start) a socket with the stack's channels, time-out and statistics; with
    /// <paramref name="discovery"/> it also takes discovery datagrams.
    /// </summary>
    public NetManager Open(INetEventListener listener, NetworkSettings settings, int packetPoolSize = 0, bool discovery = false)
    {
        Layer = new LinkSecretLayer();
        var net = new NetManager(listener, Layer)
        {
            ChannelsCount = NetworkChannels.Count,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = false,
            EnableStatistics = true,
            // Messages outside a link are discovery datagrams only (the layer drops any other), and only on sockets that
            // ask or answer them.
            UnconnectedMessagesEnabled = discovery,
            BroadcastReceiveEnabled = discovery,
        };
        if (packetPoolSize > 0) net.PacketPoolSize = packetPoolSize;
        Net = net;
        return net;
    }

    /// <summary>Forgets a socket that never started (it has nothing to send a goodbye on).</summary>
    public void Abandon()
    {
        using var log = EnterLog();
        Net?.Stop();
        Net = null;
    }

    /// <summary>Handles what has arrived. Returns false when the socket was closed by a notification.</summary>
    public bool Poll() => Run(update: false, 0f);

    /// <summary>Sends what is due and finds time-outs. Returns false when the socket was closed by a notification.</summary>
    public bool Flush(float elapsedMs) => Run(update: true, elapsedMs);

    /// <summary>
    /// Hands the open socket over (null when there is none) and forgets it, without closing it: its links' goodbyes
    /// are then the taker's. Safe inside a loop: the loop finishes on the socket it started with.
    /// </summary>
    public NetManager? Detach()
    {
        var net = Net;
        Net = null;
        _closeWhenOut = false;
        return net;
    }

    /// <summary>Closes the socket with goodbyes now, or as soon as the loop running now returns.</summary>
    public void Close()
    {
        if (_insideLoop) _closeWhenOut = true;
        else CloseNow();
    }

    private bool Run(bool update, float elapsedMs)
    {
        var net = Net;
        if (net != null)
        {
            _insideLoop = true;
            using var log = EnterLog();
            try
            {
                if (update) net.ManualUpdate(elapsedMs);
                else net.PollEvents();
            }
            finally { _insideLoop = false; }
        }
        if (!_closeWhenOut) return true;
        _closeWhenOut = false;
        CloseNow();
        return false;
    }

    private void CloseNow()
    {
        using (EnterLog()) Net?.Stop(sendDisconnectMessages: true);
        Net = null;
        Closed?.Invoke();
    }
}
