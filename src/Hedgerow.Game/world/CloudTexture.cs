/*
 * Builds the cloud picture in memory: Create fills one small lattice of random values from the
 * seed, then for each pixel sums four octaves of Sample over that lattice and turns the result
 * into colour and opacity. The seed reaches the picture only through the lattice.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>A tiling cloud texture: white with soft-edged patches of cover (value noise over several octaves) in alpha.</summary>
public static class CloudTexture
{
    public static Texture2D Create(int size, int seed)
    {
        var random = new GameRandom(seed);
        const int cells = 8;
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = random.Value;

        var tex = new Texture2D(size, size, "Clouds") { Repeat = true };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float n = 0f, amplitude = 0.5f, total = 0f;
            for (int octave = 0, f = 1; octave < 4; octave++, f *= 2)
            {
                // Octaves span 8, 16, 32 and 64 lattice cells across the texture, whole multiples
                // of the lattice size, so opposite edges meet.
                n += amplitude * Sample(lattice, cells, (float)x / size * cells * f, (float)y / size * cells * f);
                total += amplitude;
                amplitude *= 0.5f;
            }
            // The weights sum to 0.9375; dividing by them keeps the thresholds below independent
            // of the octave count.
            n /= total;
            // Clear sky below 0.45, full cover from 0.7.
            float cover = Math.Clamp((n - 0.45f) / 0.25f, 0f, 1f);
            int o = (y * size + x) * 4;
            byte shade = (byte)(255 - 40 * cover);
            px[o] = shade;
            px[o + 1] = shade;
            // Shade runs from 255 down to 215; without the cap, 250 + 8 would overflow the byte.
            px[o + 2] = (byte)Math.Min(255, shade + 8);
            // Smoothstep softens patch edges: n = 0.575 gives cover 0.5 and alpha about 127.
            px[o + 3] = (byte)(cover * cover * (3 - 2 * cover) * 255);
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Smoothly interpolated lattice noise that wraps at the lattice size, so the texture tiles.</summary>
    private static float Sample(float[] lattice, int cells, float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The remainder keeps the dividend's sign, so adding cells first maps -1 to 7; 8 maps to
        // 0.
        float At(int x, int y) => lattice[((y % cells + cells) % cells) * cells + ((x % cells + cells) % cells)];
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }
}
