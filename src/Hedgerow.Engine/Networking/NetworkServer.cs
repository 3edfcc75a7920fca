using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Core;
using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The server side of an application's network stack: accepts clients over UDP (and the host's own client in
/// process), owns instance ids, spawns and destroys networked objects on every ready client, runs commands from
/// the connection that owns their object and sends client remote calls. A connection receives nothing but its
/// scene change until it is ready. Every message from a peer is checked; a bad one is dropped and logged.
/// </summary>
public sealed partial class NetworkServer : INetEventListener
{
    private readonly NetworkSystem _system;
    private readonly IServerCallbacks _callbacks;
    private readonly Dictionary<int, NetworkConnection> _byPeerId = new();
    private readonly List<NetworkConnection> _connections = new();
    private readonly List<NetworkIdentity> _ordered = new();
    private readonly NetworkWriter _writer = new(256);
    private readonly TransportPump _pump;
    private uint _nextNetId = 1;
    private int _nextConnectionId = 1;
    private int _maxConnections;

    internal NetworkServer(NetworkSystem system, IServerCallbacks callbacks)
    {
        _system = system;
        _callbacks = callbacks;
        _pump = new TransportPump { TransportLines = system.TransportLine };
    }

    private Application App => _system.App;
    private NetworkSettings Settings => _system.Settings;

    public bool Active { get; private set; }

    /// <summary>The UDP port in use (the one picked by the system when 0 was asked for).</summary>
    public int Port => _pump.Net?.LocalPort ?? 0;

    /// <summary>The scene every client is told to load.</summary>
    public string NetworkSceneName { get; private set; } = "";

    /// <summary>The host's own client's connection, when hosting.</summary>
    public NetworkConnection? LocalConnection { get; private set; }

    /// <summary>Every connection: the local one first when hosting, then the remote ones in joining order.</summary>
    public IReadOnlyList<NetworkConnection> Connections => _connections;

    /// <summary>
    /// Transport totals, which read 0 while the pump has no transport. The host's own client is
    /// linked without a peer, so its calls are not in them.
    /// </summary>
    public long BytesSent => _pump.Net?.Statistics.BytesSent ?? 0;
    public long BytesReceived => _pump.Net?.Statistics.BytesReceived ?? 0;
    public long PacketsSent => _pump.Net?.Statistics.PacketsSent ?? 0;

    /// <summary>Messages sent to remote connections (each message counted once per connection).</summary>
    public long MessagesSent { get; private set; }

    // ---- starting and stopping ----

    internal bool Listen(int port, int maxConnections, string sceneName)
    {
        _maxConnections = Math.Max(0, maxConnections);
        NetworkSceneName = sceneName ?? "";
        // The last server on this port may still be waiting for its clients to answer its goodbye.
        if (port != 0) _system.Closing.Finish(App.Time.UnscaledTimeAsDouble, wait: true, port);
        var net = _pump.Open(this, Settings, packetPoolSize: 4096, discovery: true);
        _pump.Layer.Refused = OnForgedDatagram;
        bool started;
        try
        {
            using var log = _pump.EnterLog();
            started = net.StartInManualMode(port);
        }
        catch (SocketException e)
        {
            _system.Error($"Cannot listen on port {port}: {e.Message}");
            started = false;
        }
        if (!started)
        {
            _pump.Abandon();
            return false;
        }
        Active = true;
        return true;
    }

    /// <summary>The host's own client, linked in process with no socket.</summary>
    internal NetworkConnection AddLocalConnection()
    {
        // With a null peer, SendTo and Kick do nothing for this connection; spawns and calls reach
        // the host's client directly instead.
        LocalConnection = new NetworkConnection(0, NetworkConnection.LocalAddress, null, null);
        _connections.Insert(0, LocalConnection);
        _callbacks.ServerConnect(LocalConnection);
        return LocalConnection;
    }

