using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Audio;

/// <summary>Muffles the audio source on the same object: a resonant low-pass at <see cref="CutoffFrequency"/>.</summary>
public sealed class AudioLowPassFilter : Component
{
    private float _cutoff = 5000f;
    private float _resonance = 1f;

    /// <summary>Hertz, 10..22000; 22000 lets everything through.</summary>
    public float CutoffFrequency
    {
        get => _cutoff;
        set => _cutoff = float.IsNaN(value) ? LowPassCoefficients.OpenCutoff : Math.Clamp(value, 10f, LowPassCoefficients.OpenCutoff);
    }

    /// <summary>How much the filter rings at the cut-off, 1..10.</summary>
    public float LowpassResonanceQ
    {
        get => _resonance;
        set => _resonance = Math.Clamp(value, 1f, 10f);
    }
}
