namespace Hedgerow.Engine.Core;

internal sealed class TimerEntry
{
    public Component? Owner;
    public string? Name;
    public Action? Callback;
    public EngineObject? DestroyTarget;
    public double Due;
    /// <summary>
    /// Only a value above zero repeats; zero or negative fires once.
    /// </summary>
    public float Period;
    public bool Cancelled;
}

/// <summary>
/// Calls methods by name after a delay of game time, once or repeatedly, in due order
/// (ties in the order they were scheduled). A repeating timer keeps its phase: each call is one period after the last.
/// </summary>
internal sealed class TimerScheduler
{
    private readonly Application _app;
    private readonly PriorityQueue<TimerEntry, (double Due, long Seq)> _queue = new();
    /// <summary>
    /// Breaks ties between equal due times, which PriorityQueue alone leaves unordered. A repeat
    /// draws a new number, so it runs behind entries already queued for the same time.
    /// </summary>
    private long _seq;

    public TimerScheduler(Application app) => _app = app;

    /// <summary>
    /// Includes cancelled entries that have not been popped yet.
    /// </summary>
    public int Count => _queue.Count;

    public void Schedule(Component owner, string methodName, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        var callback = Resolve(owner, methodName);
        if (callback == null) return;
        var e = Rent();
        e.Owner = owner;
        e.Name = methodName;
        e.Callback = callback;
        e.Due = _app.Time.GameTimeAsDouble + Math.Max(0f, delay);
        e.Period = period;
        (owner.Timers ??= new List<TimerEntry>(2)).Add(e);
        _queue.Enqueue(e, (e.Due, _seq++));
    }

    public void ScheduleDestroy(EngineObject target, float delay)
    {
        var e = Rent();
        e.DestroyTarget = target;
        e.Due = _app.Time.GameTimeAsDouble + delay;
        e.Period = -1f;
        _queue.Enqueue(e, (e.Due, _seq++));
    }

    // Entries that have left the queue for good, for the next call: a fight schedules a sound or two per shot.
    private readonly Stack<TimerEntry> _free = new();

    private TimerEntry Rent() => _free.TryPop(out var e) ? e : new TimerEntry();

    /// <summary>Only for an entry out of the queue and its owner's list, which nothing can reach any more.</summary>
    private void Recycle(TimerEntry e)
    {
        e.Owner = null;
        e.Name = null;
        e.Callback = null;
        e.DestroyTarget = null;
        e.Cancelled = false;
        _free.Push(e);
    }

    private Action? Resolve(Component owner, string methodName)
    {
        // The cache is per component because each delegate is bound to its owner. Failed lookups
        // are not cached, so each attempt logs again.
        owner.NamedMethods ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (owner.NamedMethods.TryGetValue(methodName, out var cached)) return cached;
        var method = ComponentTypeInfo.FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            _app.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return null;
        }
        var action = method.CreateDelegate<Action>(owner);
        owner.NamedMethods[methodName] = action;
        return action;
    }

    public void Cancel(Component owner, string? methodName)
    {
        var list = owner.Timers;
        if (list == null) return;
        // Walks backwards so RemoveAt does not shift entries still to be visited. A null name
        // cancels them all.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (methodName != null && e.Name != methodName) continue;
            e.Cancelled = true;
            list.RemoveAt(i);
        }
    }

    public bool IsInvoking(Component owner, string? methodName)
    {
        var list = owner.Timers;
        if (list == null) return false;
        foreach (var e in list)
            if (!e.Cancelled && (methodName == null || e.Name == methodName)) return true;
        return false;
    }

    /// <summary>Runs every timer due at or before the current game time.</summary>
    public void RunDue()
    {
        // Frame times are floats: allow for their rounding so a timer due at 1 s fires in the frame that reaches 1 s.
        double now = _app.Time.GameTimeAsDouble + Time.DueTolerance;
        while (_queue.TryPeek(out var e, out var p) && p.Due <= now)
        {
            _queue.Dequeue();
            if (e.Cancelled)
            {
                Recycle(e);
                continue;
            }
            if (e.DestroyTarget != null)
            {
                _app.Destroy(e.DestroyTarget);
                Recycle(e);
                continue;
            }
            var owner = e.Owner!;
            if (owner.IsDestroyed)
            {
                owner.Timers?.Remove(e);
                Recycle(e);
                continue;
            }
            bool repeating = e.Period > 0f;
            if (!repeating) owner.Timers?.Remove(e);
            try { e.Callback!(); }
            catch (Exception ex) { _app.Log.Exception(ex, $"{owner.GetType().Name}.{e.Name} on {owner.GameObject.Name}"); }
            if (repeating && !e.Cancelled && !owner.IsDestroyed)
            {
                e.Due += e.Period;
                _queue.Enqueue(e, (e.Due, _seq++));
                continue;
            }
            if (repeating) owner.Timers?.Remove(e);
            Recycle(e);
        }
    }
}