    /// <summary>Stops serving; every client is told <paramref name="farewell"/>, a goodbye resent until it answers (for a short while).</summary>
    internal void Stop(NetworkError farewell = NetworkError.ServerStopped)
    {
        Active = false;
        if (_pump.Detach() is { } net) _system.Closing.Add(net, farewell, App.Time.UnscaledTimeAsDouble);
        foreach (var conn in _connections)
        {
            conn.IsConnected = false;
            conn.IsReady = false;
        }
        _connections.Clear();
        _byPeerId.Clear();
        LocalConnection = null;
        // Objects made at run time end with the server; scene objects stay and can be spawned again.
        _ordered.Clear();
        _ordered.AddRange(_system.Spawned.Values);
        foreach (var identity in _ordered)
        {
            if (!identity.IsServer) continue;
            _system.Spawned.Remove(identity.NetId);
            bool runtime = identity.SceneId == 0;
            identity.Reset();
            if (runtime && !identity.IsDestroyed) App.Destroy(identity.GameObject);
        }
        _ordered.Clear();
        if (_system.Server == this) _system.Server = null;
    }

    internal void Poll() => _pump.Poll();

    internal void Flush(float elapsedMs)
    {
        CloseConnectionsWithoutPlayers();
        _pump.Flush(elapsedMs);
        _pump.Layer.ForgetRetired(App.Time.UnscaledTimeAsDouble, RetiredSecretLinger);
    }

    // ---- scenes ----

    /// <summary>Loads a scene here and on every client; connections are not ready until they have loaded it.</summary>
    public void ChangeScene(string sceneName)
    {
        if (!Active) return;
        NetworkSceneName = sceneName;
        foreach (var conn in _connections)
        {
            // Readiness is dropped before the load, so no spawn or remote call about the new scene
            // goes to a client still loading it. The host's own connection must become ready again
            // too.
            conn.IsReady = false;
            if (!conn.IsLocal) SendSceneChange(conn);
        }
        App.Scenes.LoadScene(sceneName);
    }

