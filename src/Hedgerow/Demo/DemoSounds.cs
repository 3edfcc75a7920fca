using Hedgerow.Engine.Audio;

namespace Hedgerow.Demo;

/// <summary>Sounds synthesised in code for the demo.</summary>
public static class DemoSounds
{
    /// <summary>
    /// Two seconds of a diesel generator's hum that loops without a click: every partial and the firing rhythm
    /// complete whole cycles in the clip's length, so the last sample runs into the first.
    /// </summary>
    public static AudioClip GeneratorHum(int sampleRate = 44100)
    {
        const float seconds = 2f;
        int frames = (int)(seconds * sampleRate);
        var samples = new float[frames];
        // Whole cycles per loop: 55 Hz fundamental (110 cycles), its harmonics, and a 12.5 Hz firing pulse.
        const float fundamental = 55f, firing = 12.5f, wobble = 0.5f;
        // A little low-passed rumble. Noise does not repeat, so the clip's opening blends in the rumble that
        // would have followed its end, and the end runs seamlessly into the start.
        int blend = sampleRate / 50;
        var rumble = new float[frames + blend];
        var noise = new Random(5);
        float low = 0f;
        for (int i = 0; i < rumble.Length; i++)
        {
            low += ((float)noise.NextDouble() * 2f - 1f - low) * 0.05f;
            rumble[i] = low;
        }
        for (int i = 0; i < blend; i++)
        {
            float k = i / (float)blend;
            rumble[i] = rumble[i] * k + rumble[frames + i] * (1f - k);
        }
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)sampleRate;
            float w = MathF.Tau * fundamental * t;
            float tone = 0.55f * MathF.Sin(w) + 0.3f * MathF.Sin(2f * w + 0.4f) + 0.18f * MathF.Sin(3f * w + 1.1f)
                         + 0.08f * MathF.Sin(5f * w + 2f);
            // Each firing stroke swells the hum a little; a slow wobble keeps it from sounding like a test tone.
            float pulse = 0.75f + 0.25f * MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * firing * t), 3f);
            float drift = 1f + 0.06f * MathF.Sin(MathF.Tau * wobble * t);
            samples[i] = 0.42f * (tone * pulse * drift + rumble[i] * 0.6f);
        }
        return new AudioClip("GeneratorHum", samples, channels: 1, sampleRate: sampleRate);
    }
}
