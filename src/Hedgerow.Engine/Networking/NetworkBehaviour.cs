using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// A component with network roles and remote calls. Commands go from the owner's copy to the server's copy;
/// client remote calls go from the server to every client's copy. A derived type registers its calls with
/// <see cref="RemoteCalls.Register"/> from its static constructor and writes each call as
/// <c>CanSendCommand → (host: run now) → BeginCall → write arguments → SendCommand</c>, or
/// <c>CanSendRpc → BeginCall → write arguments → SendRpc</c>.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private NetworkIdentity? _identity;

    public NetworkIdentity Identity => _identity is { IsDestroyed: false }
        ? _identity
        : _identity = GetComponentInParent<NetworkIdentity>(includeInactive: true)
                      ?? throw new InvalidOperationException($"{GetType().Name} on {GameObject.Name} needs a NetworkIdentity on its object or a parent.");

    public uint NetId => Identity.NetId;
    public bool IsServer => Identity.IsServer;
    public bool IsClient => Identity.IsClient;
    public bool IsLocalPlayer => Identity.IsLocalPlayer;
    public bool HasAuthority => Identity.HasAuthority;
    public short PlayerControllerId => Identity.PlayerControllerId;
    public NetworkConnection? ConnectionToClient => Identity.ConnectionToClient;
    public NetworkConnection? ConnectionToServer => Identity.ConnectionToServer;

    /// <summary>This peer's server is running.</summary>
    protected bool ServerActive => NetworkSystem.Peek(App)?.ServerActive == true;

    /// <summary>This peer's client is running.</summary>
    protected bool ClientActive => NetworkSystem.Peek(App)?.ClientActive == true;

    /// <summary>The object has been spawned on the server (also on the host's own copies).</summary>
    public virtual void OnStartServer() { }

    /// <summary>The object has been started on this peer's client, before its Start.</summary>
    public virtual void OnStartClient() { }

    /// <summary>The object is this peer's own player; runs right after <see cref="OnStartClient"/>.</summary>
    public virtual void OnStartLocalPlayer() { }

    /// <summary>The server has destroyed the object (or the client has left).</summary>
    public virtual void OnNetworkDestroy() { }

    // ---- sending calls ----

    /// <summary>False, with the error "Command function X called on server.", when this peer's client is not running.</summary>
    protected bool CanSendCommand(string callName)
    {
        if (ClientActive) return true;
        App.Log.Error($"Command function {callName} called on server.");
        return false;
    }

    /// <summary>On the host a command runs at once on this copy, with no message.</summary>
    protected bool RunsCommandsHere => ServerActive;

    /// <summary>False, with the error "RPC Function X called on client.", when this peer's server is not running.</summary>
    protected bool CanSendRpc(string callName)
    {
        if (ServerActive) return true;
        App.Log.Error($"RPC Function {callName} called on client.");
        return false;
    }

    /// <summary>Starts a call message (kind, call id, instance id); write the arguments in order, then send it.</summary>
    protected NetworkWriter BeginCall(RemoteCallKind kind, uint callId)
    {
        var w = NetworkWriterPool.Rent();
        w.WriteByte((byte)kind);
        w.WriteUInt32(callId);
        w.WritePackedUInt32(NetId);
        return w;
    }

    protected void SendCommand(NetworkWriter message, int channel)
    {
        try
        {
            var system = NetworkSystem.Peek(App);
            if (NetId == 0) system?.Warning($"A command on {GameObject.Name} was not sent: the object is not spawned.");
            else system?.Client?.SendToServer(message.Span, channel);
        }
        finally { NetworkWriterPool.Return(message); }
    }

    /// <summary>A client remote call for the owner's client alone (an answer meant for that player only).</summary>
    protected void SendRpcToOwner(NetworkWriter message, int channel)
    {
        try
        {
            var system = NetworkSystem.Peek(App);
            if (NetId == 0) system?.Warning($"A client remote call on {GameObject.Name} was not sent: the object is not spawned.");
            else if (ConnectionToClient is { } owner) system?.Server?.SendToClient(owner, message.Span, channel);
        }
        finally { NetworkWriterPool.Return(message); }
    }

    protected void SendRpc(NetworkWriter message, int channel)
    {
        try
        {
            var system = NetworkSystem.Peek(App);
            if (NetId == 0) system?.Warning($"A client remote call on {GameObject.Name} was not sent: the object is not spawned.");
            else system?.Server?.SendToReady(message.Span, channel);
        }
        finally { NetworkWriterPool.Return(message); }
    }
}
