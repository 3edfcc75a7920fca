using System.Runtime.CompilerServices;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Content.Audio;

/// <summary>
/// The two music loops and the ambient beds. Music is stereo at 22.05 kHz: a calm D-major piece for waiting
/// (soft pads, a plucked arpeggio) and a driving D-minor piece for battle (drums, a low ostinato, horn-like
/// stabs). Each loop is a whole number of bars with the reverb wrapped round, so it repeats without a seam.
/// </summary>
public static class MusicRecipes
{
    public const int MusicRate = 22050;

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static AudioClip Background(int seed)
    {
        const float bar = 3f;
        const int bars = 8;
        float len = bar * bars;
        var left = Dsp.Buffer(len, MusicRate);
        var right = Dsp.Buffer(len, MusicRate);
        // D, Bm, G, A, D, Bm, Em, A — triads as MIDI notes.
        int[][] chords =
        {
            new[] { 50, 57, 62, 66 }, new[] { 47, 54, 59, 62 }, new[] { 43, 55, 59, 62 }, new[] { 45, 57, 61, 64 },
            new[] { 50, 57, 62, 66 }, new[] { 47, 54, 59, 62 }, new[] { 40, 55, 59, 64 }, new[] { 45, 57, 61, 64 },
        };
        RenderBars(left, right, bars, bar, 1.4f, seed, (c, rng, left, right) =>
        {
            const float t0 = 0f;
            var pad = Dsp.Buffer(bar + 1.2f, MusicRate);
            foreach (int n in chords[c].Skip(1))
            {
                float f = Midi(n);
                Dsp.AddSaw(pad, 0, bar + 1.2f, t => f * (1 + 0.003f * MathF.Sin(t * 2.1f)), Dsp.Note(0.8f, bar, 1.2f, 0.05f), MusicRate, rng.Value);
                Dsp.AddSaw(pad, 0, bar + 1.2f, t => f * 1.004f, Dsp.Note(0.9f, bar, 1.2f, 0.04f), MusicRate, rng.Value);
            }
            Dsp.Lowpass(pad, 900, MusicRate);
            Dsp.Lowpass(pad, 1400, MusicRate);
            AddWrapped(left, pad, t0, 0.9f);
            AddWrapped(right, pad, t0, 0.9f);
            // Bass note.
            var bass = Dsp.Buffer(bar, MusicRate);
            Dsp.AddTone(bass, 0, bar, _ => Midi(chords[c][0] - 12 + 12), Dsp.Note(0.05f, bar * 0.8f, 0.5f, 0.22f), MusicRate);
            AddWrapped(left, bass, t0, 1f);
            AddWrapped(right, bass, t0, 1f);
            // Arpeggio of eighth notes, panned gently from side to side.
            int[] arp = { chords[c][1] + 12, chords[c][2] + 12, chords[c][3] + 12, chords[c][2] + 12 };
            for (int k = 0; k < 8; k++)
            {
                if (k == 7 && rng.Range(0, 3) == 0) continue;
                var pl = Dsp.Buffer(1.2f, MusicRate);
                Dsp.AddPluck(pl, rng, 0, Midi(arp[k % 4]), 1.2f, 0.22f, 0.995f, MusicRate);
                float pan = 0.5f + 0.35f * MathF.Sin((c * 8 + k) * 0.7f);
                AddWrapped(left, pl, t0 + k * bar / 8, 1 - pan);
                AddWrapped(right, pl, t0 + k * bar / 8, pan);
            }
        });
        // A simple melody on top every other bar.
        int[] melody = { 74, 76, 78, 76, 74, 71, 73, 69 };
        for (int c = 0; c < bars; c += 2)
            for (int k = 0; k < 4; k++)
            {
                var m = Dsp.Buffer(1.6f, MusicRate);
                Dsp.AddTone(m, 0, 1.6f, t => Midi(melody[(c + k) % melody.Length]) * (1 + 0.004f * MathF.Sin(t * 30f)), Dsp.Note(0.05f, 0.6f, 0.8f, 0.07f), MusicRate);
                AddWrapped(left, m, c * bar + 1.5f + k * 0.75f, 0.8f);
                AddWrapped(right, m, c * bar + 1.5f + k * 0.75f, 0.6f);
            }
        Parallel.Invoke(() => WrappedReverb(left, 0.05f, 0.7f, 0.45f), () => WrappedReverb(right, 0.053f, 0.7f, 0.45f));
        return Stereo("Music_Background", left, right, 0.7f);
    }

