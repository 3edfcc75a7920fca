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
        app.Environment.UrlOpener = OpenInBrowser(app);
        var renderer = new RaylibRenderer(app);
        var ui = RaylibUiBackend.Install(app);
        var layers = new List<IDrawLayer>();
        layers.AddRange(renderer.Layers);
        layers.AddRange(ui.DrawLayers);
        layers = layers.Select(l => (IDrawLayer)new Timed(l, app)).ToList();
        using var window = new DesktopHost(app, new DesktopHostOptions
        {
            Title = "Hedgerow",
            ScreenshotOnExit = options.ScreenshotPath,
        }, layers, [new QuitTimer(app, options.QuitAfterSeconds), new StatsProbe(app, renderer)]);
        window.DisposeWithWindow(renderer);
        window.DisposeWithWindow(ui);
        window.Open();
        using var sound = RaylibAudioOutput.Start(app);

        if (Environment.GetEnvironmentVariable("HR_SCALE") is { } sc) Hedgerow.Engine.Rendering.Screen.Of(app).RenderScale = float.Parse(sc);
        GameLaunch.Install(app, options);
        DesktopMatchControls.Install(app);
        app.Scenes.LoadScene(0);
        return window.Run();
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

    private sealed class Timed(IDrawLayer inner, Application app) : IDrawLayer, IDisposable
    {
        public int Order => inner.Order;
        public void Draw(int w, int h)
        {
            var sw = Stopwatch.StartNew();
            inner.Draw(w, h);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
            if (sw.Elapsed.TotalMilliseconds > 100) app.Log.Info($"[Probe] layer {inner.GetType().Name} {sw.Elapsed.TotalMilliseconds:0} ms");
        }
        public void Dispose() => (inner as IDisposable)?.Dispose();
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();
    }

    private sealed class StatsProbe(Application app, RaylibRenderer r) : IEngineSystem
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;
        private int _frames;
        private Stopwatch _step = new();
        public int Order => -10000;
        public void LateFrame() { if (_step.Elapsed.TotalMilliseconds > 100) app.Log.Info($"[Probe] step {_step.Elapsed.TotalMilliseconds:0} ms"); }
        public void EarlyUpdate()
        {
            _step.Restart();
            _frames++;
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _last < 2) return;
            var st = r.LastFrameStats;
            app.Log.Info($"[Probe] {_frames / (now - _last):0.0} fps cams {st.Cameras} draws {st.DrawCalls} tris {st.Triangles} shadow {st.ShadowCasters} culled {st.Culled}");
            _last = now; _frames = 0;
        }
    }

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
