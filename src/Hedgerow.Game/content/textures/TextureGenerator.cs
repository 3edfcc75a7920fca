using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Textures;

/// <summary>
/// Surface textures made from seeded noise: they tile seamlessly and are meant to be multiplied with the vertex
/// colours of the meshes (so they are mostly light grey detail), plus the HUD pictures: crosshairs, sights, optics,
/// scope reticle, grenade markers and the explosion icon.
/// </summary>
public static class TextureGenerator
{
    /// <summary>Ground detail: soil grain and clumps of grass, light grey around 0.9.</summary>
    public static Texture2D GroundDetail(int seed) => Detail(seed, "GroundDetail", 128, 8, (n, fine, x, y) => 0.86f + 0.1f * n + 0.06f * fine);

    /// <summary>Lime plaster with soft stains and a few cracks.</summary>
    public static Texture2D Plaster(int seed) => Detail(seed, "Plaster", 128, 4, (n, fine, x, y) => 0.9f + 0.07f * n + 0.03f * fine - (MathF.Abs(fine) < 0.02f ? 0.12f : 0));

    /// <summary>Weathered boards: grain along the texture's height, a darker seam every quarter.</summary>
    public static Texture2D Wood(int seed) => Detail(seed, "Wood", 128, 4, (n, fine, x, y) =>
    {
        float seam = (x % 32) < 2 ? 0.72f : 1f;
        return seam * (0.84f + 0.1f * MathF.Sin(x * 0.45f + n * 6f) + 0.05f * fine);
    });

    /// <summary>Roof tiles: staggered rows with a shadow under each.</summary>
    public static Texture2D RoofTiles(int seed) => Detail(seed, "RoofTiles", 128, 4, (n, fine, x, y) =>
    {
        int row = y / 16;
        int col = (x + (row % 2) * 8) / 16;
        float inRow = (y % 16) / 16f;
        float edge = (x + (row % 2) * 8) % 16 < 1 ? 0.75f : 1f;
        return edge * (0.7f + 0.3f * inRow) * (0.92f + 0.08f * n) + 0.02f * ((col * 7 + row * 3) % 5);
    });

    /// <summary>Rough stone blocks for walls, bridge and plinths.</summary>
    public static Texture2D Stone(int seed) => Detail(seed, "Stone", 128, 4, (n, fine, x, y) =>
    {
        int row = y / 21;
        bool joint = y % 21 < 2 || (x + row * 13) % 37 < 2;
        return joint ? 0.62f : 0.86f + 0.1f * n + 0.06f * fine;
    });

    /// <summary>Leaves: dappled light and dark so canopies and hedges read as foliage.</summary>
    public static Texture2D Foliage(int seed) => Detail(seed, "Foliage", 64, 8, (n, fine, x, y) => 0.78f + 0.18f * fine + 0.08f * n);

    /// <summary>Bark: vertical furrows.</summary>
    public static Texture2D Bark(int seed) => Detail(seed, "Bark", 64, 4, (n, fine, x, y) => 0.8f + 0.15f * MathF.Sin(x * 0.8f + n * 4f) + 0.05f * fine);

    /// <summary>Track links: a bar every 8 pixels along U, so scrolling shows the belt moving.</summary>
    public static Texture2D TrackLinks(int seed) => Detail(seed, "TrackLinks", 64, 4, (n, fine, x, y) => (x % 16) < 4 ? 0.55f : 0.92f + 0.05f * fine);

    /// <summary>Moving water: soft ripples, slightly see-through.</summary>
    public static Texture2D Water(int seed)
    {
        var t = Detail(seed, "Water", 128, 4, (n, fine, x, y) => 0.85f + 0.1f * n + 0.1f * fine);
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 210;
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D Detail(int seed, string name, int size, int period, Func<float, float, int, int, float> lum)
    {
        var noise = new Noise2D(seed);
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x / (float)size * period, v = y / (float)size * period;
            float n = noise.FractalTiled(u, v, period, 3);
            float fine = noise.SampleTiled(u * 8, v * 8, period * 8);
            float l = Mathf.Clamp01(lum(n, fine, x, y));
            tex.SetPixel(x, y, new Color(l, l, l));
        }
        return tex;
    }

