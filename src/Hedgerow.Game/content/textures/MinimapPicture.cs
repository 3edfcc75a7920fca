using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Content.Textures;

/// <summary>The top-down picture of the map and the world rectangle it covers (row 0 is the north edge, +Z).</summary>
public sealed record MinimapPicture(Texture2D Texture, Vector2 WorldMin, Vector2 WorldMax)
{
    /// <summary>World metres per pixel.</summary>
    public float MetresPerPixel => (WorldMax.X - WorldMin.X) / Texture.Width;

    /// <summary>Pixel (column, row) of a world point.</summary>
    public Vector2 ToPixel(Vector3 world) => new(
        (world.X - WorldMin.X) / (WorldMax.X - WorldMin.X) * Texture.Width,
        (WorldMax.Y - world.Z) / (WorldMax.Y - WorldMin.Y) * Texture.Height);
}

/// <summary>
/// Paints the map as seen from straight above, like an old survey sheet: ground colours with hill shading and
/// contour lines, the river, roofs, hedges, walls and woods. Built from the same data as the 3D map, so it always agrees with it.
/// </summary>
public static class MinimapRenderer
{
    /// <summary>
    /// The map's bounds over a one-pixel picture, for an application that shows no minimap (the dedicated server):
    /// the match's rig carries it, nothing draws it.
    /// </summary>
    public static MinimapPicture Blank() => new(new Texture2D(1, 1, "Minimap") { Repeat = false },
        new Vector2(TerrainShape.GroundMinX, TerrainShape.GroundMinZ), new Vector2(TerrainShape.GroundMaxX, TerrainShape.GroundMaxZ));

