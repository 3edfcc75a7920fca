using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.World;

/// <summary>
/// Gives a camera's brightness and contrast pass the player's stored "Brightness" and "Contrast" (1 when unset)
/// each time the camera's object comes on, so the menu's choice holds in every scene that follows.
/// </summary>
public sealed class BrightnessFromSettings : Component
{
    /// <summary>
    /// The range a stored value is held to: a hand-edited or mistyped setting must not leave a black or
    /// washed-out screen with no way back to the menu that would fix it.
    /// </summary>
    public const float Lowest = 0.25f, Highest = 2f;

    public BrightnessEffect? effect;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (effect == null) return;
        effect.SetBrightness(Read(App.Preferences, PreferenceKeys.Brightness));
        effect.SetContrast(Read(App.Preferences, PreferenceKeys.Contrast));
    }

    /// <summary>A stored value as a factor; a whole number from the command line counts the same as a decimal.</summary>
    public static float Read(PreferenceStore prefs, string key)
    {
        if (!prefs.TryGet(key, out var v)) return 1f;
        float f = v.Kind switch
        {
            PreferenceKind.Float => v.Float,
            PreferenceKind.Int => v.Int,
            _ => 1f,
        };
        return float.IsFinite(f) ? Mathf.Clamp(f, Lowest, Highest) : 1f;
    }
}
