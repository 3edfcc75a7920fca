using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Audio;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.UI;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Game;

namespace Hedgerow;

/// <summary>
/// The game in a window: the world renderer and its post-processing, the UI and input backend, the sound device,
/// links opened in the user's browser; then the game installed and its first scene, the start-up gate.
/// </summary>
public static class DesktopGame
{
    public static int Run(Application app, LaunchOptions options)
    {
        // "--replay FILE": a file that is no recording stops here, before any window opens.
        Hedgerow.Game.Recording.Recording? replay = null;
        if (options.ReplayFile != null)
        {
            try { replay = Hedgerow.Game.Recording.Recording.Load(options.ReplayFile); }
            catch (Hedgerow.Game.Recording.RecordingRefusedException e)
            {
                app.Log.Error("[Replay] " + e.Message);
                Console.Error.WriteLine($"Hedgerow: {e.Message}");
                return 1;
            }
        }
        // The menu waits for the generated content; started now, it is made while the window opens and the gate
        // waits its second, not after. GameLaunch installs the game with the default seed, which this warms.
        _ = Task.Run(() => Hedgerow.Game.Content.GameContent.Get(Hedgerow.Game.Content.GameContent.DefaultSeed));
        app.Environment.UrlOpener = OpenInBrowser(app);
        var renderer = new RaylibRenderer(app);
        var ui = RaylibUiBackend.Install(app);
        var layers = new List<IDrawLayer>();
        layers.AddRange(renderer.Layers);
        layers.AddRange(ui.DrawLayers);
        using var window = new DesktopHost(app, new DesktopHostOptions
        {
            Title = "Hedgerow",
            ScreenshotOnExit = options.ScreenshotPath,
            FrameReportSeconds = options.FrameReportSeconds,
        }, layers, [new QuitTimer(app, options.QuitAfterSeconds), new MenuReadyReport(app)]);
        window.DisposeWithWindow(renderer);
        window.DisposeWithWindow(ui);
        window.Open();
        using var sound = RaylibAudioOutput.Start(app);

        // The settings screen applies the stored frame rate too, but "--host" and "--join" never pass through it.
        Hedgerow.Engine.Rendering.Screen.Of(app).TargetFrameRate = Hedgerow.Game.Frontend.MenuSettingsRules.FrameRateForStep(
            app.Preferences.GetInt(Hedgerow.Game.Frontend.PreferenceKeys.FrameRate, Hedgerow.Game.Frontend.MenuSettingsRules.DefaultFrameRateStep));
        GameLaunch.Install(app, options);
        DesktopMatchControls.Install(app);
        if (replay != null) Hedgerow.Game.Recording.ReplayLaunch.Play(app, replay, quitOnLeave: true, options.ReplaySeat, options.ReplayAt);
        else app.Scenes.LoadScene(0);
        // A replay started from the menu plays between the frames.
        return window.Run(() => Hedgerow.Game.Recording.ReplayLaunch.BetweenFrames(app));
    }

    /// <summary>Links go to the desktop's browser through xdg-open, never through a shell.</summary>
    private static Action<string> OpenInBrowser(Application app) => url =>
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            app.Log.Warning($"[Launcher] not opening '{url}': only http and https links are opened");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            app.Log.Warning($"[Launcher] could not open {uri.AbsoluteUri}: {e.Message}");
        }
    };

    /// <summary>"--quit-after": asks the application to quit once that much real time has passed.</summary>
    private sealed class QuitTimer(Application app, float? seconds) : IEngineSystem
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private bool _asked;

        public void EarlyUpdate()
        {
            if (_asked || seconds is not float s || _clock.Elapsed.TotalSeconds < s) return;
            _asked = true;
            app.Log.Info($"Quitting after {s} s as asked.");
            app.Quit();
        }
    }
}
