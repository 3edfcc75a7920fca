namespace Hedgerow.Engine.Audio;

/// <summary>
/// A two-pole resonant low-pass (the usual biquad), worked out on the game thread and handed to the mixer.
/// Cut-offs of 22 kHz or more, or at the top of the band, leave the sound untouched.
/// </summary>
public readonly struct LowPassCoefficients
{
    public const float OpenCutoff = 22000f;

    public readonly bool Enabled;
    public readonly float B0, B1, B2, A1, A2;

    private LowPassCoefficients(float b0, float b1, float b2, float a1, float a2)
    {
        Enabled = true;
        B0 = b0; B1 = b1; B2 = b2; A1 = a1; A2 = a2;
    }

    public static LowPassCoefficients Open => default;

    public static LowPassCoefficients For(float cutoffHz, float resonanceQ, int sampleRate)
    {
        if (float.IsNaN(cutoffHz) || cutoffHz >= OpenCutoff || cutoffHz >= 0.49f * sampleRate) return default;
        float f = MathF.Max(cutoffHz, 10f);
        float q = Math.Clamp(float.IsNaN(resonanceQ) ? 1f : resonanceQ, 0.5f, 10f);
        float w0 = 2f * MathF.PI * f / sampleRate;
        float cos = MathF.Cos(w0);
        float alpha = MathF.Sin(w0) / (2f * q);
        float a0 = 1f + alpha;
        float b1 = (1f - cos) / a0;
        return new LowPassCoefficients(b1 * 0.5f, b1, b1 * 0.5f, -2f * cos / a0, (1f - alpha) / a0);
    }
}

/// <summary>One channel's memory of the filter (transposed direct form II).</summary>
internal struct LowPassState
{
    private float _z1, _z2;

    public float Process(in LowPassCoefficients c, float x)
    {
        float y = c.B0 * x + _z1;
        _z1 = c.B1 * x - c.A1 * y + _z2;
        _z2 = c.B2 * x - c.A2 * y;
        return y;
    }

    public void Reset() => this = default;
}
