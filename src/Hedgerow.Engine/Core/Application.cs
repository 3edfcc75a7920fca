using System.Numerics;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.Web;

namespace Hedgerow.Engine.Core;

public sealed class ApplicationOptions
{
    /// <summary>Shown in log lines when several applications share a process ("host", "client 1").</summary>
    public string? Name { get; init; }

    public int Seed { get; init; } = 1;

    public AppEnvironment Environment { get; init; } = new();

    /// <summary>The preference store; by default one in memory only, which tests want.</summary>
    public PreferenceStore? Preferences { get; init; }

    public bool LogToConsole { get; init; }

    public string? LogFile { get; init; }

    /// <summary>The log file is renamed aside when it would pass this size (0: it is never rotated).</summary>
    public long LogFileRotateAtBytes { get; init; }

    /// <summary>How many rotated log files are kept beside the current one.</summary>
    public int LogFileOldFilesKept { get; init; } = Logger.DefaultOldFilesKept;
}

/// <summary>
/// One running game: its objects, clocks, timers, scenes, registries, log, preferences and services.
/// Several can live in one process (a host and its clients in a test), each stepped in turn on one thread.
/// Time moves only when <see cref="Step"/> is called.
/// </summary>
public sealed class Application : IDisposable
{
    [ThreadStatic] private static Application? _current;

    internal readonly Lifecycle Lifecycle;
    internal readonly TimerScheduler Timers;
    internal readonly CoroutineScheduler Coroutines;
    internal readonly ObjectRegistry Registry = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<GameObject> _scratch = new();
    private bool _disposed;

    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        Name = options.Name ?? "app";
        Environment = options.Environment;
        Log = new Logger { WriteToConsole = options.LogToConsole, ContextName = options.Name };
        Log.SetClock(() => Time.UnscaledTimeAsDouble);
        if (options.LogFile != null) Log.OpenFile(options.LogFile, options.LogFileRotateAtBytes, options.LogFileOldFilesKept);
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? PreferenceStore.InMemory();
        Preferences.AttachLog(Log);
        Lifecycle = new Lifecycle(this);
        Timers = new TimerScheduler(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Web = new WebRequests(this);
    }

    /// <summary>The application whose frame is running on this thread (or that was entered explicitly).</summary>
    public static Application Current => _current ?? throw new InvalidOperationException("No application is running on this thread.");

    public static Application? CurrentOrNull => _current;

