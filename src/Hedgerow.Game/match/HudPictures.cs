using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>
/// The small pictures the match screens draw, made from a few shapes at start (white, so an image's colour tints
/// them): the damage vignette, the hit marker, the headshot icon, the respawn marker's pointer, ring and dot, and
/// the minimap's arrow. Edges are softened over about a pixel so they read cleanly when scaled.
/// </summary>
public static class HudPictures
{
    private static Sprite? _ringSprite, _dotSprite, _arrowSprite, _pointerSprite;

    /// <summary>The ring and the disc as sprites for filled images (a capture ring fills round, a base shows its holder); made once.</summary>
    public static Sprite RingSprite => _ringSprite ??= new Sprite(Ring(0.2f));
    public static Sprite DotSprite => _dotSprite ??= new Sprite(Dot());

    /// <summary>The up chevron as a sprite: a soldier's marker on the minimap, turned to its heading.</summary>
    public static Sprite ArrowSprite => _arrowSprite ??= new Sprite(ArrowUp());

    /// <summary>The down pointer as a sprite, shared by every soldier's and bot's floating label; made once.</summary>
    public static Sprite PointerSprite => _pointerSprite ??= new Sprite(ArrowDown());

    /// <summary>Clear in the middle, darkening toward the edges.</summary>
    public static Texture2D Vignette()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Vignette") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Mathf.Clamp01((d - 0.45f) / 0.55f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Four short strokes around the centre, the marker of a hit.</summary>
    public static Texture2D HitMarker()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "HitMarker") { Repeat = false };
        for (int i = 4; i < 12; i++)
            for (int w = -1; w <= 1; w++)
            {
                Plot(texture, i + w, i);
                Plot(texture, size - 1 - i + w, i);
                Plot(texture, i + w, size - 1 - i);
                Plot(texture, size - 1 - i + w, size - 1 - i);
            }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A ringed dot with cross hairs: the headshot icon of the kill feed.</summary>
    public static Texture2D Headshot()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Headshot") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                bool on = d < 4f || (d > 10f && d < 13.5f) || (MathF.Abs(x + 0.5f - size / 2f) < 1.2f || MathF.Abs(y + 0.5f - size / 2f) < 1.2f) && d < 15.5f && d > 6f;
                texture.SetPixel(x, y, on ? new Color(1f, 0.25f, 0.2f, 1f) : Color.Clear);
            }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A ring <paramref name="thickness"/> wide (as a share of the radius) inside the picture's edge.</summary>
    public static Texture2D Ring(float thickness = 0.16f) =>
        Shape("Ring", 64, 64, (u, v) =>
        {
            float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            return Band(r, 1f - thickness, 1f, 64f);
        });

    /// <summary>A filled disc.</summary>
    public static Texture2D Dot() =>
        Shape("Dot", 32, 32, (u, v) => Band(Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f, -1f, 1f, 32f));

    /// <summary>A solid triangle whose point is at the bottom middle: the pointer hanging over a place.</summary>
    public static Texture2D ArrowDown() =>
        Shape("ArrowDown", 32, 24, (u, v) =>
        {
            // Inside when the half-width at this height (shrinking to 0 at the bottom) exceeds the distance from the middle.
            float halfWidth = 0.5f * (1f - v);
            return Soft((halfWidth - MathF.Abs(u - 0.5f)) * 32f);
        });

    /// <summary>
    /// A stretch of a ring seen from its centre <paramref name="radius"/> below the picture's bottom edge: the hit
    /// direction, which turns about that centre. Its ends fade, so it reads as a glow toward the shooter.
    /// </summary>
    public static Texture2D Arc(int width, int height, float radius) =>
        Shape("HitArc", width, height, (u, v) =>
        {
            float x = (u - 0.5f) * width, y = radius + (1f - v) * height;
            float r = MathF.Sqrt(x * x + y * y);
            float band = MathF.Min(Soft(r - radius - 1f), Soft(radius + height - 1f - r));
            float ends = 1f - MathF.Pow(MathF.Abs(u - 0.5f) * 2f, 3f);
            return band * ends;
        });

    /// <summary>A chevron pointing up: the player on the minimap, facing the top of the picture.</summary>
    public static Texture2D ArrowUp() =>
        Shape("ArrowUp", 32, 32, (u, v) =>
        {
            float d = MathF.Abs(u - 0.5f);
            float outer = 0.45f * v;                                          // widening from the tip at the top
            float notch = v > 0.65f ? 0.36f * (v - 0.65f) / 0.35f : -1f;        // the tail cut in from below
            return Soft((outer - d) * 32f) * (1f - Soft((notch - d) * 32f));
        });

    private static Texture2D Shape(string name, int width, int height, Func<float, float, float> alphaAt)
    {
        var texture = new Texture2D(width, height, name) { Repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(alphaAt((x + 0.5f) / width, (y + 0.5f) / height))));
        texture.MarkChanged();
        return texture;
    }

    /// <summary>1 inside [from, to] of a radius r in 0..1, fading over one pixel of a picture <paramref name="pixels"/> across.</summary>
    private static float Band(float r, float from, float to, float pixels) =>
        MathF.Min(Soft((r - from) * pixels * 0.5f), Soft((to - r) * pixels * 0.5f));

    /// <summary>A signed distance in pixels turned into coverage.</summary>
    private static float Soft(float pixelsInside) => Mathf.Clamp01(pixelsInside + 0.5f);

    private static void Plot(Texture2D texture, int x, int y)
    {
        if ((uint)x < (uint)texture.Width && (uint)y < (uint)texture.Height) texture.SetPixel(x, y, Color.White);
    }
}
