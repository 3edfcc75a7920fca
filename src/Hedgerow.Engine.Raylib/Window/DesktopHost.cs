using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Window;

/// <summary>
/// The desktop window and its loop: each frame polls the window, steps the application by the frame's time,
/// draws every layer in ascending order, and presents. F11 or Alt+Enter toggles full screen, F12 saves a
/// screenshot. The loop ends when the window is closed or the application asks to quit; layers and systems that
/// are <see cref="IDisposable"/> are disposed before the window closes, while GL is still alive.
/// All raylib calls happen on the thread that calls <see cref="Run"/> (or <see cref="Open"/> and <see cref="RunFrame"/>).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Application _app;
    private readonly DesktopHostOptions _options;
    private readonly List<IDrawLayer> _layers;
    private readonly List<IEngineSystem> _systems;
    private readonly List<IDisposable> _owned = new();
    private string? _screenshotRequest;
    private int _appliedFrameRate = int.MinValue;
    private int _windowedWidth, _windowedHeight;
    private bool _open;
    private bool _disposed;
    private readonly FrameTimes _frameTimes = new();
    private readonly DrawListTime _listTime;
    private long _lastFrameReport;

    public DesktopHost(Application app, DesktopHostOptions options, IEnumerable<IDrawLayer> layers, IEnumerable<IEngineSystem>? systems = null)
    {
        _app = app;
        _options = options;
        _layers = layers.OrderBy(l => l.Order).ToList();
        _systems = systems?.ToList() ?? new List<IEngineSystem>();
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
        _listTime = app.Services.GetOrCreate(() => new DrawListTime());
    }

    public bool IsOpen => _open;

    /// <summary>Where the last screenshot went, once written.</summary>
    public string? LastScreenshotPath { get; private set; }

    /// <summary>Disposes a GPU-holding resource (a renderer, a font atlas) before the window closes.</summary>
    public void DisposeWithWindow(IDisposable resource) => _owned.Add(resource);

    /// <summary>Saves the next frame as a PNG at a path (folders are created).</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    private const int OpenAttempts = 3;

    /// <summary>Opens the window and joins the systems to the application. Called by <see cref="Run"/> if needed.</summary>
    public void Open()
    {
        if (_open) return;
        ObjectDisposedException.ThrowIf(_disposed, this);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = (RL.ConfigFlags)0;
        if (_options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        // Right after another window of this process has closed, the X server may still be tearing down its GL
        // context and refuse the next one; a short wait lets it finish.
        for (int attempt = 0; ; attempt++)
        {
            RL.Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
            if (RL.Raylib.IsWindowReady()) break;
            if (attempt == OpenAttempts - 1) throw new InvalidOperationException("The window could not be opened (is there a display?).");
            RL.Raylib.CloseWindow();
            Thread.Sleep(200);
        }
        // Escape belongs to the game (it releases the mouse), not to raylib's close shortcut.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        _open = true;
        _app.Environment.GraphicsDeviceName = "OpenGL (raylib)";
        _app.Environment.GraphicsShaderLevel = 45;
        if (_options.FullScreen) ToggleFullScreen();
        foreach (var s in _systems) _app.AddSystem(s);
        ReportWindow();
        _app.Log.Info($"[Window] opened {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}");
    }

    /// <summary>Runs frames until the window closes or the application quits; returns the application's exit code.</summary>
    public int Run() => Run(null);

    /// <summary>As <see cref="Run()"/>, calling <paramref name="betweenFrames"/> before each frame, outside the application's step.</summary>
    public int Run(Action? betweenFrames)
    {
        Open();
        while (!RL.Raylib.WindowShouldClose() && !_app.QuitRequested)
        {
            betweenFrames?.Invoke();
            RunFrame();
        }
        // Closing the window is the user's quit: the network then gives its peers' goodbyes a moment to be answered.
        if (!_app.QuitRequested) _app.Quit(_app.ExitCode);
        if (_options.ScreenshotOnExit != null)
        {
            // The frame that asked to quit is already on screen; draw one more and keep it.
            RequestScreenshot(_options.ScreenshotOnExit);
            DrawFrame();
        }
        return _app.ExitCode;
    }

    /// <summary>One frame: window requests, keys, application step, drawing.</summary>
    public void RunFrame()
    {
        if (!_open) Open();
        ApplyScreenRequests();
        HandleWindowKeys();
        float dt = Math.Clamp(RL.Raylib.GetFrameTime(), 0f, _options.MaximumFrameTime);
        long start = Stopwatch.GetTimestamp();
        _app.Step(dt);
        long stepped = Stopwatch.GetTimestamp();
        long drawn = DrawFrame();
        if (_options.FrameReportSeconds is double every) RecordFrame(every, start, stepped, drawn, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// One frame's figures. The present includes the driver's own drawing (with a software renderer, all of the
    /// rasterizing) and, under a frame-rate cap, the wait for the frame's turn.
    /// </summary>
    private void RecordFrame(double everySeconds, long start, long stepped, long drawn, long presented)
    {
        _frameTimes.Add(Stopwatch.GetElapsedTime(start, stepped).TotalSeconds, Stopwatch.GetElapsedTime(stepped, drawn).TotalSeconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalSeconds, _listTime.Take());
        if (_lastFrameReport == 0) _lastFrameReport = start;
        if (Stopwatch.GetElapsedTime(_lastFrameReport, presented).TotalSeconds < everySeconds) return;
        _lastFrameReport = presented;
        _app.Log.Info("[Window] " + _frameTimes.TakeSummary());
    }

    /// <summary>Draws every layer and presents; returns the timestamp taken when the layers were drawn, before presenting.</summary>
    private long DrawFrame()
    {
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        foreach (var layer in _layers)
        {
            try
            {
                layer.Draw(w, h);
            }
            catch (Exception e)
            {
                _app.Log.Exception(e, $"{layer.GetType().Name}.Draw");
            }
        }
        if (_screenshotRequest != null) SaveScreenshot(_screenshotRequest);
        long drawn = Stopwatch.GetTimestamp();
        RL.Raylib.EndDrawing();
        ReportWindow();
        return drawn;
    }

    private void SaveScreenshot(string path)
    {
        _screenshotRequest = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.Rlgl.DrawRenderBatchActive();
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (ok)
            {
                LastScreenshotPath = full;
                _app.Log.Info($"[Window] screenshot saved to {full}");
            }
            else _app.Log.Warning($"[Window] could not write screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _app.Log.Warning($"[Window] could not write screenshot {path}: {e.Message}");
        }
    }

    private void HandleWindowKeys()
    {
        bool alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11) || (alt && RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter))) ToggleFullScreen();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12))
        {
            string name = $"hedgerow-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            RequestScreenshot(Path.Combine(_options.ScreenshotFolder ?? Directory.GetCurrentDirectory(), name));
        }
    }

    private void ToggleFullScreen()
    {
        // Borderless full screen keeps the desktop's video mode, which is kinder to alt-tab and to X servers.
        if (!RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = RL.Raylib.GetScreenWidth();
            _windowedHeight = RL.Raylib.GetScreenHeight();
            RL.Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            RL.Raylib.ToggleBorderlessWindowed();
            RL.Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    private void ApplyScreenRequests()
    {
        var screen = Screen.Of(_app);
        if (screen.TryTakePendingResolution(out var r))
        {
            bool full = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
            if (r.FullScreen != full) ToggleFullScreen();
            if (!r.FullScreen) RL.Raylib.SetWindowSize(r.Width, r.Height);
        }
        if (screen.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = screen.TargetFrameRate;
            RL.Raylib.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }
    }

    private void ReportWindow()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        Screen.Of(_app).ReportWindow(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(),
            RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode),
            RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Disposes the layers and systems that hold GPU or device resources, then closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        foreach (var l in _layers)
            if (l is IDisposable d) SafeDispose(d);
        foreach (var s in _systems)
            if (s is IDisposable d) SafeDispose(d);
        foreach (var d in _owned) SafeDispose(d);
        _owned.Clear();
        RL.Raylib.CloseWindow();
        _open = false;
    }

    private void SafeDispose(IDisposable d)
    {
        try { d.Dispose(); }
        catch (Exception e) { _app.Log.Exception(e, $"{d.GetType().Name}.Dispose"); }
    }
}
