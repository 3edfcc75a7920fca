using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.World;

/// <summary>
/// The settings screen's brightness and contrast: whole-percent sliders over the stored factors ("Brightness",
/// "Contrast", 25 % to 200 %), each stored as the player moves it and put on every drawn camera's pass at once.
/// </summary>
public static class BrightnessSliders
{
    /// <summary>Slider units per stored factor: the sliders count in percent.</summary>
    public const float Scale = 100f;
    public const float Min = BrightnessFromSettings.Lowest * Scale, Max = BrightnessFromSettings.Highest * Scale;

    public static void Bind(Application app, Slider brightness, Slider contrast)
    {
        BindOne(app, brightness, PreferenceKeys.Brightness);
        BindOne(app, contrast, PreferenceKeys.Contrast);
    }

    private static void BindOne(Application app, Slider slider, string key)
    {
        slider.MinValue = Min;
        slider.MaxValue = Max;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(MathF.Round(BrightnessFromSettings.Read(app.Preferences, key) * Scale));
        slider.OnValueChanged.AddListener(value =>
        {
            app.Preferences.SetFloat(key, value / Scale);
            ApplyToCameras(app);
        });
        SliderStats.Show(slider, isPercent: true);
    }

    /// <summary>Every drawn camera that takes its pass from the settings reads them again.</summary>
    public static void ApplyToCameras(Application app)
    {
        var cameras = RenderWorld.Of(app).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            cameras[i].GameObject.GetComponent<BrightnessFromSettings>()?.Apply();
    }
}
