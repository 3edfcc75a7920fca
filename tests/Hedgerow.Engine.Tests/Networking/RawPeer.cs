/*
 * Wraps a LiteNetLib manager in manual mode, so tests decide when traffic moves. Call either
 * Connect or Listen once, then Step repeatedly; the listener callbacks fill Peer, Connected,
 * Received and the disconnect state, which tests poll. Both roles share a LinkSecretLayer, which
 * must hold the link's secret for the remote endpoint before the connection is made or accepted.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

/// <summary>
/// A bare transport peer that speaks the layer's framing by hand: as a client it sends whatever bytes a test
/// wants to a real server; as a server it feeds a real client messages in any order.
/// </summary>
public sealed class RawPeer : INetEventListener, IDisposable
{
    private readonly NetManager _net;
    private readonly LinkSecretLayer _layer = new();

    public RawPeer()
    {
        // Three channels cover the numbers 0 to 2 that Send accepts. AutoRecycle takes each reader
        // back after its callback, so received bytes have to be copied out there.
        _net = new NetManager(this, _layer) { ChannelsCount = 3, AutoRecycle = true };
    }

    public NetPeer? Peer { get; private set; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public byte? DisconnectCode { get; private set; }
    public List<byte[]> Received { get; } = new();
    public int Port => _net.LocalPort;

    public void Connect(int port)
    {
        _net.StartInManualMode(0);
        var server = new IPEndPoint(IPAddress.Loopback, port);
        byte[] secret = LinkSecretLayer.NewSecret();
        // The secret is stored under the server's endpoint before Connect, so the layer already
        // has it when the first packets of the link pass through.
        _layer.Keep(server, secret);
        var request = new LiteNetLib.Utils.NetDataWriter();
        LinkSecretLayer.WriteConnectData(request, "Hedgerow/2", secret);
        Peer = _net.Connect(server, request);
    }

    public void Listen() => _net.StartInManualMode(0);

    /// <summary>
    /// Peer is null on a listening side until a client has connected, so wait for Connected first.
    /// Channel 2 is sequenced and may lose messages; the others arrive complete and in order, but
    /// with no order between channels.
    /// </summary>
    public void Send(byte[] message, int channel = 0) =>
        Peer!.Send(message, (byte)channel, channel == 2 ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);

    /// <summary>
    /// Manual mode runs no background thread, so nothing is received or sent on time without this.
    /// The update takes milliseconds: 1000 / 60 is about 16.7, one frame.
    /// </summary>
    public void Step()
    {
        _net.PollEvents();
        _net.ManualUpdate(1000f / 60f);
    }

    public void Dispose() => _net.Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // The key is compared only if the data could be read. For a good request the secret is
        // stored before Accept, so the reply already finds it.
        if (!LinkSecretLayer.TryReadConnectData(request.Data, out string key, out byte[] secret) || key != "Hedgerow/2")
        {
            request.Reject();
            return;
        }
        _layer.Keep(request.RemoteEndPoint, secret);
        request.Accept();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        Peer = peer;
        Connected = true;
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Disconnected = true;
        // Only a disconnect that carries data has a code; otherwise DisconnectCode stays null.
        if (info.AdditionalData.AvailableBytes > 0) DisconnectCode = info.AdditionalData.GetByte();
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        Received.Add(reader.GetRemainingBytes());

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
