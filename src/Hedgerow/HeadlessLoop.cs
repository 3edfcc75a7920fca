using System.Diagnostics;
using Hedgerow.Engine.Core;

namespace Hedgerow;

/// <summary>
/// Runs an application without a window. Each frame advances a sixtieth of a second of game time; with a time
/// scale F the frames come F times as often (as fast as the machine allows), so a match runs F times faster.
/// </summary>
public static class HeadlessLoop
{
    public const float FrameRate = 60f;

    public static int Run(Application app, float timeScale, float? quitAfterSeconds, CancellationToken cancel = default, ServerFrameReport? report = null)
    {
        double frameInterval = 1.0 / (FrameRate * timeScale);
        var wall = Stopwatch.StartNew();
        double deadline = 0;
        while (!app.QuitRequested && !cancel.IsCancellationRequested)
        {
            double started = wall.Elapsed.TotalSeconds;
            app.Step((float)frameInterval);
            report?.Add(wall.Elapsed.TotalSeconds - started, wall.Elapsed.TotalSeconds);
            if (quitAfterSeconds is float q && wall.Elapsed.TotalSeconds >= q)
            {
                app.Log.Info($"Quitting after {q} s as asked.");
                app.Quit();
                break;
            }
            deadline += frameInterval;
            double now = wall.Elapsed.TotalSeconds;
            if (now > deadline + 0.25) deadline = now; // too far behind: drop the backlog rather than spiral
            double wait = deadline - now;
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return app.ExitCode;
    }
}
