using System.Runtime.InteropServices;
using Hedgerow.Engine.Core;

namespace Hedgerow;

/// <summary>
/// SIGTERM (a service manager's stop) and SIGINT (Ctrl+C) end the game as quitting does: the loop finishes its
/// frame, the network says goodbye to every peer (clients see the server leave at once rather than after a time-out),
/// the preferences are saved and the process exits 0. Without this the runtime ends the process on SIGTERM mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals(Application app)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(app, c, "SIGTERM")),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(app, c, "SIGINT")),
        ];
    }

    /// <summary>The signal that asked the game to stop, if one did.</summary>
    public string? Received { get; private set; }

    // Runs on the runtime's signal thread: only flags are set here, the main loop does the rest (and the logging).
    private void Stop(Application app, PosixSignalContext context, string name)
    {
        context.Cancel = true;
        Received ??= name;
        app.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