    public static MinimapPicture Render(TerrainShape shape, MapLayout layout, int metresPerPixel = 2)
    {
        var min = new Vector2(TerrainShape.GroundMinX, TerrainShape.GroundMinZ);
        var max = new Vector2(TerrainShape.GroundMaxX, TerrainShape.GroundMaxZ);
        int w = (int)((max.X - min.X) / metresPerPixel), h = (int)((max.Y - min.Y) / metresPerPixel);
        var tex = new Texture2D(w, h, "Minimap") { Repeat = false };
        var light = Vector3.Normalize(new Vector3(-0.6f, 1.2f, 0.5f));
        var heights = new float[w * h];
        // Half a million samples of the landform: rows in parallel (each pixel depends only on its own point and
        // the heights around it, so the picture is the same whatever the number of threads).
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float wx = min.X + (x + 0.5f) * metresPerPixel, wz = max.Y - (y + 0.5f) * metresPerPixel;
                heights[y * w + x] = shape.Height(wx, wz);
            }
        });
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++) ShadePixel(shape, tex, heights, w, h, x, y, min, max, metresPerPixel, light);
        });
        var pic = new MinimapPicture(tex, min, max);
        var hedge = new Color(0.15f, 0.28f, 0.12f);
        foreach (var run in layout.Hedges.SelectMany(l => l)) Polyline(pic, run, hedge, 1.2f);
        foreach (var run in layout.StoneWalls.SelectMany(l => l)) Polyline(pic, run, new Color(0.55f, 0.55f, 0.5f), 0.7f);
        foreach (var run in layout.Fences.SelectMany(l => l)) Polyline(pic, run, new Color(0.45f, 0.36f, 0.25f), 0.4f);
        foreach (var t in layout.Trees) Disc(pic, t.Position, 2.6f * t.Scale, new Color(0.14f, 0.26f, 0.12f));
        foreach (var b in layout.Buildings)
        {
            // Roofs as rotated rectangles, a darker ridge down the middle.
            RotatedRect(pic, b.Position, b.Width + 0.6f, b.Depth + 0.6f, b.Yaw, new Color(0.62f, 0.3f, 0.22f));
            RotatedRect(pic, b.Position, 0.8f, b.Depth, b.Yaw, new Color(0.42f, 0.2f, 0.15f));
        }
        var bridgeA = new Vector3(TerrainShape.RoadX(TerrainShape.CenterZ - 22f), 0, TerrainShape.CenterZ - 22f);
        var bridgeB = new Vector3(TerrainShape.RoadX(TerrainShape.CenterZ + 22f), 0, TerrainShape.CenterZ + 22f);
        Polyline(pic, new[] { bridgeA, bridgeB }, new Color(0.6f, 0.58f, 0.52f), 3.5f);
        tex.MarkChanged();
        return pic;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ShadePixel(TerrainShape shape, Texture2D tex, float[] heights, int w, int h, int x, int y, Vector2 min, Vector2 max,
        int metresPerPixel, Vector3 light)
    {
        float wx = min.X + (x + 0.5f) * metresPerPixel, wz = max.Y - (y + 0.5f) * metresPerPixel;
        float hh = heights[y * w + x];
        float hx = heights[y * w + Math.Min(w - 1, x + 1)] - heights[y * w + Math.Max(0, x - 1)];
        float hz = heights[Math.Max(0, y - 1) * w + x] - heights[Math.Min(h - 1, y + 1) * w + x];
        var n = Vector3.Normalize(new Vector3(-hx, 4f * metresPerPixel, -hz));
        Color c = hh < TerrainShape.WaterLevel ? new Color(0.28f, 0.45f, 0.58f) : TerrainPalette.Color(shape, wx, wz, hh, n);
        float shade = 0.75f + 0.4f * Vector3.Dot(n, light);
        c = new Color(c.R * shade, c.G * shade, c.B * shade);
        // A contour every 5 m.
        float band = hh / 5f;
        if (hh > TerrainShape.WaterLevel + 1 && MathF.Abs(band - MathF.Round(band)) < 0.04f) c = c * 0.8f;
        if (!TerrainShape.InCombatArea(wx, wz)) c = Color.Lerp(c, new Color(0.2f, 0.2f, 0.2f), 0.45f);
        tex.SetPixel(x, y, c.WithAlpha(1));
    }

    private static void Polyline(MinimapPicture pic, IReadOnlyList<Vector3> points, Color color, float halfWidthMetres)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector3.Distance(a, b);
            int steps = Math.Max(1, (int)(len / (pic.MetresPerPixel * 0.5f)));
            for (int s = 0; s <= steps; s++) Disc(pic, Vector3.Lerp(a, b, s / (float)steps), halfWidthMetres, color);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Disc(MinimapPicture pic, Vector3 world, float radiusMetres, Color color)
    {
        var p = pic.ToPixel(world);
        float r = MathF.Max(0.6f, radiusMetres / pic.MetresPerPixel);
        for (int y = (int)(p.Y - r - 1); y <= (int)(p.Y + r + 1); y++)
        for (int x = (int)(p.X - r - 1); x <= (int)(p.X + r + 1); x++)
        {
            if (x < 0 || y < 0 || x >= pic.Texture.Width || y >= pic.Texture.Height) continue;
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), p);
            float cover = Mathf.Clamp01(r + 0.5f - d);
            if (cover <= 0) continue;
            pic.Texture.SetPixel(x, y, Color.Lerp(pic.Texture.GetPixel(x, y), color, cover));
        }
    }

    private static void RotatedRect(MinimapPicture pic, Vector3 center, float width, float depth, float yawDegrees, Color color)
    {
        var p = pic.ToPixel(center);
        float yaw = yawDegrees * Mathf.Deg2Rad;
        // Building space: x across (width), z along (depth); yaw turns +Z toward +X.
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        float mpp = pic.MetresPerPixel;
        float reach = MathF.Sqrt(width * width + depth * depth) / 2 / mpp + 1;
        for (int y = (int)(p.Y - reach); y <= (int)(p.Y + reach); y++)
        for (int x = (int)(p.X - reach); x <= (int)(p.X + reach); x++)
        {
            if (x < 0 || y < 0 || x >= pic.Texture.Width || y >= pic.Texture.Height) continue;
            // Pixel offset back to world metres (rows grow southward).
            var d = new Vector2((x + 0.5f - p.X) * mpp, -(y + 0.5f - p.Y) * mpp);
            if (MathF.Abs(Vector2.Dot(d, right)) <= width / 2 && MathF.Abs(Vector2.Dot(d, fwd)) <= depth / 2)
                pic.Texture.SetPixel(x, y, color);
        }
    }
}
