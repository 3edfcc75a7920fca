namespace Hedgerow.Engine.Audio;

/// <summary>
/// A sound as interleaved 16-bit samples at a sample rate, synthesized by the game's own code as floats (-1..1)
/// and kept at half their size: a match holds some twenty seconds of weapon sounds, music and ambient beds, and
/// 16 bits are more than the mixer's output can tell apart.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The float sample of the largest 16-bit value.</summary>
    public const float FullScale = 32767f;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Pcm = ToPcm(samples);
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>A clip with no samples, for an application that plays nothing: it ends as soon as it starts.</summary>
    public static AudioClip Silent(string name) => new(name, Array.Empty<float>());

    public string Name { get; }

    /// <summary>Interleaved samples; <see cref="FullScale"/> is 1.</summary>
    public short[] Pcm { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Pcm.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>One interleaved sample as a float (-1..1).</summary>
    public float Sample(int index) => Pcm[index] / FullScale;

    /// <summary>All samples as floats (-1..1), a new array: for looking at a clip, never for playing it.</summary>
    public float[] CopySamples()
    {
        var floats = new float[Pcm.Length];
        for (int i = 0; i < floats.Length; i++) floats[i] = Pcm[i] / FullScale;
        return floats;
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = samples[i];
            // NaN from a broken recipe plays as silence rather than as a full-scale click.
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * FullScale);
        }
        return pcm;
    }
}
