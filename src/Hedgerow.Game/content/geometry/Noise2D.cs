using System.Runtime.CompilerServices;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Content.Geometry;

/// <summary>
/// Seeded 2D gradient noise in [-1, 1] and its fractal sum. The permutation comes from <see cref="GameRandom"/>, so
/// a seed gives the same landscape and the same textures on every machine.
/// </summary>
public sealed class Noise2D
{
    private readonly int[] _perm = new int[512];
    private static readonly float[] GradX = { 1, -1, 1, -1, 0.7071f, -0.7071f, 0.7071f, -0.7071f };
    private static readonly float[] GradY = { 0, 0, 1, -1, 0.7071f, 0.7071f, -0.7071f, -0.7071f };

    public Noise2D(int seed)
    {
        var rng = new GameRandom(seed);
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>Gradient noise at (x, y), about [-1, 1], smooth, zero on integer lattice points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255;
        yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(_perm[_perm[xi] + yi], xf, yf);
        float n10 = Grad(_perm[_perm[xi + 1] + yi], xf - 1, yf);
        float n01 = Grad(_perm[_perm[xi] + yi + 1], xf, yf - 1);
        float n11 = Grad(_perm[_perm[xi + 1] + yi + 1], xf - 1, yf - 1);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.4f;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, each twice as fine and half as strong; about [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * amp;
            norm += amp;
            amp *= gain;
            x = x * lacunarity + 17.31f;
            y = y * lacunarity + 5.17f;
        }
        return sum / norm;
    }

    /// <summary>Noise that tiles with period <paramref name="period"/> (whole lattice cells) in both directions, for seamless textures.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float SampleTiled(float x, float y, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int x0 = Mod(xi, period), x1 = Mod(xi + 1, period), y0 = Mod(yi, period), y1 = Mod(yi + 1, period);
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(_perm[_perm[x0 & 255] + (y0 & 255)], xf, yf);
        float n10 = Grad(_perm[_perm[x1 & 255] + (y0 & 255)], xf - 1, yf);
        float n01 = Grad(_perm[_perm[x0 & 255] + (y1 & 255)], xf, yf - 1);
        float n11 = Grad(_perm[_perm[x1 & 255] + (y1 & 255)], xf - 1, yf - 1);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.4f;
    }

    /// <summary>Tiling fractal noise over a texture of <paramref name="basePeriod"/> cells at the coarsest layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float FractalTiled(float x, float y, int basePeriod, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        int period = basePeriod;
        for (int i = 0; i < octaves; i++)
        {
            sum += SampleTiled(x, y, period) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2;
            y *= 2;
            period *= 2;
        }
        return sum / norm;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Grad(int h, float x, float y) => GradX[h & 7] * x + GradY[h & 7] * y;
}
