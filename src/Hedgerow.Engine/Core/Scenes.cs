using System.Collections;

namespace Hedgerow.Engine.Core;

/// <summary>
/// A scene in the build list. <see cref="Prepare"/> (optional) does the slow work over several frames and
/// yields its progress from 0 to 1 without creating objects; <see cref="Build"/> then creates the scene's objects in one go.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Application> build, Func<Application, IEnumerable<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }
    public Action<Application> Build { get; }
    public Func<Application, IEnumerable<float>>? Prepare { get; }
}

/// <summary>The scene that is loaded, by name and build index.</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public static readonly Scene None = new("", -1);
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 while the scene prepares and stays there until
/// <see cref="AllowSceneActivation"/> is true; the scene then replaces the current one and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    internal readonly int BuildIndex;
    internal IEnumerator<float>? Preparation;
    internal bool Prepared;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>The build list and the loading of scenes. Loading a scene destroys every object not marked persistent.</summary>
public sealed class SceneManager
{
    private readonly Application _app;
    private readonly List<SceneDefinition> _build = new();
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager(Application app) => _app = app;

    public Scene ActiveScene { get; private set; } = Scene.None;

    public int SceneCountInBuild => _build.Count;

    /// <summary>Raised after a scene's objects were destroyed, before the next scene is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene's objects were created and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void AddToBuild(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0) throw new ArgumentException($"scene {scene.Name} is already in the build list");
        _build.Add(scene);
    }

    public int IndexOf(string name) => _build.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _build.Count ? _build[buildIndex].Name : "";

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(Resolve(name));

    public void LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        // A plain load does not spread over frames: finish its preparation at once.
        op.Preparation = null;
        op.Prepared = true;
        _syncPending = op;
    }

    private SceneLoadOperation? _syncPending;

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex} in the build list of {_build.Count}");
        var op = new SceneLoadOperation(buildIndex);
        var prepare = _build[buildIndex].Prepare;
        op.Preparation = prepare?.Invoke(_app).GetEnumerator();
        if (op.Preparation == null) op.Prepared = true;
        _loads.Add(op);
        return op;
    }

    private int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return i;
    }

    /// <summary>Advances background loads by one step; called once per frame.</summary>
    internal void Tick()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op == _syncPending) continue;
            if (!op.Prepared && op.Preparation != null)
            {
                bool more;
                try { more = op.Preparation.MoveNext(); }
                catch (Exception e)
                {
                    _app.Log.Exception(e, $"preparing scene {NameOf(op.BuildIndex)}");
                    more = false;
                }
                if (more) op.Progress = Math.Clamp(op.Preparation.Current, 0f, 1f) * 0.9f;
                else op.Prepared = true;
            }
            if (op.Prepared) op.Progress = 0.9f;
        }
    }

    /// <summary>Activates loads that are ready; called at the end of a frame, after destruction.</summary>
    internal void ActivateReady()
    {
        if (_syncPending != null)
        {
            var sync = _syncPending;
            _syncPending = null;
            // A synchronous load supersedes background loads started earlier.
            _loads.Clear();
            Activate(sync);
            return;
        }
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (!op.Prepared || !op.AllowSceneActivation) continue;
            _loads.RemoveAt(i);
            Activate(op);
            return; // one activation per frame
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Preparation != null && !op.Prepared)
        {
            try { while (op.Preparation.MoveNext()) { } }
            catch (Exception e) { _app.Log.Exception(e, $"preparing scene {NameOf(op.BuildIndex)}"); }
        }
        UnloadCurrent();
        var def = _build[op.BuildIndex];
        ActiveScene = new Scene(def.Name, op.BuildIndex);
        _app.Lifecycle.BeginBatch();
        try { def.Build(_app); }
        catch (Exception e) { _app.Log.Exception(e, $"building scene {def.Name}"); }
        finally { _app.Lifecycle.EndBatch(); }
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void UnloadCurrent()
    {
        var roots = _app.Registry.Roots.ToArray();
        foreach (var root in roots)
            if (!root.Persistent) _app.Lifecycle.DestroyNow(root);
        if (ActiveScene != Scene.None) SceneUnloaded?.Invoke(ActiveScene);
    }
}
