using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// Marks an object as networked: it exists on every peer under one instance id, unique for a server run.
/// Put it on the root of a template (or a scene object); the server spawns it and the layer creates it on
/// each client.
/// </summary>
public sealed class NetworkIdentity : Component
{
    private NetworkBehaviour[]? _behaviours;

    /// <summary>The instance id; 0 until spawned.</summary>
    public uint NetId { get; internal set; }

    /// <summary>The template it was created from (hash of the template's name); clients create it by this id.</summary>
    public uint AssetId { get; internal set; }

    /// <summary>Position among the scene's networked objects; 0 for objects created at run time.</summary>
    public uint SceneId { get; internal set; }

    /// <summary>Spawned by this peer's active server.</summary>
    public bool IsServer { get; internal set; }

    /// <summary>Started on this peer's client (on the host, every spawned object).</summary>
    public bool IsClient { get; internal set; }

    /// <summary>The player object of this peer's own client.</summary>
    public bool IsLocalPlayer { get; internal set; }

    /// <summary>This peer decides for the object: its owner, or the server for objects no client owns.</summary>
    public bool HasAuthority => IsLocalPlayer || (IsServer && ConnectionToClient == null);

    /// <summary>Server side: the connection that owns it as a player object.</summary>
    public NetworkConnection? ConnectionToClient { get; internal set; }

    /// <summary>Client side: the link to the server it came through.</summary>
    public NetworkConnection? ConnectionToServer { get; internal set; }

    /// <summary>The owner's controller id, −1 for objects that are no player's.</summary>
    public short PlayerControllerId { get; internal set; } = -1;

    internal bool StartedOnServer, StartedOnClient;

    protected internal override void Awake()
    {
        // Created from a template, the root still bears the template's name here; it may be renamed later.
        if (AssetId == 0) AssetId = Template.StableHash(GameObject.Name);
    }

    protected internal override void OnDestroy() => NetworkSystem.Peek(App)?.OnIdentityDestroyed(this);

    internal NetworkBehaviour[] Behaviours
    {
        get
        {
            if (_behaviours == null)
            {
                _behaviours = GameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
                foreach (var b in _behaviours) RemoteCalls.EnsureRegistered(b.GetType());
            }
            return _behaviours;
        }
    }

    internal NetworkBehaviour? FindBehaviour(Type type)
    {
        var list = Behaviours;
        for (int i = 0; i < list.Length; i++)
            if (!list[i].IsDestroyed && type.IsInstanceOfType(list[i])) return list[i];
        return null;
    }

    internal void Reset()
    {
        NetId = 0;
        IsServer = IsClient = IsLocalPlayer = false;
        StartedOnServer = StartedOnClient = false;
        ConnectionToClient = ConnectionToServer = null;
        PlayerControllerId = -1;
    }

    internal void InvokeStartServer()
    {
        if (StartedOnServer) return;
        StartedOnServer = true;
        foreach (var b in Behaviours) Safe(b, static x => x.OnStartServer(), nameof(NetworkBehaviour.OnStartServer));
    }

    internal void InvokeStartClient()
    {
        if (StartedOnClient) return;
        StartedOnClient = true;
        foreach (var b in Behaviours) Safe(b, static x => x.OnStartClient(), nameof(NetworkBehaviour.OnStartClient));
        if (IsLocalPlayer)
            foreach (var b in Behaviours) Safe(b, static x => x.OnStartLocalPlayer(), nameof(NetworkBehaviour.OnStartLocalPlayer));
    }

    internal void InvokeNetworkDestroy()
    {
        foreach (var b in Behaviours) Safe(b, static x => x.OnNetworkDestroy(), nameof(NetworkBehaviour.OnNetworkDestroy));
    }

    private void Safe(NetworkBehaviour b, Action<NetworkBehaviour> call, string what)
    {
        if (b.IsDestroyed) return;
        try { call(b); }
        catch (Exception e) { App.Log.Exception(e, $"{b.GetType().Name}.{what} on {GameObject.Name}"); }
    }
}
