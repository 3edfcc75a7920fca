using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Audio;

/// <summary>The four layers of one weapon's shot, and its reload and bolt sounds.</summary>
public sealed record WeaponSounds(AudioClip Sub, AudioClip Close, AudioClip Tail, AudioClip Distant, AudioClip Reload, AudioClip? Bolt);

/// <summary>
/// Recipes for every sound in the game. Shots are built from a sharp crack, a body thump and a rolling tail whose
/// weight follows the weapon (pistols snap, rifles boom, automatics stay short so bursts do not smear); foley is
/// short filtered noise with small resonances; voices are formant-filtered pulses. Each recipe takes its own seed.
/// </summary>
public static class SoundRecipes
{
    private static AudioClip Clip(string name, float[] samples) => new(name, Dsp.Declick(samples), 1, Dsp.Rate);

    public static WeaponSounds Weapon(WeaponStats s, int seed)
    {
        var rng = new GameRandom(seed);
        // Weight 0 (small pistol) .. 1 (full-power rifle).
        float weight = s.Frame switch
        {
            WeaponFrame.Pistol => 0.2f,
            WeaponFrame.Revolver => 0.4f,
            WeaponFrame.Smg => 0.3f,
            WeaponFrame.SemiRifle => 0.75f,
            WeaponFrame.Lmg => 0.8f,
            _ => 1f,
        };
        float auto = s.FireRate >= 6 ? 1f : 0f;

        var sub = Dsp.Buffer(0.4f);
        Dsp.AddTone(sub, 0, 0.4f, t => 40 + 70 * MathF.Exp(-t / 0.04f), Dsp.Hit(0.002f, 0.07f + 0.05f * weight));
        Dsp.AddNoise(sub, rng, 0, 0.2f, Dsp.Hit(0.001f, 0.03f, 0.6f));
        Dsp.Lowpass(sub, 260);
        Dsp.Normalize(sub, 0.9f);

        var close = Dsp.Buffer(0.5f);
        var crack = Dsp.Buffer(0.5f);
        Dsp.AddNoise(crack, rng, 0, 0.12f, Dsp.Hit(0.0006f, 0.012f + 0.01f * weight));
        Dsp.Highpass(crack, 900 - 300 * weight);
        var body = Dsp.Buffer(0.5f);
        Dsp.AddNoise(body, rng, 0, 0.5f, Dsp.Hit(0.002f, 0.05f + 0.06f * weight * (1 - 0.5f * auto)));
        Dsp.Lowpass(body, 700 + 500 * (1 - weight));
        var click = Dsp.Buffer(0.5f);
        Dsp.AddNoise(click, rng, 0.004f, 0.03f, Dsp.Hit(0.0005f, 0.004f));
        Dsp.Bandpass(click, 2600 + 800 * (1 - weight), 8);
        for (int i = 0; i < close.Length; i++) close[i] = crack[i] * 0.9f + body[i] * (0.8f + 0.4f * weight) + click[i] * 0.5f;
        Dsp.Reverb(close, 0.021f, 0.5f, 0.25f);
        Dsp.Normalize(close, 0.95f);

        float tailLen = 1.2f + 1.0f * weight - 0.4f * auto;
        var tail = Dsp.Buffer(tailLen);
        Dsp.AddNoise(tail, rng, 0, tailLen, t => (t < 0.01f ? t / 0.01f : MathF.Exp(-t / (0.25f + 0.35f * weight))) * (0.7f + 0.3f * MathF.Sin(t * 23f)));
        // A couple of reflections off hills and walls.
        foreach (float d in new[] { 0.11f, 0.27f, 0.5f })
            Dsp.AddNoise(tail, rng, d, 0.3f, Dsp.Hit(0.004f, 0.05f + 0.05f * weight, 0.5f - d * 0.6f));
        Dsp.Lowpass(tail, t => 2200 * MathF.Exp(-t / 0.5f) + 250);
        Dsp.Reverb(tail, 0.045f, 0.7f, 0.5f);
        Dsp.Normalize(tail, 0.7f);

        var distant = Dsp.Buffer(1.8f);
        Dsp.AddNoise(distant, rng, 0, 1.8f, Dsp.Hit(0.012f, 0.18f + 0.2f * weight));
        Dsp.AddNoise(distant, rng, 0.35f, 1.2f, Dsp.Hit(0.05f, 0.3f, 0.35f));
        Dsp.Lowpass(distant, 380 + 150 * (1 - weight));
        Dsp.Lowpass(distant, 600);
        Dsp.Reverb(distant, 0.07f, 0.75f, 0.6f);
        Dsp.Normalize(distant, 0.6f);

        var reload = Reload(s, rng);
        AudioClip? bolt = s.BoltAction ? Clip(s.Model + "_Bolt", Bolt(rng, s.BoltLength)) : null;
        return new WeaponSounds(Clip(s.Model + "_Sub", sub), Clip(s.Model + "_Close", close), Clip(s.Model + "_Tail", tail),
            Clip(s.Model + "_Distant", distant), Clip(s.Model + "_Reload", reload), bolt);
    }

