using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The component that runs an application's networking: address, port, connection limit, online scene, the
/// templates clients may be asked to create, and start/stop of host, server and client. Derive from it and
/// override the notifications to shape connecting, joining and errors. It survives scene changes and is the
/// application's single network manager.
/// </summary>
public class NetworkManager : Component, IServerCallbacks, IClientCallbacks
{
    public string NetworkAddress { get; set; } = "localhost";

    /// <summary>The port to listen on or connect to; 0 lets the system choose when listening.</summary>
    public int NetworkPort { get; set; } = 7777;

    /// <summary>Remote clients the server accepts at once (the host's own client is not counted).</summary>
    public int MaxConnections { get; set; } = 16;

    /// <summary>The scene the server loads on every peer when it starts and when a client joins; empty: none.</summary>
    public string OnlineScene { get; set; } = "";

    /// <summary>The scene every peer returns to when its networking stops; empty: none.</summary>
    public string OfflineScene { get; set; } = "";

    /// <summary>The templates the server may spawn; clients create objects from this list.</summary>
    public List<Template> SpawnableTemplates { get; } = new();

    /// <summary>The template of the default add-player handling.</summary>
    public Template? PlayerTemplate { get; set; }

    /// <summary>After connecting (or a scene change), the client asks for player 0 by itself.</summary>
    public bool AutoCreatePlayer { get; set; } = true;

    public NetworkSettings Settings { get; set; } = new();

    public NetworkLogFilter LogFilter { get; set; } = NetworkLogFilter.Info;

    public NetworkSystem Network => NetworkSystem.For(App);

    public NetworkServer? Server => Network.Server;
    public NetworkClient? Client => Network.Client;

    public bool IsNetworkActive => Network.ServerActive || Network.ClientActive;

    /// <summary>The application's network manager, if one exists.</summary>
    public static NetworkManager? Of(Application app) => app.Services.Get<NetworkManager>();

    protected internal override void Awake()
    {
        App.DontDestroyOnLoad(GameObject);
        App.Services.Set<NetworkManager>(this);
    }

    protected internal override void OnDestroy()
    {
        if (IsNetworkActive) StopHost();
        App.Services.Clear<NetworkManager>(this);
    }

    // ---- operations ----

    public bool StartServer() => StartServerInternal(hosting: false);

    /// <summary>Starts the server and this peer's own client over an in-process link.</summary>
    public bool StartHost()
    {
        if (!StartServerInternal(hosting: true)) return false;
        var client = new NetworkClient(Network, this);
        RegisterTemplates(client);
        Network.Client = client;
        OnStartClient(client);
        client.ConnectLocal(Server!, sceneLoading: !string.IsNullOrEmpty(OnlineScene));
        OnStartHost();
        return true;
    }

    private bool StartServerInternal(bool hosting)
    {
        var net = Network;
        if (net.Server != null || net.Client != null)
        {
            net.Error("Networking is already running on this peer.");
            return false;
        }
        ApplySettings();
        var server = new NetworkServer(net, this);
        if (!server.Listen(NetworkPort, MaxConnections, OnlineScene)) return false;
        net.Server = server;
        OnStartServer();
        if (!string.IsNullOrEmpty(OnlineScene)) App.Scenes.LoadScene(OnlineScene);
        return true;
    }

    public NetworkClient? StartClient()
    {
        var net = Network;
        if (net.Client != null)
        {
            net.Error("A client is already running on this peer.");
            return null;
        }
        ApplySettings();
        var client = new NetworkClient(net, this);
        RegisterTemplates(client);
        if (!client.Connect(NetworkAddress, NetworkPort)) return null;
        net.Client = client;
        OnStartClient(client);
        return client;
    }

    /// <summary>A client that plays a recording of a server's traffic (<see cref="NetworkClient.Play"/>) instead of connecting.</summary>
    public NetworkClient? StartPlayback(string source)
    {
        var net = Network;
        if (net.Client != null || net.Server != null)
        {
            net.Error("Networking is already running on this peer.");
            return null;
        }
        ApplySettings();
        var client = new NetworkClient(net, this);
        RegisterTemplates(client);
        client.StartPlayback(source);
        net.Client = client;
        OnStartClient(client);
        return client;
    }

    public void StopClient()
    {
        var client = Network.Client;
        if (client == null) return;
        client.Stop();
        Network.Client = null;
        OnStopClient();
        LoadOfflineScene();
    }

    /// <summary>Stops the server; its clients are told why (<paramref name="farewell"/>), resent until they answer, briefly.</summary>
    public void StopServer(NetworkError farewell = NetworkError.ServerStopped)
    {
        var server = Network.Server;
        if (server == null) return;
        server.Stop(farewell);
        Network.Server = null;
        OnStopServer();
        LoadOfflineScene();
    }

    public void StopHost(NetworkError farewell = NetworkError.ServerStopped)
    {
        bool hosting = Network.Server != null;
        StopClient();
        StopServer(farewell);
        if (hosting) OnStopHost();
    }

    /// <summary>Loads a scene on the server and every client.</summary>
    public void ServerChangeScene(string sceneName) => Server?.ChangeScene(sceneName);

    private void LoadOfflineScene()
    {
        if (string.IsNullOrEmpty(OfflineScene)) return;
        if (App.Scenes.IndexOf(OfflineScene) >= 0) App.Scenes.LoadScene(OfflineScene);
    }

    private void ApplySettings()
    {
        Network.Settings = Settings;
        Network.LogFilter = LogFilter;
    }

    private void RegisterTemplates(NetworkClient client)
    {
        foreach (var t in SpawnableTemplates) client.RegisterTemplate(t);
        if (PlayerTemplate != null) client.RegisterTemplate(PlayerTemplate);
    }

