using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Networking;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// A hostile client of the tests' own: it speaks the transport and the game's framing directly (no game behind it)
/// and sends whatever a test asks, from any loopback address, so a server can be tried as a modified client would.
/// </summary>
public sealed class HostileLink : INetEventListener, IDisposable
{
    private readonly NetManager _net;
    private readonly LinkSecretLayer _layer = new();
    private readonly IPAddress _from;
    private readonly NetworkWriter _writer = new(512);

    /// <param name="from">The loopback address to send from (any of 127.0.0.0/8), so tests can play many machines.</param>
    public HostileLink(IPAddress? from = null)
    {
        _from = from ?? IPAddress.Loopback;
        _net = new NetManager(this, _layer) { ChannelsCount = NetworkChannels.Count, AutoRecycle = true, IPv6Enabled = false };
    }

    public NetPeer? Peer { get; private set; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public DisconnectReason? Reason { get; private set; }
    public int LocalPort => _net.LocalPort;

    /// <summary>The instance id of the player object the server made for this link, once its spawn has arrived.</summary>
    public uint? OwnNetId { get; private set; }

    /// <summary>Kinds of the messages the server sent, in order.</summary>
    public List<MessageKind> Received { get; } = new();

    public void Connect(int port)
    {
        if (!_net.IsRunning && !_net.StartInManualMode(_from, IPAddress.IPv6Any, 0)) throw new InvalidOperationException("no socket on " + _from);
        var server = new IPEndPoint(IPAddress.Loopback, port);
        byte[] secret = LinkSecretLayer.NewSecret();
        _layer.Keep(server, secret);
        var request = new NetDataWriter();
        LinkSecretLayer.WriteConnectData(request, new NetworkSettings().ConnectionKey, secret);
        Connected = Disconnected = false;
        Reason = null;
        OwnNetId = null;
        Peer = _net.Connect(server, request);
    }

    public void Step(float seconds = 1f / 60f)
    {
        _net.PollEvents();
        _net.ManualUpdate(seconds * 1000f);
    }

    public void Ready() => Send(w => w.WriteByte((byte)MessageKind.Ready));

    /// <summary>The add-player request as the game's client makes it, under any controller id.</summary>
    public void AddPlayer(int controllerId, int chosenClass = 0) => Send(w =>
    {
        var extra = new NetworkWriter(16);
        extra.WritePackedInt32(chosenClass);
        extra.WriteString("");
        w.WriteByte((byte)MessageKind.AddPlayer);
        w.WritePackedInt32(controllerId);
        w.WriteBytesWithLength(extra.Span);
    });

    /// <summary>A command on an object, with its arguments written by <paramref name="arguments"/>.</summary>
    public void Command(uint callId, uint netId, Action<NetworkWriter> arguments, int channel = NetworkChannels.Default) => Send(w =>
    {
        w.WriteByte((byte)MessageKind.Command);
        w.WriteUInt32(callId);
        w.WritePackedUInt32(netId);
        arguments(w);
    }, channel);

    private void Send(Action<NetworkWriter> write, int channel = NetworkChannels.Default)
    {
        if (Peer == null || !Connected) return;
        _writer.Reset();
        write(_writer);
        Peer.Send(_writer.Span, (byte)channel, channel == NetworkChannels.Poses ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect() => Peer?.Disconnect();

    public void Dispose() => _net.Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnPeerConnected(NetPeer peer) => Connected = true;

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Connected = false;
        Disconnected = true;
        Reason = info.Reason;
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var bytes = reader.GetRemainingBytesSpan();
        if (bytes.Length == 0) return;
        var kind = (MessageKind)bytes[0];
        Received.Add(kind);
        if (kind != MessageKind.Spawn) return;
        var r = new NetworkReader(bytes[1..]);
        uint netId = r.ReadPackedUInt32();
        r.ReadUInt32();
        bool local = (r.ReadByte() & 1) != 0;
        if (local) OwnNetId = netId;
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
