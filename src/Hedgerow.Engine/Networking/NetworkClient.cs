/*
 * Carries a client's link to its server from connect to stop. Connect opens a UDP link and
 * ConnectLocal attaches to a server in the same process; both set Connection and Active, which
 * most later steps check. Transport messages from Poll and the host server's calls through
 * DeliverLocal meet in HandleMessage, which picks a handler by the first byte. A scene change
 * leads through OnSceneLoaded to NotifyConnected, after which Ready and AddPlayer can go out. A
 * spawn puts its identity in the system's Spawned table, then replays the remote calls that were
 * waiting for that id.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Core;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The client side of an application's network stack: its link to the server (UDP, or in process on the host),
/// the scene the server asks for, the objects the server spawns and destroys, client remote calls and the
/// commands this peer sends. A call for an object whose spawn has not arrived yet waits for it briefly; a call
/// for an object already destroyed is dropped.
/// </summary>
public sealed partial class NetworkClient : INetEventListener
{
    /// <summary>
    /// Data is rented from the shared array pool and may be longer than the message, so only the
    /// first Length bytes count. Whoever takes an entry out of the list must return its array.
    /// </summary>
    private struct PendingCall
    {
        public uint NetId;
        public byte[] Data;
        public int Length;
        public int Channel;
        public double ArrivedAt;
    }

    private readonly NetworkSystem _system;
    private readonly IClientCallbacks _callbacks;
    private readonly Dictionary<uint, Template> _templates = new();
    /// <summary>
    /// Keyed by scene id: the scene's networked objects that the server has not spawned yet.
    /// OnSceneLoaded fills it and HandleSpawn takes entries out.
    /// </summary>
    private readonly Dictionary<uint, NetworkIdentity> _sceneObjects = new();
    /// <summary>
    /// Oldest first, because Wait appends at the end. Both the overflow drop and the expiry loop
    /// rely on this order and work from index 0.
    /// </summary>
    private readonly List<PendingCall> _pending = new();
    /// <summary>
    /// Scratch list for DeliverPending, so that handlers may add to _pending while the due calls
    /// run.
    /// </summary>
    private readonly List<PendingCall> _due = new();
    private readonly NetworkWriter _writer = new(128);
    private readonly TransportPump _pump;
    /// <summary>
    /// Null on the host, and again once the pump reports that it has closed; sending does nothing
    /// then.
    /// </summary>
    private NetPeer? _peer;
    private NetworkServer? _localServer;
    /// <summary>
    /// Separates calls that are early from calls that are late: a missing object with a higher id
    /// is still to come, one at or below it is not.
    /// </summary>
    private uint _highestSpawned;
    private bool _connectNotified;
    /// <summary>
    /// A scene load is under way whose end must raise the connected or scene-changed notification.
    /// </summary>
    private bool _awaitingScene;
    private readonly HashSet<short> _addPlayerRequested = new();
    private readonly LinkPing _ping = new();

    internal NetworkClient(NetworkSystem system, IClientCallbacks callbacks)
    {
        _system = system;
        _callbacks = callbacks;
        _pump = new TransportPump { Closed = () => _peer = null, TransportLines = system.TransportLine };
    }

    private Application App => _system.App;
    private NetworkSettings Settings => _system.Settings;

    public bool Active { get; private set; }

    /// <summary>The host's own client, linked to its server in process.</summary>
    public bool IsLocal => _localServer != null;

    public NetworkConnection? Connection { get; private set; }

    /// <summary>
    /// Connection exists as soon as Connect succeeds, but this stays false until the transport
    /// reports the peer as connected.
    /// </summary>
    public bool IsConnected => Connection is { IsConnected: true };

    public long BytesSent => _pump.Net?.Statistics.BytesSent ?? 0;
    public long BytesReceived => _pump.Net?.Statistics.BytesReceived ?? 0;

    /// <summary>Command messages sent to the server (none on the host, whose commands run at once).</summary>
    public long CommandsSent { get; private set; }

    public int PendingCallCount => _pending.Count;

    /// <summary>The connected notification came after loading the server's online scene.</summary>
    public bool ConnectedWithScene { get; private set; }

    /// <summary>Templates the server may ask this client to create, by their id.</summary>
    public void RegisterTemplate(Template template) => _templates[template.AssetId] = template;

    // ---- starting and stopping ----

    internal bool Connect(string address, int port)
    {
        // A true result means only that the attempt has begun; OnPeerConnected marks its success
        // later. Each failure path logs, abandons the pump and returns false before Connection and
        // Active are touched.
        var net = _pump.Open(this, Settings);
        try
        {
            using var log = _pump.EnterLog();
            // Port 0 lets the system choose a free local port. Manual mode starts no library
            // threads, so the link advances only when Poll and Flush are called.
            if (!net.StartInManualMode(0))
            {
                _system.Error("Cannot open a UDP socket for the client.");
                _pump.Abandon();
                return false;
            }
            // The link's secret goes inside the connect request; from then on both ends tag every datagram with it.
            var server = NetUtils.MakeEndPoint(address, port);
            byte[] secret = LinkSecretLayer.NewSecret();
            // The layer gets the secret before the request leaves, so both ends hold the same one
            // from the first exchange.
            _pump.Layer.Keep(server, secret);
            var request = new LiteNetLib.Utils.NetDataWriter();
            LinkSecretLayer.WriteConnectData(request, Settings.ConnectionKey, secret);
            _peer = net.Connect(server, request);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            _system.Error($"Cannot connect to {address}:{port}: {e.Message}");
            _pump.Abandon();
            return false;
        }
        if (_peer == null)
        {
            _system.Error($"Cannot connect to {address}:{port}.");
            _pump.Abandon();
            return false;
        }
        // A new connection counts as connected by default, so the flag is cleared here to hold
        // back sends until the handshake is done.
        Connection = new NetworkConnection(0, address, _peer, (_, _) => _pump.Net?.DisconnectPeer(_peer)) { IsConnected = false };
        Active = true;
        return true;
    }

    internal void ConnectLocal(NetworkServer server, bool sceneLoading)
    {
        // The server link and Active are set before the connection is added, because DeliverLocal
        // ignores anything that arrives while the client is inactive.
        _localServer = server;
        Active = true;
        Connection = server.AddLocalConnection();
        // With a scene still loading, the connected notification is left to OnSceneLoaded;
        // otherwise it is raised at once.
        _awaitingScene = sceneLoading;
        if (!sceneLoading) NotifyConnected(sceneChanged: false);
    }

    internal void Stop()
    {
        // A repeated call does nothing, yet a pump that is still open gets closed even if the
        // client is already inactive.
        if (!Active && _pump.Net == null) return;
        // Cleared before the pump closes, so that a disconnect event raised by the close is
        // ignored and ClientDisconnect is not called for the client's own stop.
        Active = false;
        _pump.Close();
        if (Connection != null)
        {
            Connection.IsReady = false;
            if (!IsLocal) Connection.IsConnected = false;
        }
        // The arrays belong to the pool and must go back before the entries that hold them are
        // cleared.
        foreach (var p in _pending) ArrayPool<byte>.Shared.Return(p.Data);
        _pending.Clear();
        if (!IsLocal)
        {
            // A client's copies go with the link; what the scene made stays and can be spawned again.
            var copies = _system.Spawned.Values.ToArray();
            // The table is emptied before anything is destroyed, and the loop runs over a copy,
            // because destroying an identity reports back to the network system.
            _system.Spawned.Clear();
            foreach (var identity in copies)
            {
                bool runtime = identity.SceneId == 0;
                // Reset puts NetId back to 0, which is what lets OnSceneLoaded index a surviving
                // scene object again. An object with scene id 3 keeps its game object; one with
                // scene id 0 is destroyed below.
                identity.Reset();
                if (runtime && !identity.IsDestroyed) App.Destroy(identity.GameObject);
            }
        }
        else
        {
            // On the host these objects are the server's too, so only the client marks are taken
            // off. Clearing StartedOnClient lets the start callbacks run again for a later local
            // client.
            foreach (var identity in _system.Spawned.Values)
            {
                identity.IsClient = false;
                identity.IsLocalPlayer = false;
                identity.StartedOnClient = false;
            }
        }
        // Cleared only after the branches above, since IsLocal is read from it.
        _localServer = null;
        // A client that has since been put in this one's place is left alone.
        if (_system.Client == this) _system.Client = null;
    }

    internal void Poll()
    {
        if (_pump.Poll()) ExpirePending();
    }

    internal void Flush(float elapsedMs)
    {
        // The ping is handed to the transport before the flush, so it need not wait for the next
        // one.
        SendPingIfDue();
        _pump.Flush(elapsedMs);
    }

    private void SendPingIfDue()
    {
        // The ping counter is asked last, so no number is drawn while the link is down.
        if (_peer == null || Connection is not { IsConnected: true } || !_ping.TryNext(App.Time.UnscaledTimeAsDouble, out uint number)) return;
        // One kind byte, then the number in four bytes, lowest first: number 258 is sent as the
        // kind followed by 2, 1, 0, 0.
        Span<byte> ping = stackalloc byte[5];
        ping[0] = (byte)MessageKind.Ping;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(ping[1..], number);
        // Unreliable, because a resent ping would measure the resend delay as well; a lost one
        // simply gives no sample.
        _peer.Send(ping, 0, DeliveryMethod.Unreliable);
    }

    private void HandlePong(uint number)
    {
        // Only an answer that the ping tracker accepts becomes a sample; the samples feed the
        // connection's RoundTripTime.
        if (Connection != null && _ping.TryAnswer(number, App.Time.UnscaledTimeAsDouble, out int milliseconds)) Connection.RoundTrips.Add(milliseconds);
    }

    // ---- requests to the server ----

    /// <summary>Tells the server this client has loaded its scene and wants the world's traffic.</summary>
    public void Ready()
    {
        var conn = Connection;
        // A second call for the same scene does nothing. HandleSceneChange clears IsReady, which
        // opens the way for the next one.
        if (conn == null || conn.IsReady || !Active) return;
        conn.IsReady = true;
        if (_localServer != null)
        {
            // The host hands its server the same one-byte message directly, so both kinds of
            // client go through the server's message handling.
            _localServer.HandleMessage(conn, [(byte)MessageKind.Ready], NetworkChannels.Default);
            return;
        }
        conn.IsReady = true;
        _writer.Reset();
        _writer.WriteByte((byte)MessageKind.Ready);
        SendToServer(_writer.Span, NetworkChannels.Default);
    }

    /// <summary>Asks the server for a player object under a controller id, with an optional extra message.</summary>
    public void AddPlayer(short playerControllerId, INetworkMessage? extraMessage = null)
    {
        var conn = Connection;
        if (conn == null || !Active) return;
        _addPlayerRequested.Add(playerControllerId);
        // The extra message is serialized into its own writer because its length must be written
        // before its bytes. Without an extra message the length is 0.
        var extra = NetworkWriterPool.Rent();
        var message = NetworkWriterPool.Rent();
        try
        {
            extraMessage?.Serialize(extra);
            message.WriteByte((byte)MessageKind.AddPlayer);
            message.WritePackedInt32(playerControllerId);
            message.WriteBytesWithLength(extra.Span);
            if (_localServer != null) _localServer.HandleMessage(conn, message.Span, NetworkChannels.Default);
            else SendToServer(message.Span, NetworkChannels.Default);
        }
        finally
        {
            NetworkWriterPool.Return(extra);
            NetworkWriterPool.Return(message);
        }
    }

    /// <summary>An add-player request has gone out for this controller id since the last connect.</summary>
    public bool HasRequestedPlayer(short playerControllerId) => _addPlayerRequested.Contains(playerControllerId);

    internal void SendToServer(ReadOnlySpan<byte> message, int channel)
    {
        // Messages are dropped silently until the link is up and after it has closed, so callers
        // need no check of their own.
        if (_peer == null || Connection is not { IsConnected: true }) return;
        if (message.Length > 0 && message[0] == (byte)MessageKind.Command) CommandsSent++;
        // The channel number also decides how the message is delivered.
        _peer.Send(message, (byte)channel, NetworkChannels.Delivery(channel));
    }

    /// <summary>On the host: a client remote call from its own server, run at once.</summary>
    internal void DeliverLocal(ReadOnlySpan<byte> message, int channel)
    {
        if (Active) HandleMessage(message, channel);
    }

    // ---- scenes ----

    private void HandleSceneChange(string sceneName)
    {
        var conn = Connection!;
        // The client must call Ready again for the new scene, and Ready returns early while this
        // flag is set.
        conn.IsReady = false;
        // An empty name means there is no scene to load, so the client is told at once that it is
        // connected.
        if (string.IsNullOrEmpty(sceneName))
        {
            NotifyConnected(sceneChanged: false);
            return;
        }
        if (App.Scenes.IndexOf(sceneName) < 0)
        {
            _system.Error($"The server asked for the scene \"{sceneName}\", which this build does not have.");
            return;
        }
        // Set before the load starts, so that OnSceneLoaded finds it even if the load finishes
        // inside the call.
        _awaitingScene = true;
        App.Scenes.LoadScene(sceneName);
    }

    internal void OnSceneLoaded()
    {
        if (!Active) return;
        if (!IsLocal)
        {
            // Rebuilt after every load, whether or not the server asked for it, since old entries
            // point into the previous scene. Objects that already have a NetId are skipped because
            // they are spawned. The host needs no index: its HandleSpawn returns early.
            _sceneObjects.Clear();
            foreach (var identity in App.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
                if (identity.SceneId != 0 && identity.NetId == 0) _sceneObjects[identity.SceneId] = identity;
        }
        if (!_awaitingScene) return;
        // Cleared before the callbacks, which may themselves start another scene load that sets it
        // again.
        _awaitingScene = false;
        NotifyConnected(sceneChanged: true);
    }

    private void NotifyConnected(bool sceneChanged)
    {
        var conn = Connection!;
        // ClientConnect is raised once. A first connect with a scene raises ClientConnect and then
        // ClientSceneChanged, one without a scene raises only ClientConnect, and a later scene
        // change raises only ClientSceneChanged.
        if (!_connectNotified)
        {
            // Set before the callback so that the callback can read it.
            ConnectedWithScene = sceneChanged;
            _connectNotified = true;
            _callbacks.ClientConnect(conn);
        }
        // Active is checked again because the ClientConnect callback may have stopped the client.
        if (sceneChanged && Active) _callbacks.ClientSceneChanged(conn);
    }

    // ---- receiving ----

    internal void HandleMessage(ReadOnlySpan<byte> message, int channel)
    {
        // Lengths from 1 to MaxMessageBytes pass; the lower bound guarantees a kind byte to read.
        if (message.Length == 0 || message.Length > Settings.MaxMessageBytes)
        {
            Malformed($"a message of {message.Length} bytes");
            return;
        }
        var reader = new NetworkReader(message);
        try
        {
            byte kind = reader.ReadByte();
            switch ((MessageKind)kind)
            {
                // The whole message goes along with the reader, because a call that must wait is
                // stored complete and dispatched again later.
                case MessageKind.ClientRpc: HandleRpc(ref reader, message, channel); break;
                case MessageKind.SceneChange: HandleSceneChange(reader.ReadString()); break;
                case MessageKind.Spawn: HandleSpawn(ref reader, scene: false); break;
                case MessageKind.SpawnSceneObject: HandleSpawn(ref reader, scene: true); break;
                case MessageKind.Destroy: HandleDestroy(reader.ReadPackedUInt32()); break;
                case MessageKind.Pong: HandlePong(reader.ReadUInt32()); break;
                case MessageKind.Command:
                {
                    uint callId = reader.ReadUInt32();
                    string name = RemoteCalls.TryGet(callId, out var info) ? info.Name : $"0x{callId:x8}";
                    App.Log.Error($"Command {name} called on client.");
                    break;
                }
                default: Malformed($"unknown message kind {kind}"); break;
            }
        }
        catch (NetworkReadException e) { Malformed(e.Message); }
    }

    private void HandleRpc(ref NetworkReader reader, ReadOnlySpan<byte> whole, int channel)
    {
        uint callId = reader.ReadUInt32();
        uint netId = reader.ReadPackedUInt32();
        if (!RemoteCalls.TryGet(callId, out var info) || info.Kind != RemoteCallKind.ClientRpc)
        {
            // A behaviour's calls are registered when this peer first meets that kind of object. A call that overtakes
            // the first spawn of its kind waits for its object as any early call does; for an object already here its
            // behaviours register their calls, and only a call none of them has is malformed.
            var present = _system.FindIdentity(netId);
            // With 12 as the highest id spawned, an unknown call for object 15 waits, while one
            // for a missing object 9 goes on to be reported as malformed.
            if (present == null && netId > _highestSpawned && Active)
            {
                Wait(netId, whole, channel);
                return;
            }
            // Reading Behaviours registers the calls of the object's behaviour types as a side
            // effect, so the second lookup can succeed where the first failed. The order of these
            // conditions matters.
            if (present == null || present.Behaviours.Length == 0 || !RemoteCalls.TryGet(callId, out info) || info.Kind != RemoteCallKind.ClientRpc)
            {
                Malformed($"unknown client remote call id 0x{callId:x8}");
                return;
            }
        }
        if (!Active)
        {
            App.Log.Error($"RPC {info.Name} called on server.");
            return;
        }
        var identity = _system.FindIdentity(netId);
        if (identity == null)
        {
            // Spawns arrive in id order, so an id above the highest seen is still on its way; below, it is gone.
            if (netId > _highestSpawned) Wait(netId, whole, channel);
            return;
        }
        // Takes the first live behaviour of the component type or a type derived from it.
        var target = identity.FindBehaviour(info.ComponentType);
        if (target == null)
        {
            _system.Warning($"{info.Name} dropped: {identity.GameObject.Name} has no {info.ComponentType.Name}.");
            return;
        }
        // The observer sees only the call's arguments, since the ids have been read already, and
        // it runs before the handler moves the reader.
        _system.CallObserver?.Invoke(Connection, info.Kind, callId, netId, channel, reader.RemainingSpan);
        // Unreadable arguments are passed up to HandleMessage, which reports a malformed message.
        // Any other exception is the handler's own and is logged here, so it does not stop the
        // calls that follow.
        try { info.Handler(target, ref reader); }
        catch (NetworkReadException) { throw; }
        catch (Exception e) { App.Log.Exception(e, $"{info.Name} on {identity.GameObject.Name}"); }
    }

    private void HandleSpawn(ref NetworkReader reader, bool scene)
    {
        uint netId = reader.ReadPackedUInt32();
        // A scene object is named by its packed scene id, a template by its hash in a fixed four
        // bytes. The fields must be read in exactly this order.
        uint key = scene ? reader.ReadPackedUInt32() : reader.ReadUInt32();
        var flags = (SpawnFlags)reader.ReadByte();
        int controllerId = reader.ReadPackedInt32();
        var position = reader.ReadFiniteVector3();
        var rotation = reader.ReadRotation();
        // −1 stands for no player. The upper bound keeps the later cast to short exact: 40000
        // would turn into −25536.
        if (netId == 0 || controllerId is < -1 or > short.MaxValue) throw new NetworkReadException("spawn with impossible ids");
        // The host already has the server's own objects, so there is nothing to create.
        if (IsLocal) return;
        // Raised before the steps that can fail, so calls for an object that could not be created
        // are dropped instead of waiting for it.
        if (netId > _highestSpawned) _highestSpawned = netId;
        var existing = _system.FindIdentity(netId);
        // A repeated spawn only moves the object; its start callbacks do not run again.
        if (existing != null)
        {
            existing.Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        NetworkIdentity? identity;
        if (scene)
        {
            // Taking the entry out means one scene object cannot be spawned under two ids.
            if (!_sceneObjects.Remove(key, out identity) || identity.IsDestroyed)
            {
                _system.Warning($"The server spawned scene object {key} as {netId}, but this scene has no such object.");
                return;
            }
            identity.Transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            if (!_templates.TryGetValue(key, out var template))
            {
                _system.Error($"The server spawned object {netId} from template 0x{key:x8}, which is not registered here.");
                return;
            }
            var go = App.Instantiate(template, position, rotation);
            identity = go.GetComponent<NetworkIdentity>();
            if (identity == null)
            {
                _system.Error($"Template {template.Name} has no NetworkIdentity on its root; object {netId} is not created.");
                App.Destroy(go);
                return;
            }
        }
        // The identity is filled in, registered and added to the player list before its start
        // callbacks run, so they see the finished state. Waiting calls come last: HandleRpc must
        // be able to find the object, and its behaviours should have started first.
        identity.NetId = netId;
        identity.IsClient = true;
        identity.IsLocalPlayer = (flags & SpawnFlags.LocalPlayer) != 0;
        identity.PlayerControllerId = (short)controllerId;
        identity.ConnectionToServer = Connection;
        _system.Spawned[netId] = identity;
        if (identity.IsLocalPlayer) Connection!.Players.Add(new PlayerController((short)controllerId, identity));
        identity.InvokeStartClient();
        DeliverPending(netId);
    }

    private void HandleDestroy(uint netId)
    {
        // On the host the server removes its own objects.
        if (IsLocal) return;
        var identity = _system.FindIdentity(netId);
        if (identity == null) return;
        _system.Spawned.Remove(netId);
        var players = Connection!.Players;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = players.Count - 1; i >= 0; i--)
            if (players[i].Identity == identity) players.RemoveAt(i);
        // Called while the object still exists, since destroyed behaviours are skipped.
        identity.InvokeNetworkDestroy();
        App.Destroy(identity.GameObject);
    }

    private void Malformed(string what)
    {
        // The message is dropped and the game is told, but the link stays open.
        _system.Warning($"Dropped a malformed message from the server: {what}.");
        if (Connection != null) _callbacks.ClientError(Connection, NetworkError.BadMessage);
    }

    // ---- calls waiting for their object ----

    private void Wait(uint netId, ReadOnlySpan<byte> message, int channel)
    {
        // At the limit the oldest call makes room for the new one, and its array goes back to the
        // pool first.
        if (_pending.Count >= Settings.MaxPendingCalls)
        {
            _system.Warning($"Too many calls wait for their objects; the oldest (for object {_pending[0].NetId}) is dropped.");
            ArrayPool<byte>.Shared.Return(_pending[0].Data);
            _pending.RemoveAt(0);
        }
        // The bytes must be copied because the transport's reader is recycled as soon as the
        // receive event ends.
        var data = ArrayPool<byte>.Shared.Rent(message.Length);
        message.CopyTo(data);
        _pending.Add(new PendingCall { NetId = netId, Data = data, Length = message.Length, Channel = channel, ArrivedAt = App.Time.UnscaledTimeAsDouble });
    }

    private void DeliverPending(uint netId)
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].NetId == netId) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        // Taken out before any call runs, because a handler can lead to new entries in _pending.
        // The due calls keep their order of arrival.
        _pending.RemoveAll(p => p.NetId == netId);
        foreach (var call in _due)
        {
            // Each call goes through the full dispatch again, and its array is returned even if
            // that throws.
            try { HandleMessage(call.Data.AsSpan(0, call.Length), call.Channel); }
            finally { ArrayPool<byte>.Shared.Return(call.Data); }
        }
        _due.Clear();
    }

    private void ExpirePending()
    {
        if (_pending.Count == 0) return;
        double now = App.Time.UnscaledTimeAsDouble;
        // The loop can stop at the first call that is young enough, as all later ones are younger.
        // With a timeout of 2 s at time 12.1, a call from 10.0 is dropped and one from 11.5 stays.
        while (_pending.Count > 0 && now - _pending[0].ArrivedAt > Settings.PendingCallTimeout)
        {
            _system.Warning($"A call for object {_pending[0].NetId} waited {Settings.PendingCallTimeout:0.#} s for the object and was dropped.");
            ArrayPool<byte>.Shared.Return(_pending[0].Data);
            _pending.RemoveAt(0);
        }
    }

    // ---- transport events ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (Connection != null && peer == _peer) Connection.IsConnected = true;
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var conn = Connection;
        // Events for another peer are ignored, as are those that come after Stop has cleared
        // Active.
        if (conn == null || peer != _peer || !Active) return;
        conn.IsConnected = false;
        conn.IsReady = false;
        var error = NetworkErrors.FromDisconnect(info);
        // An announced end such as ServerStopped is kept in Farewell and leaves LastError at Ok;
        // any other reason goes to LastError. Both are set before the callback so that it can tell
        // them apart.
        if (NetworkErrors.IsFarewell(error)) conn.Farewell = error;
        conn.LastError = NetworkErrors.IsFarewell(error) ? NetworkError.Ok : error;
        _callbacks.ClientDisconnect(conn);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        // Only reported: a socket error does not change the connection's state here.
        if (Connection != null) _callbacks.ClientError(Connection, NetworkErrors.FromSocket(socketError));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // An exception from a handler or callback is logged here, so it does not escape into the
        // transport's event loop. The reader goes back to the library in every case.
        try
        {
            if (peer == _peer && Active) HandleMessage(reader.GetRemainingBytesSpan(), channelNumber);
        }
        catch (Exception e) { App.Log.Exception(e, "[Network] a message from the server"); }
        finally { reader.Recycle(); }
    }

    /// <summary>
    /// Messages from outside a connection are ignored, but their reader must still be recycled.
    /// </summary>
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
