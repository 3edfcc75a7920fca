using System.Runtime.CompilerServices;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Content.Audio;

/// <summary>
/// Sample-level building blocks for the game's synthesized sounds: noise, oscillators, envelopes, filters and a
/// small room reverb. Everything works on float buffers in place and draws its randomness from a <see cref="GameRandom"/>,
/// so a seed always gives the same sound.
/// </summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds, int rate = Rate) => new float[Math.Max(1, (int)(seconds * rate))];

    public static float Noise(GameRandom rng) => rng.Value * 2f - 1f;

    /// <summary>Adds white noise shaped by <paramref name="env"/> (time in seconds → gain) from <paramref name="start"/> on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buf, GameRandom rng, float start, float length, Func<float, float> env, int rate = Rate)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
            if (s0 + i >= 0) buf[s0 + i] += Noise(rng) * env(i / (float)rate);
    }

    /// <summary>Adds a sine whose frequency follows <paramref name="freq"/> and gain follows <paramref name="env"/> (both of time).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] buf, float start, float length, Func<float, float> freq, Func<float, float> env, int rate = Rate, float phase = 0)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        double ph = phase;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)rate;
            ph += 2 * Math.PI * freq(t) / rate;
            if (s0 + i >= 0) buf[s0 + i] += (float)Math.Sin(ph) * env(t);
        }
    }

    /// <summary>Band-limited-enough sawtooth (polyBLEP) for pads and voices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSaw(float[] buf, float start, float length, Func<float, float> freq, Func<float, float> env, int rate = Rate, float phase = 0)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        double p = phase;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)rate;
            double dt = freq(t) / rate;
            p += dt;
            if (p >= 1) p -= 1;
            double v = 2 * p - 1;
            if (p < dt) { double x = p / dt; v -= x + x - x * x - 1; }
            else if (p > 1 - dt) { double x = (p - 1) / dt; v -= x * x + x + x + 1; }
            if (s0 + i >= 0) buf[s0 + i] += (float)v * env(t);
        }
    }

    /// <summary>Plucked string (Karplus–Strong): warm, decaying, never harsh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPluck(float[] buf, GameRandom rng, float start, float freq, float length, float gain, float damping = 0.996f, int rate = Rate)
    {
        int period = Math.Max(2, (int)(rate / freq));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = Noise(rng);
        // Soften the excitation so the attack is a pluck, not a scratch.
        for (int k = 0; k < 2; k++)
            for (int i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        int s0 = (int)(start * rate), n = (int)(length * rate);
        int idx = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            line[idx] = damping * 0.5f * (line[idx] + line[next]);
            idx = next;
            float fade = i > n - 400 ? (n - i) / 400f : 1f;
            if (s0 + i >= 0) buf[s0 + i] += v * gain * fade;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lowpass(float[] buf, float cutoff, int rate = Rate)
    {
        // A fixed cut-off needs its coefficient once, not an exponential per sample.
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>One-pole low-pass whose cut-off may move with time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lowpass(float[] buf, Func<float, float> cutoff, int rate = Rate)
    {
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float fc = cutoff(i / (float)rate);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / rate);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Highpass(float[] buf, float cutoff, int rate = Rate)
    {
        float a = MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            lp = (1 - a) * buf[i] + a * lp;
            buf[i] -= lp;
        }
    }

    /// <summary>Resonant band-pass (constant peak gain), for formants, rings and knocks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bandpass(float[] buf, float center, float q, int rate = Rate)
    {
        float w = 2f * MathF.PI * center / rate;
        float alpha = MathF.Sin(w) / (2f * q);
        float b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * MathF.Cos(w), a2 = 1 - alpha;
        b0 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[i] = y;
        }
    }

    /// <summary>A copy band-passed at several centres and summed: vowel formants, metal partials.</summary>
    public static float[] Formants(float[] source, (float Center, float Q, float Gain)[] bands, int rate = Rate)
    {
        var sum = new float[source.Length];
        foreach (var (c, q, g) in bands)
        {
            var copy = (float[])source.Clone();
            Bandpass(copy, c, q, rate);
            for (int i = 0; i < sum.Length; i++) sum[i] += copy[i] * g;
        }
        return sum;
    }

    /// <summary>Small room / open-field reverb (four combs into two all-passes), mixed in at <paramref name="wet"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, float roomSeconds, float feedback, float wet, int rate = Rate)
    {
        int[] combs = { (int)(roomSeconds * rate), (int)(roomSeconds * 1.137f * rate), (int)(roomSeconds * 1.283f * rate), (int)(roomSeconds * 1.421f * rate) };
        var outp = new float[buf.Length];
        foreach (int len in combs)
        {
            var line = new float[Math.Max(1, len)];
            int idx = 0;
            float lp = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float d = line[idx];
                lp = d * 0.7f + lp * 0.3f;
                line[idx] = buf[i] + lp * feedback;
                if (++idx == line.Length) idx = 0;
                outp[i] += d * 0.25f;
            }
        }
        foreach (int len in new[] { (int)(0.005f * rate), (int)(0.0017f * rate) })
        {
            var line = new float[Math.Max(1, len)];
            int idx = 0;
            for (int i = 0; i < outp.Length; i++)
            {
                float d = line[idx];
                float x = outp[i];
                line[idx] = x + d * 0.5f;
                outp[i] = d - x * 0.5f;
                if (++idx == line.Length) idx = 0;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * (1 - wet * 0.5f) + outp[i] * wet;
    }

    /// <summary>Scales to a peak, with a soft knee so mixes never clip harshly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 1e-6f;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * g * 1.1f) / MathF.Tanh(1.1f);
        return buf;
    }

    /// <summary>Fades the first and last milliseconds so a clip never starts or ends with a click.</summary>
    public static float[] Declick(float[] buf, float ms = 3f, int rate = Rate)
    {
        int n = Math.Min(buf.Length / 2, (int)(ms * 0.001f * rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buf[i] *= g;
            buf[^(i + 1)] *= g;
        }
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] dst, float[] src, float start, float gain, int rate = Rate)
    {
        int s0 = (int)(start * rate);
        for (int i = 0; i < src.Length && s0 + i < dst.Length; i++)
            if (s0 + i >= 0) dst[s0 + i] += src[i] * gain;
    }

    /// <summary>Exponential decay envelope with a short linear attack.</summary>
    public static Func<float, float> Hit(float attack, float decay, float gain = 1f) =>
        t => gain * (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Attack–sustain–release envelope for notes.</summary>
    public static Func<float, float> Note(float attack, float length, float release, float gain = 1f) =>
        t => gain * (t < attack ? t / attack : t < length ? 1f : MathF.Max(0, 1 - (t - length) / release));
}
