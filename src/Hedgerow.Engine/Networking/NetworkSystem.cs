using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// An application's network stack: its server and client, the objects spawned on this peer by instance id, and
/// the frame hooks (receive before the updates, send after the late updates). Each application has its own,
/// so a host and its clients can run in one process.
/// </summary>
public sealed class NetworkSystem : IEngineSystem
{
    internal readonly Dictionary<uint, NetworkIdentity> Spawned = new();

    private NetworkSystem(Application app)
    {
        App = app;
        Summary = new LogSummary(app.Log);
        Closing = new ClosingSockets(TransportLine);
        app.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Repeated warnings from one sender (a connection, an address, the transport) as a few lines, not one each.</summary>
    internal LogSummary Summary { get; }

    /// <summary>Stopped servers' sockets while their clients answer the goodbye.</summary>
    internal ClosingSockets Closing { get; }

    public static NetworkSystem For(Application app) => app.Services.GetOrCreate(() =>
    {
        var system = new NetworkSystem(app);
        app.AddSystem(system);
        return system;
    });

    /// <summary>The stack if this application has one; never creates it.</summary>
    public static NetworkSystem? Peek(Application? app) => app?.Services.Get<NetworkSystem>();

    public Application App { get; }

    public int Order => -1000;

    public NetworkServer? Server { get; internal set; }
    public NetworkClient? Client { get; internal set; }

    public bool ServerActive => Server is { Active: true };
    public bool ClientActive => Client is { Active: true };

    public NetworkSettings Settings { get; set; } = new();

    public NetworkLogFilter LogFilter { get; set; } = NetworkLogFilter.Info;

    /// <summary>Raised for every command or client remote call that arrives, before it runs.</summary>
    public event RemoteCallObserver? CallReceived;

    internal RemoteCallObserver? CallObserver => CallReceived;

    public int SpawnedCount => Spawned.Count;

    public NetworkIdentity? FindIdentity(uint netId) => Spawned.TryGetValue(netId, out var id) && !id.IsDestroyed ? id : null;

    public IEnumerable<NetworkIdentity> SpawnedObjects => Spawned.Values;

    void IEngineSystem.EarlyUpdate()
    {
        Server?.Poll();
        Client?.Poll();
    }

    void IEngineSystem.LateFrame()
    {
        float elapsedMs = App.Time.UnscaledDeltaTime * 1000f;
        Server?.Flush(elapsedMs);
        Client?.Flush(elapsedMs);
        Closing.Pump(App.Time.UnscaledTimeAsDouble, elapsedMs);
        Summary.Flush(App.Time.UnscaledTimeAsDouble);
    }

    void IEngineSystem.Shutdown()
    {
        Client?.Stop();
        Server?.Stop();
        // A program that quits (an operator's stop, the end of a run) waits briefly for its clients to hear the goodbye;
        // an application merely disposed (as tests do, its peers often gone first) sends it once, as it stands.
        Closing.Finish(App.Time.UnscaledTimeAsDouble, wait: App.QuitRequested);
    }

    internal void Info(string message)
    {
        if (LogFilter <= NetworkLogFilter.Info) App.Log.Info("[Network] " + message);
    }

    internal void Warning(string message)
    {
        if (LogFilter <= NetworkLogFilter.Warning) App.Log.Warning("[Network] " + message);
    }

    internal void Error(string message)
    {
        if (LogFilter <= NetworkLogFilter.Error) App.Log.Error("[Network] " + message);
    }

    /// <summary>A warning that a sender may repeat without end: the first of a window is logged, the rest counted.</summary>
    internal bool SummarisedWarning(string sender, string kind, string message)
    {
        if (LogFilter > NetworkLogFilter.Warning) return false;
        return Summary.Report(LogLevel.Warning, sender, kind, "[Network] " + message, App.Time.UnscaledTimeAsDouble);
    }

    /// <summary>
    /// What the transport itself says, as one line: about bad datagrams or failed sends as a rule, which repeat, so
    /// summarised by that line (one line a window for each kind of failure, with a count of the rest).
    /// </summary>
    internal void TransportLine(LiteNetLib.NetLogLevel level, string text)
    {
        string line = TransportLog.OneLine(text);
        if (level is LiteNetLib.NetLogLevel.Error or LiteNetLib.NetLogLevel.Warning) SummarisedWarning("the transport", line, "transport: " + line);
        else if (LogFilter <= NetworkLogFilter.Developer) App.Log.Info("[Network] transport: " + line);
    }

    /// <summary>
    /// Numbers the new scene's networked objects in hierarchy order. Every peer builds the same scene, so the
    /// numbers name the same objects everywhere; the server then gives each an instance id.
    /// </summary>
    private void OnSceneLoaded(Scene scene)
    {
        uint index = 0;
        foreach (var id in App.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
            if (id.NetId == 0) id.SceneId = ++index;
        Server?.OnSceneLoaded();
        Client?.OnSceneLoaded();
    }

    /// <summary>An identity is going away on this peer (destroyed or unloaded).</summary>
    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        if (identity.NetId == 0) return;
        if (Server != null && identity.IsServer) Server.OnIdentityDestroyed(identity);
        if (Spawned.TryGetValue(identity.NetId, out var current) && current == identity) Spawned.Remove(identity.NetId);
    }
}