    /// <summary>A mechanical knock: a short noise burst through a resonance.</summary>
    private static float[] Knock(GameRandom rng, float freq, float decay, float q = 6f)
    {
        var b = Dsp.Buffer(decay * 8 + 0.01f);
        Dsp.AddNoise(b, rng, 0, decay * 8, Dsp.Hit(0.0005f, decay));
        var ring = (float[])b.Clone();
        Dsp.Bandpass(ring, freq, q);
        Dsp.Highpass(b, 1500);
        for (int i = 0; i < b.Length; i++) b[i] = ring[i] * 2f + b[i] * 0.3f;
        return b;
    }

    /// <summary>A slide: filtered noise whose brightness sweeps, like metal on metal.</summary>
    private static float[] Slide(GameRandom rng, float length, float from, float to)
    {
        var b = Dsp.Buffer(length);
        Dsp.AddNoise(b, rng, 0, length, t => MathF.Sin(MathF.PI * t / length) * 0.5f);
        var shaped = (float[])b.Clone();
        Dsp.Bandpass(shaped, (from + to) / 2, 1.5f);
        Dsp.Lowpass(shaped, t => from + (to - from) * t / length);
        return shaped;
    }

    private static float[] Reload(WeaponStats s, GameRandom rng)
    {
        float len = MathF.Max(0.8f, s.ReloadLength);
        var b = Dsp.Buffer(len);
        if (s.Frame == WeaponFrame.BoltRifle)
        {
            // Stripper clip: rounds pushed down one by one, then the clip flicks out.
            Dsp.MixInto(b, Knock(rng, 1800, 0.01f), 0.1f, 0.8f);
            for (int i = 0; i < 5; i++) Dsp.MixInto(b, Knock(rng, 2400 + i * 90, 0.006f), 0.35f + i * 0.22f * len / 2.4f, 0.6f);
            Dsp.MixInto(b, Slide(rng, 0.15f, 2500, 4000), len * 0.7f, 0.7f);
            Dsp.MixInto(b, Knock(rng, 1300, 0.02f), len * 0.82f, 1f);
        }
        else if (s.Frame == WeaponFrame.Revolver)
        {
            Dsp.MixInto(b, Knock(rng, 2100, 0.012f), 0.08f, 1f);
            for (int i = 0; i < 6; i++) Dsp.MixInto(b, Knock(rng, 3200, 0.004f), 0.35f + i * 0.035f, 0.35f);
            for (int i = 0; i < 6; i++) Dsp.MixInto(b, Knock(rng, 2700 - i * 60, 0.007f), 0.8f + i * 0.16f * len / 2.2f, 0.55f);
            Dsp.MixInto(b, Knock(rng, 1700, 0.02f), len * 0.86f, 1f);
        }
        else
        {
            // Magazine out, magazine in, then the charging handle or slide.
            Dsp.MixInto(b, Knock(rng, 1500, 0.012f), len * 0.08f, 0.9f);
            Dsp.MixInto(b, Slide(rng, 0.18f, 900, 2200), len * 0.12f, 0.6f);
            Dsp.MixInto(b, Knock(rng, 900, 0.025f, 4), len * 0.48f, 1.1f);
            Dsp.MixInto(b, Knock(rng, 2300, 0.008f), len * 0.5f, 0.6f);
            Dsp.MixInto(b, Slide(rng, 0.12f, 2000, 3500), len * 0.74f, 0.7f);
            Dsp.MixInto(b, Knock(rng, 1700, 0.018f), len * 0.82f, 1f);
        }
        Dsp.Reverb(b, 0.012f, 0.3f, 0.15f);
        return Dsp.Normalize(b, 0.8f);
    }

