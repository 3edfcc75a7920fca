using System.Collections;

namespace Hedgerow.Engine.Core;

/// <summary>
/// Runs waiting sequences. Each resumes after the frame's updates: those waiting on game or unscaled seconds from
/// time-ordered queues, those waiting a frame from a list, those waiting on a condition by polling once per frame.
/// A sequence ends when it runs out, when stopped, or when its component is destroyed or its object switched off.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly Application _app;
    private readonly PriorityQueue<Coroutine, (double Due, long Seq)> _gameTime = new();
    private readonly PriorityQueue<Coroutine, (double Due, long Seq)> _realTime = new();
    private List<Coroutine> _nextFrame = new();
    private List<Coroutine> _running = new();
    private List<Coroutine> _afterFixed = new();
    private List<Coroutine> _afterFixedRunning = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameRunning = new();
    private readonly List<Coroutine> _polling = new();
    private long _seq;

    public CoroutineScheduler(Application app) => _app = app;

    public int WaitingCount => _gameTime.Count + _realTime.Count + _nextFrame.Count + _polling.Count + _afterFixed.Count + _endOfFrame.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _app.Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        (owner.Coroutines ??= new List<Coroutine>(2)).Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        if (co.Child != null) Stop(co.Child);
        co.IsDone = true;
        co.Owner.Coroutines?.Remove(co);
        // Sequences waiting for this one carry on, as they would when it finishes.
        ResumeWaiters(co);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Coroutines;
        if (list == null || list.Count == 0) return;
        var copy = list.ToArray();
        list.Clear();
        foreach (var co in copy)
        {
            co.IsDone = true;
            co.Child = null;
        }
        foreach (var co in copy) ResumeWaiters(co);
    }

    private void ResumeWaiters(Coroutine co)
    {
        if (co.Parent is { IsDone: false } parent)
        {
            parent.Child = null;
            co.Parent = null;
            Advance(parent);
        }
        if (co.Waiters == null) return;
        var waiters = co.Waiters;
        co.Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone) Advance(w);
    }

    /// <summary>Runs a sequence to its next wait and files it where that wait is served.</summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            bool more;
            try { more = co.Routine.MoveNext(); }
            catch (Exception e)
            {
                _app.Log.Exception(e, $"coroutine of {co.Owner.GetType().Name} on {co.Owner.GameObject.Name}");
                more = false;
            }
            if (co.IsDone) return;
            if (!more)
            {
                co.IsDone = true;
                co.Owner.Coroutines?.Remove(co);
                ResumeWaiters(co);
                return;
            }
            switch (co.Routine.Current)
            {
                case null:
                    _nextFrame.Add(co);
                    return;
                case WaitForSeconds w:
                    _gameTime.Enqueue(co, (_app.Time.GameTimeAsDouble + w.Seconds, _seq++));
                    return;
                case WaitForSecondsRealtime r:
                    _realTime.Enqueue(co, (_app.Time.UnscaledTimeAsDouble + r.Seconds, _seq++));
                    return;
                case WaitForFixedUpdate:
                    _afterFixed.Add(co);
                    return;
                case WaitForEndOfFrame:
                    _endOfFrame.Add(co);
                    return;
                case CustomYieldInstruction custom:
                    if (!custom.KeepWaiting) continue;
                    co.Polling = custom;
                    _polling.Add(co);
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    (other.Waiters ??= new List<Coroutine>(1)).Add(co);
                    return;
                case IEnumerator nested:
                    var child = new Coroutine(co.Owner, nested) { Parent = co };
                    co.Child = child;
                    (co.Owner.Coroutines ??= new List<Coroutine>(2)).Add(child);
                    Advance(child);
                    if (child.IsDone)
                    {
                        co.Child = null;
                        // ResumeWaiters already advanced the parent when the child finished.
                    }
                    return;
                default:
                    _nextFrame.Add(co);
                    return;
            }
        }
    }

    /// <summary>Resumes everything whose wait is over, once per frame after the updates.</summary>
    public void RunFrame()
    {
        // Take the frame waiters first: a sequence resumed below that yields a frame must wait for the next one.
        (_running, _nextFrame) = (_nextFrame, _running);
        // Likewise a wait that begins in this pass is checked from the next frame on (it was checked as it began).
        int n = _polling.Count;
        double now = _app.Time.GameTimeAsDouble + Time.DueTolerance;
        while (_gameTime.TryPeek(out var co, out var p) && p.Due <= now)
        {
            _gameTime.Dequeue();
            Advance(co);
        }
        double realNow = _app.Time.UnscaledTimeAsDouble + Time.DueTolerance;
        while (_realTime.TryPeek(out var co, out var p) && p.Due <= realNow)
        {
            _realTime.Dequeue();
            Advance(co);
        }

        for (int i = 0; i < _running.Count; i++) Advance(_running[i]);
        _running.Clear();

        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var co = _polling[i];
            if (co.IsDone) continue;
            bool keep;
            try { keep = co.Polling!.KeepWaiting; }
            catch (Exception e)
            {
                _app.Log.Exception(e, "coroutine wait condition");
                keep = false;
            }
            if (keep) _polling[w++] = co;
            else
            {
                co.Polling = null;
                _pollDone.Add(co);
            }
        }
        // Sequences that started polling while we ran stay at the end.
        for (int i = n; i < _polling.Count; i++) _polling[w++] = _polling[i];
        _polling.RemoveRange(w, _polling.Count - w);
        for (int i = 0; i < _pollDone.Count; i++) Advance(_pollDone[i]);
        _pollDone.Clear();
    }

    private readonly List<Coroutine> _pollDone = new();

    public void RunAfterFixedStep()
    {
        (_afterFixedRunning, _afterFixed) = (_afterFixed, _afterFixedRunning);
        for (int i = 0; i < _afterFixedRunning.Count; i++) Advance(_afterFixedRunning[i]);
        _afterFixedRunning.Clear();
    }

    public void RunEndOfFrame()
    {
        (_endOfFrameRunning, _endOfFrame) = (_endOfFrame, _endOfFrameRunning);
        for (int i = 0; i < _endOfFrameRunning.Count; i++) Advance(_endOfFrameRunning[i]);
        _endOfFrameRunning.Clear();
    }
}
