using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The screen and picture-quality controls the settings screen drives: the window's size and full-screen state,
/// the target frame rate, shadows, texture filtering and level-of-detail bias. The desktop registers one that
/// reaches its window and renderer; headless programs get <see cref="RecordedMenuDisplay"/>, which keeps what it is
/// told.
/// </summary>
public interface IMenuDisplay
{
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; }

    void SetResolution(int width, int height, bool fullScreen);

    int TargetFrameRate { get; set; }

    void ApplyQuality(GraphicsQuality quality);

    /// <summary>The application's display: the registered one, else a recorded one created on first use.</summary>
    public static IMenuDisplay Of(Application app)
    {
        var display = app.Services.Get<IMenuDisplay>();
        if (display != null) return display;
        display = new RecordedMenuDisplay();
        app.Services.Set(display);
        return display;
    }
}

/// <summary>A display without a window: it records what the menu asked for.</summary>
public sealed class RecordedMenuDisplay : IMenuDisplay
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public GraphicsQuality Quality { get; private set; } = MenuSettingsRules.QualityFor(MenuSettingsRules.DefaultGraphicsAmount);

    /// <summary>Resolution requests so far, oldest first.</summary>
    public List<(int Width, int Height, bool FullScreen)> Requests { get; } = new();

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Requests.Add((width, height, fullScreen));
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }

    public void ApplyQuality(GraphicsQuality quality) => Quality = quality;
}
