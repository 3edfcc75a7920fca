using Hedgerow.Engine.Core;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Audio;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.UI;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Game;
using Hedgerow.Game.Recording;

namespace Hedgerow;

/// <summary>
/// "--replay FILE" in a window: the game installed as for a match, the recording played by the game's own
/// components, the replay's view and controls on top. Closing the window or Escape ends it.
/// </summary>
public static class ReplayDesktop
{
    public static int Run(Application app, LaunchOptions options)
    {
        Recording recording;
        try { recording = Recording.Load(options.ReplayFile!); }
        catch (RecordingRefusedException e)
        {
            app.Log.Error("[Replay] " + e.Message);
            Console.Error.WriteLine($"Hedgerow: {e.Message}");
            return 1;
        }
        var renderer = new RaylibRenderer(app);
        var ui = RaylibUiBackend.Install(app);
        var layers = new List<IDrawLayer>();
        layers.AddRange(renderer.Layers);
        layers.AddRange(ui.DrawLayers);
        using var window = new DesktopHost(app, new DesktopHostOptions
        {
            Title = "Hedgerow — " + RecordingTexts.ReplayTitle,
            ScreenshotOnExit = options.ScreenshotPath,
            FrameReportSeconds = options.FrameReportSeconds,
        }, layers, [new QuitAfter(app, options.QuitAfterSeconds)]);
        window.DisposeWithWindow(renderer);
        window.DisposeWithWindow(ui);
        window.Open();
        using var sound = RaylibAudioOutput.Start(app);
        GameAssembly.Install(app);
        var player = ReplayPlayer.Start(app, recording);
        app.Log.Info($"[Replay] playing {Path.GetFileName(options.ReplayFile)}: {recording.Header.MatchType} on {recording.Header.Map}, {recording.LengthMilliseconds / 1000.0:0} s");
        ReplayView? view = null;
        return window.Run(() =>
        {
            player.Pump();
            if (view == null && player.Started)
                using (app.Enter()) view = ReplayViewFor(app, options);
        });
    }

    private static ReplayView ReplayViewFor(Application app, LaunchOptions options)
    {
        var view = app.CreateObject(nameof(ReplayView)).AddComponent<ReplayView>();
        if (options.ReplaySeat is { } seat) view.Watch(seat == ReplaySeatOption.Free ? null : seat);
        // A moment asked for is shown paused, as one shares a moment of a match.
        if (options.ReplayAt is double at)
        {
            ReplayPlayer.Of(app)!.AskSeek(at);
            view.Paused = true;
        }
        return view;
    }

    /// <summary>"--quit-after" for the replay.</summary>
    private sealed class QuitAfter(Application app, float? seconds) : IEngineSystem
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

        public void EarlyUpdate()
        {
            if (seconds is float s && _clock.Elapsed.TotalSeconds >= s && !app.QuitRequested) app.Quit();
        }
    }
}

/// <summary>"--seat free" watches from the free camera.</summary>
public static class ReplaySeatOption
{
    public const string Free = "free";
}