    internal void OnSceneLoaded()
    {
        if (!Active) return;
        // Scene objects, inactive ones included, get their ids here; the test for NetId 0 passes
        // over those already spawned. The callback comes afterwards, so an override finds them
        // spawned.
        foreach (var identity in App.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
            if (identity.SceneId != 0 && identity.NetId == 0) SpawnIdentity(identity);
        _callbacks.ServerSceneChanged(App.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Goes out whether or not the connection is ready, since SendTo checks just that it is
    /// connected. An empty scene name is sent as well.
    /// </summary>
    private void SendSceneChange(NetworkConnection conn)
    {
        _writer.Reset();
        _writer.WriteByte((byte)MessageKind.SceneChange);
        _writer.WriteString(NetworkSceneName);
        SendTo(conn, _writer.Span, NetworkChannels.Default);
    }

    // ---- readiness ----

    /// <summary>Marks a connection ready and sends it every object spawned so far, oldest first.</summary>
    public void SetClientReady(NetworkConnection conn)
    {
        // A connection that is already ready is not sent the world twice.
        if (conn.IsReady || !conn.IsConnected) return;
        // Set before the loop: an object spawned by a callback during the loop is missing from the
        // copy, and reaches this connection through SpawnIdentity because it already counts as
        // ready.
        conn.IsReady = true;
        _ordered.Clear();
        _ordered.AddRange(_system.Spawned.Values);
        // A dictionary promises no order, so the ids supply it.
        _ordered.Sort(static (a, b) => a.NetId.CompareTo(b.NetId));
        foreach (var identity in _ordered)
        {
            // A start callback run earlier in this loop may have destroyed an object that is still
            // in the copy.
            if (identity.IsDestroyed || !identity.IsServer) continue;
            if (conn.IsLocal) StartOnHostClient(identity);
            else SendSpawn(conn, identity);
        }
        _ordered.Clear();
    }

    /// <summary>
    /// The host's server and client share one object, so nothing is created or sent; the client
    /// flags are set on the server's own instance. They must be set before InvokeStartClient, which
    /// reads IsLocalPlayer to decide whether OnStartLocalPlayer runs.
    /// </summary>
    private void StartOnHostClient(NetworkIdentity identity)
    {
        var client = _system.Client;
        if (client == null || !client.Active) return;
        identity.IsClient = true;
        // The null test keeps an object without an owner from matching a LocalConnection that is
        // null.
        identity.IsLocalPlayer = identity.ConnectionToClient != null && identity.ConnectionToClient == LocalConnection;
        identity.ConnectionToServer = LocalConnection;
        identity.InvokeStartClient();
    }

    // ---- spawning ----

    /// <summary>Gives a networked object its instance id and creates it on every ready client.</summary>
    public bool Spawn(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            _system.Error($"Spawn of {go.Name} refused: it has no NetworkIdentity.");
            return false;
        }
        return SpawnIdentity(identity);
    }

    private bool SpawnIdentity(NetworkIdentity identity)
    {
        if (!Active)
        {
            _system.Error($"Spawn of {identity.GameObject.Name} refused: the server is not running.");
            return false;
        }
        if (identity.NetId != 0) return true;
        if (identity.IsDestroyed || identity.IsDestroyPending) return false;
        identity.NetId = _nextNetId++;
        identity.IsServer = true;
        _system.Spawned[identity.NetId] = identity;
        identity.InvokeStartServer();
        foreach (var conn in _connections)
            if (conn.IsReady && !conn.IsLocal) SendSpawn(conn, identity);
        if (Tap != null) TapSpawn(identity);
        if (LocalConnection is { IsReady: true }) StartOnHostClient(identity);
        return true;
    }

    /// <summary>Makes a new object the player object of a connection, under a controller id, and spawns it.</summary>
    public bool AddPlayerForConnection(NetworkConnection conn, GameObject player, short playerControllerId)
    {
        var identity = player.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            _system.Error($"{player.Name} cannot be a player object: it has no NetworkIdentity.");
            return false;
        }
        if (conn.TryGetPlayer(playerControllerId, out _))
        {
            _system.Warning($"{conn} already has a player with controller id {playerControllerId}; {player.Name} is not added.");
            return false;
        }
        identity.ConnectionToClient = conn;
        identity.PlayerControllerId = playerControllerId;
        conn.Players.Add(new PlayerController(playerControllerId, identity));
        conn.HadPlayer = true;
        return SpawnIdentity(identity);
    }

    private void SendSpawn(NetworkConnection conn, NetworkIdentity identity)
    {
        WriteSpawn(_writer, identity, identity.ConnectionToClient == conn);
        SendTo(conn, _writer.Span, NetworkChannels.Default);
    }

    private static void WriteSpawn(NetworkWriter writer, NetworkIdentity identity, bool localPlayer)
    {
        var t = identity.Transform;
        writer.Reset();
        bool scene = identity.SceneId != 0;
        writer.WriteByte((byte)(scene ? MessageKind.SpawnSceneObject : MessageKind.Spawn));
        writer.WritePackedUInt32(identity.NetId);
        if (scene) writer.WritePackedUInt32(identity.SceneId);
        else writer.WriteUInt32(identity.AssetId);
        writer.WriteByte((byte)(localPlayer ? SpawnFlags.LocalPlayer : SpawnFlags.None));
        writer.WritePackedInt32(identity.PlayerControllerId);
        writer.WriteVector3(t.Position);
        writer.WriteQuaternion(t.Rotation);
    }

    /// <summary>Destroys a networked object here and on every client.</summary>
    public void Destroy(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        // Clients are told while the object still exists here. When its own OnDestroy reports it
        // later, it is no longer in the table and Unspawn returns.
        if (identity != null) Unspawn(identity);
        App.Destroy(go);
    }

    /// <summary>
    /// Takes a networked object out of the network but keeps it here, to be spawned again: every client destroys its
    /// copy as for <see cref="Destroy"/>, and the next <see cref="Spawn"/> gives the object a new instance id, so the
    /// clients create it anew from its template, exactly as a fresh object.
    /// </summary>
    public void Unspawn(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity == null) return;
        Unspawn(identity);
        identity.Reset();
    }

