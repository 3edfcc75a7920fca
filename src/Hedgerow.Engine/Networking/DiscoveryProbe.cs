using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>A game that answered a discovery request, and how long its answer took.</summary>
public sealed record DiscoveredGame(IPEndPoint EndPoint, DiscoveryInfo Info, int PingMs);

/// <summary>
/// Asks servers which game they run, on a socket of its own (no link, so the packet layer passes only discovery
/// datagrams), and times each answer. An answer counts only from an address asked, with the nonce it was asked with,
/// within <see cref="AnswerTimeoutSeconds"/>; a broadcast's answers come from anywhere but must carry its nonce.
/// The round trip is timed by the wall clock: it is a measurement of the network, not a decision of the game.
/// Driven from the main thread by <see cref="Update"/>.
/// </summary>
public sealed class DiscoveryProbe : IDisposable
{
    public const double AnswerTimeoutSeconds = 2.0;

    // One question in flight per address: asking again before the answer or its time-out is not sent.
    private readonly Dictionary<IPEndPoint, (ulong Nonce, long SentAt)> _pending = new();
    private readonly Dictionary<ulong, long> _broadcasts = new();
    private readonly List<IPEndPoint> _expired = new();
    private readonly TransportPump _pump;
    private readonly Listener _listener;

    public DiscoveryProbe(NetworkSystem system)
    {
        _pump = new TransportPump { TransportLines = system.TransportLine };
        _listener = new Listener(this);
        var net = _pump.Open(_listener, system.Settings, discovery: true);
        bool started;
        try
        {
            using var log = _pump.EnterLog();
            started = net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
        }
        catch (SocketException) { started = false; }
        if (!started)
        {
            _pump.Abandon();
            system.Warning("[Network] cannot open a socket to look for games nearby");
        }
    }

    /// <summary>Answers, in the order they came.</summary>
    public event Action<DiscoveredGame>? Found;

    public bool IsOpen => _pump.Net != null;

    /// <summary>Asks one server; false when a question to it is still in flight (or the probe has no socket).</summary>
    public bool Ask(IPEndPoint endPoint)
    {
        var net = _pump.Net;
        if (net == null || _pending.ContainsKey(endPoint)) return false;
        ulong nonce = NewNonce();
        using (_pump.EnterLog())
            if (!net.SendUnconnectedMessage(DiscoveryText.WriteRequest(nonce), endPoint)) return false;
        _pending[endPoint] = (nonce, Stopwatch.GetTimestamp());
        return true;
    }

    /// <summary>Asks every server on the local network at this port.</summary>
    public bool AskBroadcast(int port)
    {
        var net = _pump.Net;
        if (net == null) return false;
        ulong nonce = NewNonce();
        using (_pump.EnterLog())
            if (!net.SendBroadcast(DiscoveryText.WriteRequest(nonce), port)) return false;
        _broadcasts[nonce] = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>Reads the answers that came and sends what is due; forgets questions past their time-out.</summary>
    public void Update(float elapsedMs)
    {
        _pump.Poll();
        _pump.Flush(elapsedMs);
        long now = Stopwatch.GetTimestamp();
        foreach (var (endPoint, question) in _pending)
            if (Stopwatch.GetElapsedTime(question.SentAt, now).TotalSeconds > AnswerTimeoutSeconds) _expired.Add(endPoint);
        foreach (var endPoint in _expired) _pending.Remove(endPoint);
        _expired.Clear();
        foreach (var (nonce, sentAt) in _broadcasts.ToList())
            if (Stopwatch.GetElapsedTime(sentAt, now).TotalSeconds > AnswerTimeoutSeconds) _broadcasts.Remove(nonce);
    }

    public void Dispose() => _pump.Close();

    private void Receive(IPEndPoint from, ReadOnlySpan<byte> payload)
    {
        if (!DiscoveryText.TryReadAnswer(payload, out ulong nonce, out var info)) return;
        var key = from.Address.IsIPv4MappedToIPv6 ? new IPEndPoint(from.Address.MapToIPv4(), from.Port) : from;
        long sentAt;
        if (_pending.TryGetValue(key, out var question) && question.Nonce == nonce)
        {
            sentAt = question.SentAt;
            _pending.Remove(key);
        }
        else if (!_broadcasts.TryGetValue(nonce, out sentAt)) return;
        var elapsed = Stopwatch.GetElapsedTime(sentAt);
        // An answer read long after it came (the probe was not driven for a while) would show a ping it never had.
        if (elapsed.TotalSeconds > AnswerTimeoutSeconds) return;
        int ping = (int)Math.Round(elapsed.TotalMilliseconds);
        Found?.Invoke(new DiscoveredGame(key, info, ping));
    }

    private static ulong NewNonce()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToUInt64(bytes);
    }

    private sealed class Listener(DiscoveryProbe probe) : INetEventListener
    {
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            try { probe.Receive(remoteEndPoint, reader.GetRemainingBytesSpan()); }
            finally { reader.Recycle(); }
        }

        // The probe makes no links: a connect request to it is refused, and nothing else can reach it.
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => reader.Recycle();
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
