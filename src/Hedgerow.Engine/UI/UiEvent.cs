/*
 * Keeps listeners in an array that is replaced, not modified, on each change. Invoke can therefore
 * walk the array it started with while listeners come and go. Exceptions are caught per listener
 * and passed to UiEventLog.
 */
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// A control's event (a click, a new value). Listeners may add or remove listeners while it runs; a listener that
/// throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;
    /// <summary>
    /// Duplicates are kept: a listener added twice runs twice.
    /// </summary>
    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];
    /// <summary>
    /// Removes all equal entries, so one call undoes repeated adds.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Changes made during the run take effect at the next Invoke; a listener removed midway is
        // still called this time.
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { UiEventLog.Report(e); }
        }
    }
}

/// <inheritdoc cref="UiEvent"/>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];
    public void RemoveListener(Action<T> listener) => _listeners = Array.FindAll(_listeners, l => l != listener);
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { UiEventLog.Report(e); }
        }
    }
}

internal static class UiEventLog
{
    public static void Report(Exception e)
    {
        // With no current application there is no log, so the error goes to the console.
        var app = Application.CurrentOrNull;
        if (app != null) app.Log.Exception(e, "UI event listener");
        else Console.Error.WriteLine($"Exception in UI event listener: {e}");
    }
}
