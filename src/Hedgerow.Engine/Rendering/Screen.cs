using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// The application's screen: its size in pixels, full-screen state, target frame rate and the scale at which the
/// 3D world is rendered. Game code asks for changes here; the desktop window applies them and reports the
/// real size back. Headless applications keep the values as set (1280 × 720 unless told otherwise).
/// </summary>
public sealed class Screen
{
    private int _targetFrameRate = 60;
    private float _renderScale = 1f;

    public static Screen Of(Application app) => app.Services.GetOrCreate(() => new Screen());

    /// <summary>The screen of the running application.</summary>
    public static Screen Current => Of(Application.Current);

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool FullScreen { get; private set; }

    /// <summary>Size of the display the window is on; the window's own size when unknown.</summary>
    public int NativeWidth { get; private set; } = 1280;
    public int NativeHeight { get; private set; } = 720;

    /// <summary>Frames per second the window paces itself to; 0 or less draws as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    /// <summary>Fraction of the window's pixels the world is rendered at (0.25..2), then scaled to the window.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 2f) : 1f;
    }

    /// <summary>A size change not yet applied by the window.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; private set; }

    /// <summary>Asks for a window size and full-screen state. Sizes below 64 pixels are refused.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 64 || height < 64) return;
        PendingResolution = (width, height, fullScreen);
        // Headless applications have no window to wait for.
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }

    /// <summary>The window reports what it really is after each frame.</summary>
    public void ReportWindow(int width, int height, bool fullScreen, int nativeWidth, int nativeHeight)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
        if (nativeWidth > 0 && nativeHeight > 0)
        {
            NativeWidth = nativeWidth;
            NativeHeight = nativeHeight;
        }
    }

    /// <summary>Takes the pending resolution request, if any, for the window to apply.</summary>
    public bool TryTakePendingResolution(out (int Width, int Height, bool FullScreen) request)
    {
        if (PendingResolution is { } r)
        {
            request = r;
            PendingResolution = null;
            return true;
        }
        request = default;
        return false;
    }
}
