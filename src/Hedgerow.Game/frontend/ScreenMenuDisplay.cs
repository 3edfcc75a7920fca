using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The settings screen's display on the engine's screen and quality settings. The resolution steps are a render
/// resolution: a desktop window keeps its size and the world is drawn at that fraction of the display's native
/// size, scaled up to the window, which is what a phone's lowered screen resolution amounts to. Frame rate,
/// shadows, filtering and level-of-detail bias go to the engine as they are.
/// </summary>
public sealed class ScreenMenuDisplay : IMenuDisplay
{
    private readonly Screen _screen;
    private readonly QualitySettings _quality;

    public ScreenMenuDisplay(Application app)
    {
        _screen = Screen.Of(app);
        _quality = QualitySettings.Of(app);
    }

    /// <summary>The display's native size: the size the resolution steps are fractions of.</summary>
    public int Width => _screen.NativeWidth;

    public int Height => _screen.NativeHeight;

    public bool FullScreen => _screen.FullScreen;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        // The stored native size may come from another display; never render above the window's own pixels.
        float scale = Math.Min((float)width / Math.Max(1, _screen.NativeWidth), (float)height / Math.Max(1, _screen.NativeHeight));
        _screen.RenderScale = Math.Min(1f, scale);
        if (fullScreen != _screen.FullScreen) _screen.SetResolution(_screen.Width, _screen.Height, fullScreen);
    }

    public int TargetFrameRate
    {
        get => _screen.TargetFrameRate;
        set => _screen.TargetFrameRate = value;
    }

    public void ApplyQuality(GraphicsQuality quality)
    {
        _quality.ShadowDistance = quality.ShadowDistance;
        _quality.LodBias = quality.LodBias;
        _quality.AnisotropicFiltering = quality.Filtering switch
        {
            TextureFiltering.Forced => AnisotropicFiltering.ForceEnable,
            TextureFiltering.PerTexture => AnisotropicFiltering.Enable,
            _ => AnisotropicFiltering.Disable,
        };
    }
}
