using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The screen and picture-quality controls the settings screen drives: the window's size and full-screen state,
/// the target frame rate, shadows, texture filtering and level-of-detail bias. By default it is the engine's
/// screen and quality settings (<see cref="ScreenMenuDisplay"/>), which a desktop window applies and a headless
/// program only keeps; tests register <see cref="RecordedMenuDisplay"/>, which also records each request.
/// </summary>
public interface IMenuDisplay
{
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; }

    void SetResolution(int width, int height, bool fullScreen);

    int TargetFrameRate { get; set; }

    void ApplyQuality(GraphicsQuality quality);

    /// <summary>The application's display: the registered one, else the engine's screen, registered on first use.</summary>
    public static IMenuDisplay Of(Application app)
    {
        var display = app.Services.Get<IMenuDisplay>();
        if (display != null) return display;
        display = new ScreenMenuDisplay(app);
        app.Services.Set(display);
        return display;
    }
}

/// <summary>A display that only records what the menu asked for (tests).</summary>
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