    // ---- layer operations for subclasses ----

    /// <summary>Marks this client's connection ready (it then receives the world).</summary>
    protected void ClientReady(NetworkConnection conn)
    {
        if (Client?.Connection == conn) Client.Ready();
    }

    /// <summary>Asks the server for a player object under a controller id, with an extra message.</summary>
    protected void ClientAddPlayer(NetworkConnection conn, short playerControllerId, INetworkMessage? extraMessage = null)
    {
        if (Client?.Connection == conn) Client.AddPlayer(playerControllerId, extraMessage);
    }

    /// <summary>Registers a created object as a connection's player object and spawns it everywhere.</summary>
    protected bool AddPlayerForConnection(NetworkConnection conn, GameObject player, short playerControllerId) =>
        Server?.AddPlayerForConnection(conn, player, playerControllerId) ?? false;

    /// <summary>Destroys every player object of a connection on all peers.</summary>
    protected void DestroyPlayersForConnection(NetworkConnection conn) => Server?.DestroyPlayersForConnection(conn);

    // ---- notifications ----

    public virtual void OnStartServer() { }
    public virtual void OnStartHost() { }
    public virtual void OnStartClient(NetworkClient client) { }
    public virtual void OnStopServer() { }
    public virtual void OnStopClient() { }
    public virtual void OnStopHost() { }

    /// <summary>A client has connected to the server.</summary>
    public virtual void OnServerConnect(NetworkConnection conn) { }

    /// <summary>A client's connection closed; by default its player objects are destroyed everywhere.</summary>
    public virtual void OnServerDisconnect(NetworkConnection conn) => DestroyPlayersForConnection(conn);

    /// <summary>A client has loaded the scene; it has been sent the world.</summary>
    public virtual void OnServerReady(NetworkConnection conn) { }

    /// <summary>A client asks for a player object; by default <see cref="PlayerTemplate"/> is created at the origin.</summary>
    public virtual void OnServerAddPlayer(NetworkConnection conn, short playerControllerId, NetworkReader extraMessageReader)
    {
        if (PlayerTemplate == null)
        {
            Network.Error("A player was asked for, but the network manager has no player template.");
            return;
        }
        var go = App.Instantiate(PlayerTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        AddPlayerForConnection(conn, go, playerControllerId);
    }

    public virtual void OnServerError(NetworkConnection? conn, NetworkError errorCode) { }

    /// <summary>The server has loaded a scene of its own choosing.</summary>
    public virtual void OnServerSceneChanged(string sceneName) { }

    /// <summary>
    /// This client is connected and its online scene has loaded. Without an online scene it marks itself ready
    /// and asks for player 0 here; with one, that happens in <see cref="OnClientSceneChanged"/>.
    /// </summary>
    public virtual void OnClientConnect(NetworkConnection conn)
    {
        if (Client is { ConnectedWithScene: true }) return;
        ClientReady(conn);
        if (AutoCreatePlayer) ClientAddPlayer(conn, 0);
    }

    /// <summary>The server made this client load a scene (also after the first one); by default: ready, then player 0 if none was asked for yet.</summary>
    public virtual void OnClientSceneChanged(NetworkConnection conn)
    {
        ClientReady(conn);
        if (AutoCreatePlayer && Client != null && !Client.HasRequestedPlayer(0)) ClientAddPlayer(conn, 0);
    }

    /// <summary>The link to the server closed; by default the client stops.</summary>
    public virtual void OnClientDisconnect(NetworkConnection conn) => StopClient();

    public virtual void OnClientError(NetworkConnection conn, NetworkError errorCode) { }

    // ---- dispatch from the layer, each guarded so a faulty override loses only itself ----

    private void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { App.Log.Exception(e, $"{GetType().Name}.{what}"); }
    }

    void IServerCallbacks.ServerConnect(NetworkConnection conn) => Guard(() => OnServerConnect(conn), nameof(OnServerConnect));
    void IServerCallbacks.ServerDisconnect(NetworkConnection conn) => Guard(() => OnServerDisconnect(conn), nameof(OnServerDisconnect));
    void IServerCallbacks.ServerReady(NetworkConnection conn) => Guard(() => OnServerReady(conn), nameof(OnServerReady));
    void IServerCallbacks.ServerError(NetworkConnection? conn, NetworkError error) => Guard(() => OnServerError(conn, error), nameof(OnServerError));
    void IServerCallbacks.ServerSceneChanged(string sceneName) => Guard(() => OnServerSceneChanged(sceneName), nameof(OnServerSceneChanged));

    void IServerCallbacks.ServerAddPlayer(NetworkConnection conn, short playerControllerId, ReadOnlySpan<byte> extraMessage)
    {
        try { OnServerAddPlayer(conn, playerControllerId, new NetworkReader(extraMessage)); }
        catch (NetworkReadException) { throw; }
        catch (Exception e) { App.Log.Exception(e, $"{GetType().Name}.{nameof(OnServerAddPlayer)}"); }
    }

    void IClientCallbacks.ClientConnect(NetworkConnection conn) => Guard(() => OnClientConnect(conn), nameof(OnClientConnect));
    void IClientCallbacks.ClientSceneChanged(NetworkConnection conn) => Guard(() => OnClientSceneChanged(conn), nameof(OnClientSceneChanged));
    void IClientCallbacks.ClientDisconnect(NetworkConnection conn) => Guard(() => OnClientDisconnect(conn), nameof(OnClientDisconnect));
    void IClientCallbacks.ClientError(NetworkConnection conn, NetworkError error) => Guard(() => OnClientError(conn, error), nameof(OnClientError));
}
