using System.Collections.Concurrent;

namespace Hedgerow.Engine.Core;

/// <summary>Work finished on other threads (web requests, file I/O) hands its result back here; it runs at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(Diagnostics.Logger log)
    {
        // Only what was queued before this drain began, so a callback that posts again waits a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { log.Exception(e, "main-thread callback"); }
        }
    }
}
