namespace Hedgerow.Engine.Raylib.Window;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Hedgerow";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool FullScreen { get; init; }
    public bool VSync { get; init; }

    /// <summary>Saved from the last frame drawn before the window closes (the command line's --screenshot).</summary>
    public string? ScreenshotOnExit { get; init; }

    /// <summary>Folder for F12 screenshots; the working folder when unset.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>When set, the log gets a line of frame-time figures (rate, 1% low, where the time went) every that many seconds.</summary>
    public double? FrameReportSeconds { get; init; }

    /// <summary>Longest frame time handed to the application, so a stall (a window drag) does not leap the game.</summary>
    public float MaximumFrameTime { get; init; } = 0.25f;
}
