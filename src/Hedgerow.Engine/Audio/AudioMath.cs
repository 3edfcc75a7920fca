namespace Hedgerow.Engine.Audio;

/// <summary>The arithmetic of levels, distance and panning, shared by the game-side voice set-up and its tests.</summary>
public static class AudioMath
{
    /// <summary>Mixer volumes are clamped to this range; the bottom means silence.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    /// <summary>Linear gain of a level in decibels; -80 dB and below is exactly silent.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinDecibels) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);
    }

    public static float GainToDecibels(float gain) =>
        gain <= 0f ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    /// <summary>Distance attenuation, 1 at or inside the minimum distance.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(minDistance, 1e-4f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (distance <= minDistance) return 1f;
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (maxDistance <= minDistance) return 0f;
                return Math.Clamp((maxDistance - distance) / (maxDistance - minDistance), 0f, 1f);
            default:
                return minDistance / MathF.Min(distance, maxDistance);
        }
    }

    /// <summary>
    /// Equal-power gains for a pan from -1 (left) to 1 (right), scaled so the centre has gain 1 on both sides:
    /// left² + right² is 2 everywhere.
    /// </summary>
    public static (float Left, float Right) EqualPowerPan(float pan)
    {
        float theta = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        const float sqrt2 = 1.41421356f;
        return (sqrt2 * MathF.Cos(theta), sqrt2 * MathF.Sin(theta));
    }
}