    /// <summary>Destroys every player object of a connection on all peers.</summary>
    public void DestroyPlayersForConnection(NetworkConnection conn)
    {
        if (conn.Players.Count == 0) return;
        // Copied and cleared first, because Unspawn removes entries from the same list while this
        // loop runs.
        var players = conn.Players.ToArray();
        conn.Players.Clear();
        foreach (var p in players)
            if (!p.Identity.IsDestroyed) Destroy(p.Identity.GameObject);
    }

    /// <summary>
    /// Covers objects that end without passing through Destroy, so that clients still hear of it.
    /// </summary>
    internal void OnIdentityDestroyed(NetworkIdentity identity) => Unspawn(identity);

    private void Unspawn(NetworkIdentity identity)
    {
        if (identity.NetId == 0 || !_system.Spawned.TryGetValue(identity.NetId, out var current) || current != identity) return;
        _system.Spawned.Remove(identity.NetId);
        _writer.Reset();
        _writer.WriteByte((byte)MessageKind.Destroy);
        _writer.WritePackedUInt32(identity.NetId);
        foreach (var conn in _connections)
            if (conn.IsReady && !conn.IsLocal) SendTo(conn, _writer.Span, NetworkChannels.Default);
        Tap?.Sent(_writer.Span, NetworkChannels.Default);
        var owner = identity.ConnectionToClient;
        if (owner != null)
            for (int i = owner.Players.Count - 1; i >= 0; i--)
                if (owner.Players[i].Identity == identity) owner.Players.RemoveAt(i);
        identity.InvokeNetworkDestroy();
    }

    // ---- sending ----

    private void SendTo(NetworkConnection conn, ReadOnlySpan<byte> message, int channel)
    {
        // Does not look at readiness; callers that need it must test it. Messages dropped here are
        // not counted.
        if (conn.Peer == null || !conn.IsConnected) return;
        conn.Peer.Send(message, (byte)channel, NetworkChannels.Delivery(channel));
        MessagesSent++;
    }

    /// <summary>A client remote call to every ready client; the host's own client runs it at once.</summary>
    internal void SendToReady(ReadOnlySpan<byte> message, int channel)
    {
        if (!Active) return;
        bool local = false;
        for (int i = 0; i < _connections.Count; i++)
        {
            var conn = _connections[i];
            if (!conn.IsReady) continue;
            if (conn.IsLocal) local = true;
            else SendTo(conn, message, channel);
        }
        Tap?.Sent(message, channel);
        // Remote clients first: whatever the local run sends next queues behind this call everywhere.
        if (local) _system.Client?.DeliverLocal(message, channel);
    }

    /// <summary>A client remote call to one ready client only; the host's own client runs it at once.</summary>
    internal void SendToClient(NetworkConnection conn, ReadOnlySpan<byte> message, int channel)
    {
        if (!Active || !conn.IsReady) return;
        if (conn.IsLocal) _system.Client?.DeliverLocal(message, channel);
        else SendTo(conn, message, channel);
    }

    // ---- receiving ----