    /// <summary>
    /// Crosshair pictures: entry 0 (running, no weapon, exposed) is a small open ring, entry 1 (ready) four short
    /// ticks round a gap with a centre dot.
    /// </summary>
    public static Texture2D[] Crosshairs()
    {
        const int S = 64;
        var relaxed = new Texture2D(S, S, "Crosshair_Relaxed") { Repeat = false, Mipmaps = false };
        var ready = new Texture2D(S, S, "Crosshair_Ready") { Repeat = false, Mipmaps = false };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float ring = Coverage(MathF.Abs(r - 9f) - 1.1f);
            relaxed.SetPixel(x, y, new Color(1, 1, 1, ring * 0.8f));
            float tick = 0;
            if (MathF.Abs(dx) < 1.2f && MathF.Abs(dy) is > 7f and < 20f) tick = 1;
            if (MathF.Abs(dy) < 1.2f && MathF.Abs(dx) is > 7f and < 20f) tick = 1;
            float dot = Coverage(r - 1.6f);
            ready.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(tick, dot) * 0.9f));
        }
        return new[] { relaxed, ready };
    }

    /// <summary>Sight choices: "Iron" (entry 0, shown when the stored sight matches nothing), "Aperture" and "Scope".</summary>
    public static Texture2D[] Sights()
    {
        const int S = 96;
        var iron = new Texture2D(S, S, "Iron") { Repeat = false };
        var aperture = new Texture2D(S, S, "Aperture") { Repeat = false };
        var scope = new Texture2D(S, S, "Scope") { Repeat = false };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Iron: a post between two ears.
            bool post = MathF.Abs(dx) < 3 && dy > -6 && dy < 30;
            bool ears = (MathF.Abs(dx) is > 14 and < 20) && dy > -14 && dy < 30;
            bool bar = dy is > 26 and < 32 && MathF.Abs(dx) < 30;
            iron.SetPixel(x, y, new Color(1, 1, 1, post || ears || bar ? 1 : 0));
            // Aperture: a ring with a post seen through it.
            float ap = Coverage(MathF.Abs(r - 20) - 4);
            aperture.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(ap, post && dy > 0 ? 1 : 0)));
            // Scope: the tube's circle with a cross.
            float tube = Coverage(MathF.Abs(r - 38) - 3);
            bool cross = (MathF.Abs(dx) < 1.5f || MathF.Abs(dy) < 1.5f) && r < 36;
            scope.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(tube, cross ? 1 : 0)));
        }
        return new[] { iron, aperture, scope };
    }

    /// <summary>Optic choices for the modification screen: clear glass and amber glass, each named for its label.</summary>
    public static Texture2D[] Optics()
    {
        const int S = 96;
        var names = new[] { ("Clear", new Color(0.75f, 0.9f, 1f)), ("Amber", new Color(1f, 0.75f, 0.3f)) };
        return names.Select(n =>
        {
            var t = new Texture2D(S, S, n.Item1) { Repeat = false };
            for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float lens = Coverage(r - 36);
                float rim = Coverage(MathF.Abs(r - 38) - 3);
                float glint = MathF.Max(0, 1 - new Vector2(dx + 12, dy + 12).Length() / 10f);
                var c = Color.Lerp(n.Item2 * 0.7f, Color.White, glint);
                t.SetPixel(x, y, rim > 0.5f ? new Color(0.2f, 0.2f, 0.22f, 1) : new Color(c.R, c.G, c.B, lens * 0.85f));
            }
            return t;
        }).ToArray();
    }

    /// <summary>The magnification icon: a magnifying glass.</summary>
    public static Texture2D Magnification()
    {
        const int S = 64;
        var t = new Texture2D(S, S, "Magnification") { Repeat = false };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float dx = x + 0.5f - 26, dy = y + 0.5f - 26;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float ring = Coverage(MathF.Abs(r - 15) - 3);
            // Handle down and to the right.
            float hx = x + 0.5f - 46, hy = y + 0.5f - 46;
            float along = (hx + hy) / MathF.Sqrt(2), across = (hx - hy) / MathF.Sqrt(2);
            float handle = MathF.Abs(across) < 4 && along > -14 && along < 8 ? 1 : 0;
            t.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(ring, handle)));
        }
        return t;
    }

    /// <summary>The kill-feed icon for explosion kills: a spiky burst.</summary>
    public static Texture2D ExplosionIcon()
    {
        const int W = 128, H = 64;
        var t = new Texture2D(W, H, "Explosion") { Repeat = false };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float dx = (x + 0.5f - W / 2f) / 1.0f, dy = y + 0.5f - H / 2f;
            float a = MathF.Atan2(dy, dx);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float spikes = 18 + 9 * MathF.Max(0, MathF.Cos(a * 8)) + 4 * MathF.Cos(a * 5 + 1);
            float cover = Coverage(r - spikes);
            t.SetPixel(x, y, new Color(1, 1, 1, cover));
        }
        return t;
    }

    /// <summary>Grenade marker pictures: entry 0 an egg shape, entry 1 a stick grenade (for names with "M24").</summary>
    public static Texture2D[] GrenadeMarkers()
    {
        const int S = 64;
        var egg = new Texture2D(S, S, "Marker_Egg") { Repeat = false };
        var stick = new Texture2D(S, S, "Marker_M24") { Repeat = false };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float e = (dx * dx) / (13f * 13f) + (dy * dy) / (18f * 18f);
            bool lever = dx is > 4 and < 9 && dy is > -24 and < -10;
            egg.SetPixel(x, y, new Color(1, 1, 1, e < 1 || lever ? 1 : 0));
            bool head = MathF.Abs(dx) < 10 && dy is > -26 and < -8;
            bool handle = MathF.Abs(dx) < 3.5f && dy is > -8 and < 26;
            stick.SetPixel(x, y, new Color(1, 1, 1, head || handle ? 1 : 0));
        }
        return new[] { egg, stick };
    }

    /// <summary>The picture in the scope's lens: a bright field with a fine cross and a post, dark outside the circle.</summary>
    public static Texture2D ScopeReticle()
    {
        const int S = 256;
        var t = new Texture2D(S, S, "ScopeReticle") { Repeat = false };
        for (int y = 0; y < S; y++)
        for (int x = 0; x < S; x++)
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float inside = Coverage(r - S * 0.48f);
            bool hair = (MathF.Abs(dx) < 0.8f && dy < 0) || (MathF.Abs(dy) < 0.8f);
            bool post = MathF.Abs(dx) < 3f && dy > 4;
            // Clear glass (the zoomed world shows through), black lines, black beyond the tube's edge.
            float glass = 0.06f + 0.3f * MathF.Pow(r / (S * 0.5f), 6);
            float alpha = hair || post ? 1f : inside * glass + (1 - inside);
            t.SetPixel(x, y, new Color(0.02f, 0.03f, 0.03f, Mathf.Clamp01(alpha)));
        }
        return t;
    }

    /// <summary>Anti-aliased coverage of a signed distance (negative inside) in pixels.</summary>
    private static float Coverage(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);
}
