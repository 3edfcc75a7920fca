namespace Hedgerow.Engine.Audio;

/// <summary>
/// A bus of a mixer: the sources routed to it are summed, low-pass filtered when it has a filter, scaled by its
/// volume and passed to its parent; the top group (Master) goes to the speakers.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume;
    private float _cutoff = LowPassCoefficients.OpenCutoff;
    private float _resonance = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from Master down, joined by "/".</summary>
    public string Path { get; }

    public int Depth => Parent == null ? 0 : Parent.Depth + 1;

    /// <summary>Level in decibels, clamped to -80..20; -80 is silence.</summary>
    public float VolumeDecibels
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMath.MinDecibels, AudioMath.MaxDecibels);
    }

    /// <summary>Whether the group filters its sum at all (set by <see cref="AddLowPass"/>).</summary>
    public bool HasLowPass { get; private set; }

    /// <summary>Cut-off in hertz, 10..22000; 22000 leaves the sound open.</summary>
    public float LowPassCutoff
    {
        get => _cutoff;
        set => _cutoff = float.IsNaN(value) ? LowPassCoefficients.OpenCutoff : Math.Clamp(value, 10f, LowPassCoefficients.OpenCutoff);
    }

    public float LowPassResonance
    {
        get => _resonance;
        set => _resonance = Math.Clamp(value, 0.5f, 10f);
    }

    /// <summary>Gives the group a low-pass filter on its sum.</summary>
    public AudioMixerGroup AddLowPass(float cutoffHz = LowPassCoefficients.OpenCutoff, float resonance = 1f)
    {
        HasLowPass = true;
        LowPassCutoff = cutoffHz;
        LowPassResonance = resonance;
        return this;
    }

    public override string ToString() => Path;
}