    /// <summary>Handles one message from a connection. Anything wrong with it costs that message only.</summary>
    internal void HandleMessage(NetworkConnection conn, ReadOnlySpan<byte> message, int channel)
    {
        if (!conn.IsConnected || !Active) return;
        if (!conn.IsLocal && IsFlooding(conn)) return;
        if (message.Length == 0 || message.Length > Settings.MaxMessageBytes)
        {
            Malformed(conn, $"a message of {message.Length} bytes");
            return;
        }
        var reader = new NetworkReader(message);
        try
        {
            byte kind = reader.ReadByte();
            switch ((MessageKind)kind)
            {
                case MessageKind.Command: HandleCommand(conn, ref reader, channel); break;
                case MessageKind.ClientRpc:
                {
                    uint callId = reader.ReadUInt32();
                    string name = RemoteCalls.TryGet(callId, out var info) ? info.Name : $"0x{callId:x8}";
                    App.Log.Error($"RPC {name} called on server.");
                    break;
                }
                case MessageKind.Ready:
                    if (!conn.IsReady)
                    {
                        SetClientReady(conn);
                        _callbacks.ServerReady(conn);
                    }
                    break;
                case MessageKind.AddPlayer:
                {
                    int controllerId = reader.ReadPackedInt32();
                    var extra = reader.ReadBytesWithLength();
                    if (controllerId is < 0 or > 31) throw new NetworkReadException($"player controller id {controllerId}");
                    if (RefuseAnotherPlayer(conn, controllerId)) break;
                    _callbacks.ServerAddPlayer(conn, (short)controllerId, extra);
                    break;
                }
                case MessageKind.Ping: AnswerPing(conn, ref reader); break;
                default: Malformed(conn, $"unknown message kind {kind}"); break;
            }
        }
        catch (NetworkReadException e) { Malformed(conn, e.Message); }
    }

    private void HandleCommand(NetworkConnection conn, ref NetworkReader reader, int channel)
    {
        uint callId = reader.ReadUInt32();
        uint netId = reader.ReadPackedUInt32();
        if (!RemoteCalls.TryGet(callId, out var info) || info.Kind != RemoteCallKind.Command)
        {
            Malformed(conn, $"unknown command id 0x{callId:x8}");
            return;
        }
        var identity = _system.FindIdentity(netId);
        if (identity == null || !identity.IsServer)
        {
            // Normal when the object was destroyed while the command was on its way.
            if (_system.LogFilter <= NetworkLogFilter.Debug) _system.Info($"{info.Name} for object {netId}, which is gone, dropped.");
            return;
        }
        if (identity.ConnectionToClient != conn)
        {
            // A peer left with a stale object (or a hostile one) may keep trying: say so once per connection.
            if (!conn.OwnershipRefusalLogged)
            {
                conn.OwnershipRefusalLogged = true;
                _system.Warning($"{info.Name} on {identity.GameObject.Name} refused: {conn} does not own it (further refusals from it are not logged).");
            }
            return;
        }
        var target = identity.FindBehaviour(info.ComponentType);
        if (target == null)
        {
            _system.Warning($"{info.Name} dropped: {identity.GameObject.Name} has no {info.ComponentType.Name}.");
            return;
        }
        if (!conn.IsLocal && !WithinCommandRate(conn, info)) return;
        _system.CallObserver?.Invoke(conn, info.Kind, callId, netId, channel, reader.RemainingSpan);
        try { info.Handler(target, ref reader); }
        catch (NetworkReadException) { throw; }
        catch (Exception e) { App.Log.Exception(e, $"{info.Name} on {identity.GameObject.Name}"); }
    }

    /// <summary>
    /// Counts messages in windows of one second, using unscaled time so that pausing or slowing the
    /// game does not stretch them. With a window begun at 10.0 and a limit of 100, the 101st
    /// message before 11.0 disconnects the sender; a message at 11.0 opens a new window and counts
    /// as its first.
    /// </summary>
    private bool IsFlooding(NetworkConnection conn)
    {
        double now = App.Time.UnscaledTimeAsDouble;
        if (now - conn.WindowStart >= 1.0)
        {
            conn.WindowStart = now;
            conn.MessagesInWindow = 0;
        }
        if (++conn.MessagesInWindow <= Settings.MaxMessagesPerSecond) return false;
        _system.Warning($"{conn} sent more than {Settings.MaxMessagesPerSecond} messages in a second and is disconnected for flooding.");
        Kick(conn, NetworkError.Flooding);
        return true;
    }