    public static AudioClip Battle(int seed)
    {
        const float beat = 60f / 112f;
        const int bars = 8;
        float bar = beat * 4, len = bar * bars;
        var left = Dsp.Buffer(len, MusicRate);
        var right = Dsp.Buffer(len, MusicRate);
        // Dm, Bb, C, A, Dm, Bb, Gm, A
        int[] roots = { 38, 34, 36, 33, 38, 34, 31, 33 };
        bool[] minor = { true, false, false, false, true, false, true, false };
        RenderBars(left, right, bars, bar, 0.6f, seed, (c, rng, left, right) =>
        {
            const float t0 = 0f;
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * beat;
                if (b is 0 or 2 || (b == 3 && c % 2 == 1)) AddBoth(left, right, Kick(rng), t, 0.9f, 0.5f);
                if (b is 1 or 3) AddBoth(left, right, Snare(rng), t, 0.55f, 0.45f);
                for (int h = 0; h < 2; h++) AddBoth(left, right, Hat(rng), t + h * beat / 2, 0.12f, 0.7f);
            }
            if (c % 4 == 3)
                for (int k = 0; k < 4; k++) AddBoth(left, right, Tom(rng, 110 - k * 12), t0 + 2 * beat + k * beat / 2, 0.5f, 0.3f + k * 0.15f);
            // Low ostinato in eighths: root, root, fifth, root, octave...
            int[] pattern = { 0, 0, 7, 0, 12, 0, 7, 10 };
            for (int k = 0; k < 8; k++)
            {
                var n = Dsp.Buffer(beat / 2 + 0.1f, MusicRate);
                int note = roots[c] + 12 + pattern[k] - (pattern[k] == 10 && !minor[c] ? 0 : 0);
                Dsp.AddSaw(n, 0, beat / 2 + 0.1f, _ => Midi(note), Dsp.Note(0.005f, beat / 2 - 0.05f, 0.08f, 0.22f), MusicRate);
                Dsp.AddSaw(n, 0, beat / 2 + 0.1f, _ => Midi(note) * 1.006f, Dsp.Note(0.005f, beat / 2 - 0.05f, 0.08f, 0.15f), MusicRate);
                Dsp.Lowpass(n, 700, MusicRate);
                AddBoth(left, right, n, t0 + k * beat / 2, 1f, 0.5f);
            }
            // Horn-like stabs on the chord each bar.
            int third = minor[c] ? 3 : 4;
            foreach (int iv in new[] { 0, third, 7 })
            {
                var h = Dsp.Buffer(bar, MusicRate);
                float f = Midi(roots[c] + 24 + iv);
                Dsp.AddSaw(h, 0, bar * 0.9f, t => f * (1 + 0.003f * MathF.Sin(t * 33f)), Dsp.Note(0.06f, beat * 1.5f, 0.4f, 0.06f), MusicRate);
                Dsp.Lowpass(h, t => 500 + 1400 * MathF.Exp(-t / 0.3f), MusicRate);
                AddBoth(left, right, h, t0, 1f, 0.35f + iv * 0.04f);
            }
        });
        Parallel.Invoke(() => WrappedReverb(left, 0.04f, 0.55f, 0.3f), () => WrappedReverb(right, 0.043f, 0.55f, 0.3f));
        return Stereo("Music_Battle", left, right, 0.75f);
    }

    private static float[] Kick(GameRandom rng)
    {
        var b = Dsp.Buffer(0.35f, MusicRate);
        Dsp.AddTone(b, 0, 0.35f, t => 45 + 110 * MathF.Exp(-t / 0.03f), Dsp.Hit(0.001f, 0.12f), MusicRate);
        Dsp.AddNoise(b, rng, 0, 0.01f, Dsp.Hit(0.0002f, 0.002f, 0.3f), MusicRate);
        return b;
    }

    private static float[] Snare(GameRandom rng)
    {
        var b = Dsp.Buffer(0.25f, MusicRate);
        Dsp.AddNoise(b, rng, 0, 0.25f, Dsp.Hit(0.001f, 0.06f, 0.8f), MusicRate);
        Dsp.Highpass(b, 900, MusicRate);
        Dsp.AddTone(b, 0, 0.12f, _ => 190, Dsp.Hit(0.001f, 0.03f, 0.5f), MusicRate);
        return b;
    }

    private static float[] Hat(GameRandom rng)
    {
        var b = Dsp.Buffer(0.06f, MusicRate);
        Dsp.AddNoise(b, rng, 0, 0.06f, Dsp.Hit(0.0005f, 0.012f), MusicRate);
        Dsp.Highpass(b, 6000, MusicRate);
        return b;
    }

    private static float[] Tom(GameRandom rng, float f)
    {
        var b = Dsp.Buffer(0.4f, MusicRate);
        Dsp.AddTone(b, 0, 0.4f, t => f * (1 + 0.4f * MathF.Exp(-t / 0.04f)), Dsp.Hit(0.001f, 0.14f), MusicRate);
        Dsp.AddNoise(b, rng, 0, 0.05f, Dsp.Hit(0.0005f, 0.01f, 0.2f), MusicRate);
        return b;
    }

    /// <summary>
    /// Renders each bar on its own (in parallel: a bar draws from its own seed, so the loop is the same on any
    /// number of threads) into a piece of the bar's length plus <paramref name="tail"/> for ringing notes, then
    /// mixes the pieces into the loop in order, the last bar's tail wrapping round to the start.
    /// </summary>
    private static void RenderBars(float[] left, float[] right, int bars, float bar, float tail, int seed, Action<int, GameRandom, float[], float[]> renderBar)
    {
        var pieces = new (float[] L, float[] R)[bars];
        Parallel.For(0, bars, c =>
        {
            var l = Dsp.Buffer(bar + tail, MusicRate);
            var r = Dsp.Buffer(bar + tail, MusicRate);
            renderBar(c, new GameRandom(seed * 37 + c), l, r);
            pieces[c] = (l, r);
        });
        for (int c = 0; c < bars; c++)
        {
            AddWrapped(left, pieces[c].L, c * bar, 1f);
            AddWrapped(right, pieces[c].R, c * bar, 1f);
        }
    }

    private static void AddBoth(float[] l, float[] r, float[] src, float at, float gain, float pan)
    {
        AddWrapped(l, src, at, gain * (1 - pan) * 2f * 0.7f);
        AddWrapped(r, src, at, gain * pan * 2f * 0.7f);
    }

    /// <summary>Mixes in a note, carrying anything past the loop's end round to its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddWrapped(float[] dst, float[] src, float at, float gain)
    {
        int n = dst.Length;
        int at0 = (int)(at * MusicRate) % n;
        if (at0 < 0) at0 += n;
        // Walk the loop with a wrapping index rather than a division per sample.
        for (int i = 0, j = at0; i < src.Length; i++)
        {
            dst[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    /// <summary>Reverb over two passes of the loop, keeping the second, so the tail of the end rings into the start.</summary>
    private static void WrappedReverb(float[] buf, float room, float feedback, float wet)
    {
        var twice = new float[buf.Length * 2];
        Array.Copy(buf, twice, buf.Length);
        Array.Copy(buf, 0, twice, buf.Length, buf.Length);
        Dsp.Reverb(twice, room, feedback, wet, MusicRate);
        Array.Copy(twice, buf.Length, buf, 0, buf.Length);
    }

    private static AudioClip Stereo(string name, float[] l, float[] r, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < l.Length; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        float g = peak / max;
        var inter = new float[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            inter[2 * i] = l[i] * g;
            inter[2 * i + 1] = r[i] * g;
        }
        return new AudioClip(name, inter, 2, MusicRate);
    }

    /// <summary>Ambient beds by kind ("River", "Birds", "Wind", "Village"), mono loops at 22.05 kHz.</summary>
    public static AudioClip Ambient(string kind, int seed)
    {
        var rng = new GameRandom(seed);
        float len = 8f;
        var b = Dsp.Buffer(len, MusicRate);
        switch (kind)
        {
            case "River":
                // Many small bubbles over a soft rush.
                Dsp.AddNoise(b, rng, 0, len, _ => 0.25f, MusicRate);
                Dsp.Lowpass(b, 900, MusicRate);
                for (int i = 0; i < 220; i++)
                {
                    float at = rng.Value * len, f = 500 + rng.Value * 900;
                    var bub = Dsp.Buffer(0.05f, MusicRate);
                    Dsp.AddTone(bub, 0, 0.05f, t => f * (1 + 8 * t), Dsp.Hit(0.002f, 0.012f, 0.12f), MusicRate);
                    AddWrapped(b, bub, at, 1f);
                }
                break;
            case "Birds":
                for (int i = 0; i < 14; i++)
                {
                    float at = rng.Value * len, f = 2500 + rng.Value * 1800;
                    int notes = rng.Range(2, 6);
                    for (int k = 0; k < notes; k++)
                    {
                        var chirp = Dsp.Buffer(0.09f, MusicRate);
                        float up = rng.Value > 0.5f ? 1 : -1;
                        Dsp.AddTone(chirp, 0, 0.09f, t => f * (1 + up * 0.25f * t / 0.09f + 0.05f * MathF.Sin(t * 300f)), t => 0.2f * MathF.Sin(MathF.PI * t / 0.09f), MusicRate);
                        AddWrapped(b, chirp, at + k * 0.11f, 1f);
                    }
                }
                break;
            case "Wind":
                Dsp.AddNoise(b, rng, 0, len, t => 0.5f + 0.35f * MathF.Sin(MathF.Tau * t / len) + 0.15f * MathF.Sin(MathF.Tau * 3 * t / len), MusicRate);
                Dsp.Lowpass(b, t => 300 + 250 * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 2 * t / len)), MusicRate);
                Dsp.Lowpass(b, 700, MusicRate);
                break;
            default:
                // Village: a distant bell now and then over a faint murmur of wind.
                Dsp.AddNoise(b, rng, 0, len, _ => 0.05f, MusicRate);
                Dsp.Lowpass(b, 400, MusicRate);
                foreach (float at in new[] { 0.5f, 4.5f })
                    foreach (var (ratio, g) in new[] { (1f, 0.3f), (2.4f, 0.12f), (3f, 0.08f), (0.5f, 0.15f) })
                    {
                        var bell = Dsp.Buffer(3.5f, MusicRate);
                        Dsp.AddTone(bell, 0, 3.5f, _ => 392f * ratio, Dsp.Hit(0.003f, 1.1f / ratio, g), MusicRate);
                        AddWrapped(b, bell, at, 1f);
                    }
                break;
        }
        // Soft loop seam: cross-fade the last 0.3 s into the start.
        int fade = (int)(0.3f * MusicRate);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            b[i] = b[i] * g + b[b.Length - fade + i] * (1 - g);
        }
        Array.Resize(ref b, b.Length - fade);
        return new AudioClip("Ambient_" + kind, Dsp.Normalize(b, 0.5f), 1, MusicRate);
    }
}