    private static float[] Bolt(GameRandom rng, float length)
    {
        var b = Dsp.Buffer(MathF.Max(0.6f, length));
        Dsp.MixInto(b, Knock(rng, 2000, 0.01f), 0.02f, 0.9f);
        Dsp.MixInto(b, Slide(rng, 0.16f, 1800, 3000), 0.08f, 0.8f);
        Dsp.MixInto(b, Knock(rng, 1600, 0.012f), 0.26f, 0.7f);
        Dsp.MixInto(b, Slide(rng, 0.12f, 3000, 1800), 0.36f, 0.8f);
        Dsp.MixInto(b, Knock(rng, 1400, 0.02f), 0.5f, 1f);
        return Dsp.Normalize(b, 0.8f);
    }

    /// <summary>A cry: a pitched pulse through moving vowel formants, with breath; three different voices.</summary>
    public static AudioClip DeathScream(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        float len = 0.9f + 0.25f * variant;
        float f0 = 150 + 35 * variant;
        var src = Dsp.Buffer(len);
        Dsp.AddSaw(src, 0, len, t => f0 * (1.25f - 0.45f * t / len) * (1 + 0.02f * MathF.Sin(t * 34f)),
            t => (t < 0.05f ? t / 0.05f : 1f) * MathF.Max(0, 1 - MathF.Pow(t / len, 2)));
        Dsp.AddNoise(src, rng, 0, len, t => 0.12f * MathF.Max(0, 1 - t / len));
        // "Ah" sliding toward "uh".
        var a = Dsp.Formants(src, new[] { (750f, 6f, 1f), (1150f, 8f, 0.6f), (2500f, 10f, 0.25f) });
        var u = Dsp.Formants(src, new[] { (550f, 6f, 1f), (950f, 8f, 0.5f), (2400f, 10f, 0.15f) });
        var outp = new float[src.Length];
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / (float)outp.Length;
            outp[i] = a[i] * (1 - t) + u[i] * t;
        }
        Dsp.Lowpass(outp, 3500);
        Dsp.Reverb(outp, 0.03f, 0.4f, 0.2f);
        return Clip($"DeathScream{variant}", Dsp.Normalize(outp, 0.75f));
    }

    /// <summary>Footstep on soft or stony ground: a dull heel thud and a scatter of grit.</summary>
    public static AudioClip FootstepStone(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var b = Dsp.Buffer(0.22f);
        Dsp.AddTone(b, 0, 0.1f, t => 90 - 200 * t, Dsp.Hit(0.004f, 0.02f, 0.6f));
        for (int i = 0; i < 14; i++)
        {
            var g = Dsp.Buffer(0.02f);
            Dsp.AddNoise(g, rng, 0, 0.02f, Dsp.Hit(0.0003f, 0.002f + rng.Value * 0.003f));
            Dsp.Bandpass(g, 1500 + rng.Value * 2500, 3);
            Dsp.MixInto(b, g, 0.01f + rng.Value * 0.09f + variant * 0.004f, 0.6f + rng.Value * 0.4f);
        }
        Dsp.Lowpass(b, 5000);
        return Clip($"FootstepStone{variant}", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>Footstep on a hard floor: a sharp heel click with a short ring and a toe tap.</summary>
    public static AudioClip FootstepConcrete(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var b = Dsp.Buffer(0.25f);
        Dsp.MixInto(b, Knock(rng, 1100 + variant * 70, 0.01f, 3), 0, 1f);
        Dsp.MixInto(b, Knock(rng, 1600 + variant * 50, 0.006f, 3), 0.06f + variant * 0.008f, 0.5f);
        Dsp.AddTone(b, 0, 0.08f, t => 120, Dsp.Hit(0.002f, 0.015f, 0.4f));
        Dsp.Reverb(b, 0.015f, 0.35f, 0.25f);
        return Clip($"FootstepConcrete{variant}", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>Kit rattle: sling swivels and buckles jingling, inharmonic metal partials.</summary>
    public static AudioClip WeaponRattle(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var b = Dsp.Buffer(0.25f);
        for (int k = 0; k < 3 + variant; k++)
        {
            float at = rng.Value * 0.12f;
            float baseF = 2200 + rng.Value * 1800;
            foreach (float ratio in new[] { 1f, 1.58f, 2.31f })
                Dsp.AddTone(b, at, 0.12f, _ => baseF * ratio, Dsp.Hit(0.0005f, 0.015f, 0.3f / ratio));
        }
        return Clip($"WeaponRattle{variant}", Dsp.Normalize(b, 0.4f));
    }

    /// <summary>Weapon switch: cloth rustle and a latch click.</summary>
    public static AudioClip WeaponSwitch(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var b = Dsp.Buffer(0.35f);
        var rustle = Dsp.Buffer(0.35f);
        Dsp.AddNoise(rustle, rng, 0, 0.25f, t => MathF.Sin(MathF.PI * t / 0.25f) * (0.6f + 0.4f * MathF.Sin(t * 90f)));
        Dsp.Bandpass(rustle, 1800, 0.8f);
        Dsp.MixInto(b, rustle, 0, 0.5f);
        Dsp.MixInto(b, Knock(rng, 2600 - variant * 300, 0.008f), 0.2f + variant * 0.03f, 0.8f);
        return Clip($"WeaponSwitch{variant}", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>A bullet passing close: a supersonic snap and a falling whine.</summary>
    public static AudioClip Ricochet(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        float len = 0.35f + 0.08f * variant;
        var b = Dsp.Buffer(len);
        Dsp.AddNoise(b, rng, 0, 0.02f, Dsp.Hit(0.0003f, 0.003f, 0.9f));
        float f0 = 3600 + variant * 400, f1 = 900 + variant * 150;
        Dsp.AddTone(b, 0.005f, len, t => f0 + (f1 - f0) * MathF.Sqrt(t / len), t => 0.4f * MathF.Exp(-t / (len * 0.4f)) * (t < 0.01f ? t / 0.01f : 1));
        var air = Dsp.Buffer(len);
        Dsp.AddNoise(air, rng, 0, len, t => 0.2f * MathF.Exp(-t / (len * 0.3f)));
        Dsp.Bandpass(air, 3000, 2);
        Dsp.MixInto(b, air, 0, 1f);
        Dsp.Reverb(b, 0.03f, 0.4f, 0.2f);
        return Clip($"Ricochet{variant}", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>A bullet striking earth: a thud and falling clods.</summary>
    public static AudioClip ImpactDirt(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        var b = Dsp.Buffer(0.4f);
        Dsp.AddTone(b, 0, 0.15f, t => 130 - 300 * t, Dsp.Hit(0.001f, 0.025f, 0.8f));
        var spray = Dsp.Buffer(0.4f);
        Dsp.AddNoise(spray, rng, 0, 0.3f, Dsp.Hit(0.001f, 0.04f + 0.01f * variant, 0.6f));
        Dsp.Lowpass(spray, 2200);
        Dsp.MixInto(b, spray, 0, 1f);
        for (int i = 0; i < 6; i++)
        {
            var g = Dsp.Buffer(0.03f);
            Dsp.AddNoise(g, rng, 0, 0.03f, Dsp.Hit(0.0005f, 0.004f));
            Dsp.Bandpass(g, 800 + rng.Value * 1200, 3);
            Dsp.MixInto(b, g, 0.08f + rng.Value * 0.25f, 0.3f);
        }
        return Clip($"ImpactDirt{variant}", Dsp.Normalize(b, 0.7f));
    }

    /// <summary>
    /// A grenade landing on hard ground: the cast-iron egg rings with a few inharmonic partials, the stick grenade's
    /// tin head and wooden handle give a duller clack; both over a short scuff of grit.
    /// </summary>
    public static AudioClip GrenadeBounce(int variant, bool stick, int seed)
    {
        var rng = new GameRandom(seed);
        float len = stick ? 0.22f : 0.35f;
        var b = Dsp.Buffer(len);
        float f0 = (stick ? 620f : 1450f) * (1f + 0.06f * variant);
        // Partials of a small struck shell: not whole multiples, so it clinks instead of beeping.
        foreach (var (ratio, decay, gain) in new[] { (1f, 0.045f, 0.7f), (2.32f, 0.03f, 0.45f), (3.87f, 0.018f, 0.3f), (5.1f, 0.01f, 0.2f) })
            Dsp.AddTone(b, 0, len, _ => f0 * ratio, Dsp.Hit(0.0004f, stick ? decay * 0.45f : decay, gain), phase: rng.Value);
        Dsp.MixInto(b, Knock(rng, stick ? 900f : 2200f, stick ? 0.012f : 0.006f), 0, 0.8f);
        var grit = Dsp.Buffer(len);
        Dsp.AddNoise(grit, rng, 0, 0.08f, Dsp.Hit(0.0005f, 0.015f, 0.35f));
        Dsp.Bandpass(grit, 3000, 1.2f);
        Dsp.MixInto(b, grit, 0, 1f);
        return Clip($"GrenadeBounce{(stick ? "Stick" : "Egg")}{variant}", Dsp.Normalize(b, 0.55f));
    }

    /// <summary>Hit confirmation: a short soft tick.</summary>
    public static AudioClip HitMarker()
    {
        var b = Dsp.Buffer(0.08f);
        Dsp.AddTone(b, 0, 0.08f, _ => 1650, Dsp.Hit(0.0015f, 0.012f, 0.8f));
        Dsp.AddTone(b, 0, 0.08f, _ => 3300, Dsp.Hit(0.001f, 0.006f, 0.2f));
        return Clip("HitMarker", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>Headshot confirmation: a brighter two-note ding.</summary>
    public static AudioClip HitMarkerHeadshot()
    {
        var b = Dsp.Buffer(0.35f);
        foreach (var (f, at) in new[] { (1320f, 0f), (1980f, 0.06f) })
        {
            Dsp.AddTone(b, at, 0.3f, _ => f, Dsp.Hit(0.002f, 0.08f, 0.6f));
            Dsp.AddTone(b, at, 0.3f, _ => f * 2.76f, Dsp.Hit(0.001f, 0.03f, 0.15f));
        }
        return Clip("HitMarkerHeadshot", Dsp.Normalize(b, 0.6f));
    }

    /// <summary>A grenade going off: crack, a deep falling boom, debris pattering down and the valley's echo.</summary>
    public static AudioClip Explosion(int variant, int seed)
    {
        var rng = new GameRandom(seed);
        float len = 3.2f;
        var b = Dsp.Buffer(len);
        var crack = Dsp.Buffer(0.3f);
        Dsp.AddNoise(crack, rng, 0, 0.3f, Dsp.Hit(0.0005f, 0.02f));
        Dsp.Highpass(crack, 600);
        Dsp.MixInto(b, crack, 0, 0.6f);
        var boom = Dsp.Buffer(len);
        Dsp.AddNoise(boom, rng, 0, len, Dsp.Hit(0.004f, 0.45f + 0.1f * variant));
        Dsp.Lowpass(boom, t => 1800 * MathF.Exp(-t / 0.15f) + 120);
        Dsp.Lowpass(boom, 900);
        Dsp.MixInto(b, boom, 0, 2.2f);
        Dsp.AddTone(b, 0, 1.5f, t => 38 + 40 * MathF.Exp(-t / 0.1f), Dsp.Hit(0.003f, 0.35f, 0.8f));
        for (int i = 0; i < 24; i++)
        {
            var g = Dsp.Buffer(0.03f);
            Dsp.AddNoise(g, rng, 0, 0.03f, Dsp.Hit(0.0004f, 0.004f));
            Dsp.Bandpass(g, 700 + rng.Value * 2500, 2.5f);
            float at = 0.3f + rng.Value * 1.6f;
            Dsp.MixInto(b, g, at, 0.25f * MathF.Exp(-at / 1.2f));
        }
        Dsp.Reverb(b, 0.08f, 0.72f, 0.45f);
        return Clip($"Explosion{variant}", Dsp.Normalize(b, 0.95f));
    }

    /// <summary>The ear-ringing tone after a close blast: two close sines beating slowly, made to loop.</summary>
    public static AudioClip EarRing()
    {
        float len = 4f;
        var b = Dsp.Buffer(len);
        // Whole numbers of cycles in the loop so the seam is silent.
        Dsp.AddTone(b, 0, len, _ => 3200f, _ => 0.5f);
        Dsp.AddTone(b, 0, len, _ => 3206.5f, _ => 0.25f);
        return new AudioClip("EarRing", Dsp.Normalize(b, 0.5f), 1, Dsp.Rate);
    }
}