    private void Malformed(NetworkConnection conn, string what)
    {
        // The first of a window is logged and reported; a sender of garbage gets a count, not a line per message.
        if (_system.SummarisedWarning(Sender(conn), "malformed", $"Dropped a malformed message from {conn}: {what}."))
            _callbacks.ServerError(conn, NetworkError.BadMessage);
        if (!conn.IsLocal && ++conn.MalformedCount >= Settings.MaxMalformedMessages)
        {
            _system.SummarisedWarning(Sender(conn), "malformed, disconnected", $"{conn} sent {conn.MalformedCount} malformed messages and is disconnected.");
            Kick(conn, NetworkError.BadMessage);
        }
    }

    private void Kick(NetworkConnection conn, NetworkError reason)
    {
        if (conn.Peer == null || !conn.IsConnected) return;
        // Cleared before disconnecting, so further messages are ignored and a second Kick returns
        // at once.
        conn.IsConnected = false;
        var net = _pump.Net;
        // Any reason other than Ok travels as a single byte with the disconnect.
        if (reason == NetworkError.Ok) net?.DisconnectPeer(conn.Peer);
        else net?.DisconnectPeer(conn.Peer, [(byte)reason]);
        // Cleans up now instead of waiting for the transport's event; when that arrives, the peer
        // id is gone and OnPeerDisconnected does nothing.
        Closed(conn, reason);
    }

    private void Closed(NetworkConnection conn, NetworkError error)
    {
        if (conn.Peer == null || !_byPeerId.Remove(conn.Peer.Id)) return;
        _connections.Remove(conn);
        conn.IsConnected = false;
        conn.IsReady = false;
        conn.LastError = error;
        _pump.Layer.Retire(conn.Peer, App.Time.UnscaledTimeAsDouble);
        _callbacks.ServerDisconnect(conn);
        // Players the manager chose to keep no longer belong to anyone.
        foreach (var p in conn.Players) p.Identity.ConnectionToClient = null;
        conn.Players.Clear();
    }

    // ---- transport events ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => Admit(request);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        var ip = peer.Address.IsIPv4MappedToIPv6 ? peer.Address.MapToIPv4() : peer.Address;
        double now = App.Time.UnscaledTimeAsDouble;
        var conn = new NetworkConnection(_nextConnectionId++, ip.ToString(), peer, Kick) { WindowStart = now, ConnectedAt = now };
        _byPeerId[peer.Id] = conn;
        _connections.Add(conn);
        _callbacks.ServerConnect(conn);
        if (conn.IsConnected) SendSceneChange(conn);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_byPeerId.TryGetValue(peer.Id, out var conn)) Closed(conn, NetworkErrors.FromDisconnect(info));
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        if (!Active) return; // a stopped server's socket waiting for goodbyes' answers has no one to tell
        NetworkConnection? conn = null;
        foreach (var c in _connections)
            if (c.Peer != null && c.Peer.Equals(endPoint)) conn = c;
        _callbacks.ServerError(conn, NetworkErrors.FromSocket(socketError));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // The message is read straight from the packet's buffer, so it must be finished with
        // before Recycle hands the packet back. Recycle runs on failure as well, and the catch
        // keeps one bad message from breaking off the handling of those after it.
        try
        {
            if (_byPeerId.TryGetValue(peer.Id, out var conn))
                HandleMessage(conn, reader.GetRemainingBytesSpan(), channelNumber);
        }
        catch (Exception e) { App.Log.Exception(e, "[Network] a message from " + peer.Address); }
        finally { reader.Recycle(); }
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            if (Active) AnswerDiscovery(remoteEndPoint, reader.GetRemainingBytesSpan());
        }
        catch (Exception e) { App.Log.Exception(e, "[Network] a discovery request from " + remoteEndPoint); }
        finally { reader.Recycle(); }
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