    public string Name { get; }
    public AppEnvironment Environment { get; }
    public Time Time { get; } = new();
    public Logger Log { get; }
    public GameRandom Random { get; }
    public PreferenceStore Preferences { get; }
    public SceneManager Scenes { get; }
    public WebRequests Web { get; }
    public Services Services { get; } = new();
    public MainThreadQueue MainThread { get; } = new();

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the program to end after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Makes this the current application on this thread until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly Application? _previous;
        internal Scope(Application app)
        {
            _previous = _current;
            _current = app;
        }
        public void Dispose() => _current = _previous;
    }

    // ---- systems ----

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame that advances unscaled time by <paramref name="unscaledDeltaTime"/> seconds and game time by
    /// that times the time scale: early systems, physics steps (fixed updates, then the physics systems), starts,
    /// updates, timers, waiting sequences, systems that pose (animation), late updates, destruction, scene activation, late systems.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Application));
        if (unscaledDeltaTime < 0f || float.IsNaN(unscaledDeltaTime)) unscaledDeltaTime = 0f;
        using var scope = Enter();
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        t.UnscaledTimeAsDouble += unscaledDeltaTime;
        float gameDelta = MathF.Min(unscaledDeltaTime, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = gameDelta;
        double frameEnd = t.GameTimeAsDouble + gameDelta;

        MainThread.Drain(Log);
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 0, 0f);

        // Physics steps that fit in the game time this frame covers; each sees the game clock at its own step.
        float fixedDt = t.FixedDeltaTime;
        while (t.FixedTimeAsDouble + fixedDt <= frameEnd + 1e-9)
        {
            t.FixedTimeAsDouble += fixedDt;
            t.GameTimeAsDouble = t.FixedTimeAsDouble;
            t.InFixedStep = true;
            Lifecycle.RunStarts();
            Lifecycle.RunFixedUpdates();
            for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 1, fixedDt);
            t.InFixedStep = false;
            Coroutines.RunAfterFixedStep();
        }
        t.GameTimeAsDouble = frameEnd;

        Scenes.Tick();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Timers.RunDue();
        Coroutines.RunFrame();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 3, 0f);
        Lifecycle.RunLateUpdates();
        Coroutines.RunEndOfFrame();
        Lifecycle.FlushDestroyQueue();
        Scenes.ActivateReady();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 2, 0f);
        Preferences.SaveIfDue(t.UnscaledTimeAsDouble);
    }

    private void SafeSystem(IEngineSystem s, int phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case 0: s.EarlyUpdate(); break;
                case 1: s.FixedStep(dt); break;
                case 3: s.BeforeLateUpdate(); break;
                default: s.LateFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{s.GetType().Name}");
        }
    }

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        using var scope = Enter();
        return new GameObject(this, name, parent);
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Builds a template's hierarchy at a pose (world space, or local to the parent when one is given... the pose is always world space).</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var scope = Enter();
        Lifecycle.BeginBatch();
        GameObject go;
        try
        {
            go = new GameObject(this, template.Name, null);
            go.Transform.SetPositionAndRotation(position, rotation);
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: true);
            template.Build(go);
        }
        finally
        {
            Lifecycle.EndBatch();
        }
        return go;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) Timers.ScheduleDestroy(obj, delay);
        else Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, calling the notifications now. Prefer <see cref="Destroy"/> inside a frame.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        using var scope = Enter();
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.Persistent = true;
    }

    public IReadOnlyList<GameObject> RootObjects => Registry.Roots;

    /// <summary>The first active enabled component of a type in the scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        _scratch.Clear();
        Registry.CollectAll(_scratch, activeOnly: !includeInactive);
        foreach (var go in _scratch)
        {
            var c = go.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        _scratch.Clear();
        Registry.CollectAll(_scratch, activeOnly: !includeInactive);
        foreach (var go in _scratch)
        {
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t && !list[i].IsDestroyed && (includeInactive || list[i].Enabled)) result.Add(t);
        }
        return result;
    }

    /// <summary>An active object by name, or by a path "Root/Child/Grandchild".</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var root in Registry.Roots)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        _scratch.Clear();
        Registry.CollectAll(_scratch, activeOnly: true);
        foreach (var go in _scratch)
            if (go.Name == nameOrPath) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        _scratch.Clear();
        Registry.CollectAll(_scratch, activeOnly: true);
        foreach (var go in _scratch)
            if (go.Tag == tag) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        _scratch.Clear();
        Registry.CollectAll(_scratch, activeOnly: true);
        foreach (var go in _scratch)
            if (go.Tag == tag) r.Add(go);
        return r;
    }

    // ---- platform ----

    /// <summary>Opens a link in the user's browser; a headless program only logs it.</summary>
    public void OpenUrl(string url)
    {
        Log.Info($"Opening link: {url}");
        if (Environment.IsHeadless || Environment.UrlOpener == null) return;
        try { Environment.UrlOpener(url); }
        catch (Exception e) { Log.Warning($"Could not open {url}: {e.Message}"); }
    }

    /// <summary>Destroys every object, stops the systems and saves the preferences.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        using (Enter())
        {
            foreach (var root in Registry.Roots.ToArray()) Lifecycle.DestroyNow(root);
            foreach (var s in _systems)
            {
                try { s.Shutdown(); }
                catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.Shutdown"); }
            }
            Preferences.Save();
        }
        Web.Dispose();
        _disposed = true;
        Log.Dispose();
    }
}
