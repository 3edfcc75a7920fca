using System.Globalization;

namespace Hedgerow.Game.Frontend;

/// <summary>How texture filtering is asked of the renderer.</summary>
public enum TextureFiltering
{
    Disabled,
    /// <summary>Textures that ask for it are filtered anisotropically.</summary>
    PerTexture,
    /// <summary>Every texture is.</summary>
    Forced,
}

/// <summary>What a graphics amount turns into.</summary>
public readonly record struct GraphicsQuality(float ShadowDistance, TextureFiltering Filtering, float LodBias);

/// <summary>The settings screen's conversions from control positions to what the engine is given.</summary>
public static class MenuSettingsRules
{
    public const int DefaultResolutionStep = 5;
    public const int DefaultFrameRateStep = 4;
    public const int DefaultGraphicsAmount = 1;
    public const int MobileMaxFrameRateStep = 4;

    /// <summary>Mixer decibels for a volume slider in percent: 20 × ln(clamp(v, 1, 100) / 100); 100 is 0 dB, 1 and below about −92.1.</summary>
    public static float VolumeDecibels(float percent)
    {
        if (float.IsNaN(percent)) percent = 1f;
        return 20f * MathF.Log(Math.Clamp(percent, 1f, 100f) / 100f);
    }

    /// <summary>Frames per second for a frame-rate step: 5 → 120, 4 → 60, 3 → 45, 2 → 30, 1 → 25, anything else 15.</summary>
    public static int FrameRateForStep(int step) => step switch
    {
        5 => 120,
        4 => 60,
        3 => 45,
        2 => 30,
        1 => 25,
        _ => 15,
    };

    /// <summary>Phones stop at step 4 (60 per second).</summary>
    public static float ClampFrameRateStep(float step, bool mobile) => mobile ? Math.Clamp(step, 0f, MobileMaxFrameRateStep) : step;

    /// <summary>Shadows start at amount 2 (30 m per step, within 0.5..100); filtering and detail bias by amount.</summary>
    public static GraphicsQuality QualityFor(int amount)
    {
        float shadows = Math.Clamp(amount < 2 ? 0f : amount * 30f, 0.5f, 100f);
        return amount switch
        {
            1 => new GraphicsQuality(shadows, TextureFiltering.PerTexture, 1f),
            2 => new GraphicsQuality(shadows, TextureFiltering.PerTexture, 1.5f),
            3 => new GraphicsQuality(shadows, TextureFiltering.Forced, 1.5f),
            _ => new GraphicsQuality(shadows, TextureFiltering.Disabled, 0.5f),
        };
    }

    /// <summary>
    /// The render size for a resolution step: 50, 60, 70, 80, 90 % of native or native itself, in whole-number
    /// arithmetic; null for a step outside 0..5 (nothing is applied).
    /// </summary>
    public static (int Width, int Height)? ResolutionForStep(int step, int nativeWidth, int nativeHeight)
    {
        if (step is < 0 or > 5) return null;
        int percent = 50 + step * 10;
        return step == 5 ? (nativeWidth, nativeHeight) : (nativeWidth * percent / 100, nativeHeight * percent / 100);
    }

    /// <summary>Memory as the quality line gives it: "1000MB" up to 1000 megabytes, whole gigabytes ("1GB") above.</summary>
    public static string MemoryText(int megabytes) =>
        megabytes <= 1000
            ? megabytes.ToString(CultureInfo.InvariantCulture) + "MB"
            : (megabytes / 1000).ToString(CultureInfo.InvariantCulture) + "GB";

    /// <summary>The line logged at menu creation about the device.</summary>
    public static string QualityLine(int memoryMegabytes, string graphicsDevice, int shaderLevel) =>
        "[Menu] RAM" + MemoryText(memoryMegabytes) + " GPU: " + graphicsDevice + " SHADER LVL: " + shaderLevel.ToString(CultureInfo.InvariantCulture);

    public static string EngineVersionLine(string engineName, string engineVersion) =>
        "Game Engine: <color=grey>" + engineName + " " + engineVersion + "</color>";

    public static string GameVersionLine(string version) => "Version: <color=grey>" + version + "</color>";
}
