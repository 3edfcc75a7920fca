/*
 * Moves each component through its life using flags kept on the component: Awakened,
 * EnabledCalled, StartQueued, Started and IsDestroyed. Attach, EndBatch and RefreshActivation lead
 * to TryWake, which leads through RefreshEnabled to Enable or Disable; these maintain the three
 * update lists and the start queue. RunStarts delivers Start, and the update passes skip a
 * component until Started is set. Destruction is either immediate through DestroyNow or deferred
 * through QueueDestroy and FlushDestroyQueue. Flags are set before the matching wake, enable,
 * start or disable callback, so a callback that re-enters this class sees the new state. No locks
 * are taken, so all calls must come from one thread.
 */
namespace Hedgerow.Engine.Core;

/// <summary>
/// Delivers the component notifications in the engine's order and keeps the per-notification lists.
/// Exceptions thrown by game code are logged and never stop the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Application _app;
    private readonly SlotList _updates = new(SlotList.Kind.Update);
    private readonly SlotList _fixedUpdates = new(SlotList.Kind.Fixed);
    private readonly SlotList _lateUpdates = new(SlotList.Kind.Late);
    /// <summary>
    /// Two lists that RunStarts swaps, so one can be walked while the other collects newly enabled
    /// components.
    /// </summary>
    private List<Component> _startQueue = new();
    private List<Component> _startQueueSpare = new();
    /// <summary>
    /// A stack of open batches, innermost last; while it is not empty, Attach postpones waking.
    /// </summary>
    private readonly List<List<Component>> _batches = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _scratchObjects = new();

    public Lifecycle(Application app) => _app = app;

    public int UpdateCount => _updates.Count;

    // ---- creation batches: a template's whole hierarchy is built before any Awake runs ----

    public void BeginBatch() => _batches.Add(new List<Component>());

    /// <summary>
    /// Needs a matching BeginBatch. An inner batch hands its components to the enclosing one, so
    /// only the outermost end wakes anything.
    /// </summary>
    public void EndBatch()
    {
        var batch = _batches[^1];
        _batches.RemoveAt(_batches.Count - 1);
        if (_batches.Count > 0)
        {
            _batches[^1].AddRange(batch);
            return;
        }
        // Clears every flag before the first Awake, so an Awake that activates another object of
        // the batch can wake its components early. The Awakened flag then stops the second loop
        // from waking them twice.
        foreach (var c in batch) c.AwaitingBatch = false;
        foreach (var c in batch) TryWake(c);
    }

    public void Attach(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {go.Name}.");
        c.BindInternal(go);
        go.ComponentList.Add(c);
        if (_batches.Count > 0)
        {
            c.AwaitingBatch = true;
            _batches[^1].Add(c);
        }
        else TryWake(c);
    }

    /// <summary>
    /// A component on an inactive object is left alone here and woken when Propagate activates the
    /// object. Awake does not depend on Enabled; only the OnEnable that follows does.
    /// </summary>
    private void TryWake(Component c)
    {
        if (c.IsDestroyed || c.Awakened || c.AwaitingBatch || !c.GameObject.ActiveInHierarchy) return;
        c.Awakened = true;
        Call(c, Phase.Awake);
        RefreshEnabled(c);
    }

    /// <summary>
    /// Compares the wanted state with the last one delivered, so repeated calls send nothing twice.
    /// </summary>
    public void RefreshEnabled(Component c)
    {
        if (!c.Awakened || c.IsDestroyed) return;
        bool shouldRun = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldRun && !c.EnabledCalled) Enable(c);
        else if (!shouldRun && c.EnabledCalled) Disable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        var info = c.TypeInfo;
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasFixedUpdate) _fixedUpdates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
        Call(c, Phase.OnEnable);
        // OnEnable may have switched the component off again, hence the second look at
        // EnabledCalled. StartQueued prevents a duplicate entry when a component is toggled before
        // RunStarts. Types without a Start count as started at once, or the update passes would
        // skip them forever.
        if (!c.Started && !c.StartQueued && c.EnabledCalled)
        {
            if (info.HasStart)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            else c.Started = true;
        }
    }

    /// <summary>
    /// Started is kept, so enabling again later does not repeat Start.
    /// </summary>
    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        Call(c, Phase.OnDisable);
    }

    /// <summary>Recomputes active-in-hierarchy below an object and delivers wake, enable and disable notifications.</summary>
    public void RefreshActivation(GameObject root)
    {
        bool parentActive = root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(root, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool now = parentActive && go.ActiveSelf;
        bool changed = now != go.ActiveInHierarchy;
        // Must be stored before the components are visited, because TryWake and RefreshEnabled
        // read it.
        go.ActiveInHierarchy = now;
        if (changed)
        {
            var list = go.ComponentList;
            // Indexed, since Awake or OnEnable may add components and change the list during the
            // walk.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (now)
                {
                    if (!c.Awakened) TryWake(c);
                    else RefreshEnabled(c);
                }
                else
                {
                    RefreshEnabled(c);
                    // An object switched off ends its waiting sequences, as it would on destruction.
                    _app.Coroutines.StopAll(c);
                }
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now);
    }

    // ---- per-frame passes ----

    public void RunStarts()
    {
        // A Start that enables further components fills the other queue, and the loop delivers
        // those in the same call.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startQueueSpare) = (_startQueueSpare, _startQueue);
            var queue = _startQueueSpare;
            for (int i = 0; i < queue.Count; i++)
            {
                var c = queue[i];
                c.StartQueued = false;
                // A component disabled while waiting is dropped here; with StartQueued cleared,
                // enabling it again can queue it anew.
                if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, Phase.Start);
            }
            queue.Clear();
        }
    }

    public void RunFixedUpdates() => RunPass(_fixedUpdates, Phase.FixedUpdate);
    public void RunUpdates() => RunPass(_updates, Phase.Update);
    public void RunLateUpdates() => RunPass(_lateUpdates, Phase.LateUpdate);

    private void RunPass(SlotList list, Phase phase)
    {
        list.Compact();
        // The count is fixed for the pass: if it is 3 and the list grows to 4, index 3 waits for
        // the next pass. Entries can be null.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c != null && c.Started) Call(c, phase);
        }
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        // Keeps a second request from queueing the object twice. It stays usable until the flush.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void FlushDestroyQueue()
    {
        // OnDestroy may destroy more objects; keep going until nothing is left.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            // Transform must come before Component, since it is one; destroying it takes the whole
            // object along.
            case Transform t: DestroyObject(t.GameObject); break;
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    /// <summary>
    /// Works in stages over the subtree, parents first: all components are disabled, then each gets
    /// OnDestroy, then the top object is unlinked. The objects are marked destroyed last, so they
    /// do not yet read as destroyed inside those callbacks.
    /// </summary>
    private void DestroyObject(GameObject go)
    {
        _scratchObjects.Clear();
        CollectSubtree(go, _scratchObjects);
        // The copy protects this run from a nested destroy in a callback, which would refill the
        // shared scratch list.
        var doomed = _scratchObjects.ToArray();
        foreach (var o in doomed)
        {
            o.IsDestroyPending = true;
            foreach (var c in o.ComponentList)
                if (c.EnabledCalled) Disable(c);
        }
        foreach (var o in doomed)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                _app.Timers.Cancel(c, null);
                _app.Coroutines.StopAll(c);
                // OnDestroy is paired with Awake: a component that never woke gets neither.
                if (c.Awakened) Call(c, Phase.OnDestroy);
                c.IsDestroyed = true;
            }
            o.ActiveInHierarchy = false;
        }
        var parent = go.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(go.Transform);
        else _app.Registry.RemoveRoot(go);
        foreach (var o in doomed) o.IsDestroyed = true;
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i].GameObject, into);
    }

    /// <summary>
    /// Follows the same order for one component, but also takes it out of ComponentList, as its
    /// object lives on.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c.EnabledCalled) Disable(c);
        _app.Timers.Cancel(c, null);
        _app.Coroutines.StopAll(c);
        if (c.Awakened) Call(c, Phase.OnDestroy);
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
    }

    // ---- dispatch ----

    private enum Phase { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>
    /// Catching here lets callers carry on after a failure: a component whose Start throws still
    /// counts as started and receives updates, and one whose Update throws is called again next
    /// pass.
    /// </summary>
    private void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.FixedUpdate: c.FixedUpdate(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _app.Log.Exception(e, $"{c.GetType().Name}.{phase} on {c.GameObject.Name}");
        }
    }

    /// <summary>Delivers a physics contact to every enabled component of an object that listens for contacts.</summary>
    public void DispatchCollision(GameObject go, Physics.Collision collision)
    {
        var list = go.ComponentList;
        // The count is read afresh each round, so an enabled listener added by a handler also
        // receives this contact.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.TypeInfo.HasCollision || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { _app.Log.Exception(e, $"{c.GetType().Name}.OnCollisionEnter on {go.Name}"); }
        }
    }
}
