/*
 * Computes the demo's textures pixel by pixel and assembles a grass mesh, reading no image files.
 * Each method allocates a new object, fills it and returns it, so a caller that wants to share one
 * must keep the result. The methods hold no common state and can be called in any order. Patterns
 * come from arithmetic on pixel coordinates: remainders place joints and grid lines, distances
 * shape the disc and the fog.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Demo;

/// <summary>Textures and small meshes painted in code for the demo.</summary>
public static class DemoTextures
{
    public static Texture2D Ground()
    {
        var t = new Texture2D(128, 128, "Ground");
        // The fixed seed gives the same speckle on each call.
        var rng = new Random(11);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float n = (float)rng.NextDouble() * 0.12f;
                // Sine times cosine lies in -1 to 1, so patch lies in 0 to 1 and shifts the colour
                // in broad blotches under the per-pixel noise.
                float patch = 0.5f + 0.5f * MathF.Sin(x * 0.09f) * MathF.Cos(y * 0.07f);
                t.SetPixel(x, y, new Color(0.33f + n + patch * 0.08f, 0.42f + n + patch * 0.1f, 0.22f + n * 0.5f));
            }
        return t;
    }

    public static Texture2D Crate()
    {
        var t = new Texture2D(64, 64, "Crate");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool border = x < 5 || y < 5 || x > 58 || y > 58;
                // The second test mirrors y (63 - y) to get the other diagonal; each brace is 7
                // pixels wide along a row.
                bool diagonal = Math.Abs(x - y) < 4 || Math.Abs(x - (63 - y)) < 4;
                bool seam = y % 16 == 0;
                float grain = 0.04f * MathF.Sin(x * 0.9f + y * 0.13f);
                var wood = new Color(0.62f + grain, 0.45f + grain, 0.25f);
                var dark = new Color(0.42f, 0.29f, 0.15f);
                // Order matters: the frame and braces cover the seams, which show only on bare
                // planks.
                t.SetPixel(x, y, border || diagonal ? dark : seam ? wood * 0.8f : wood);
            }
        return t;
    }

    public static Texture2D Bricks()
    {
        var t = new Texture2D(64, 32, "Bricks");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                int row = y / 8;
                // Odd rows move half a brick: joints fall at x = 0, 16, 32, 48 in row 0 and at 8,
                // 24, 40, 56 in row 1. Four rows and a width of 64 let the pattern repeat in both
                // directions.
                int shift = row % 2 == 0 ? 0 : 8;
                bool mortar = y % 8 == 0 || (x + shift) % 16 == 0;
                t.SetPixel(x, y, mortar ? new Color(0.75f, 0.74f, 0.7f) : new Color(0.6f + 0.05f * (row % 3), 0.33f, 0.25f));
            }
        return t;
    }

    /// <summary>A white disc with a soft edge, for round UI pieces (the stick, dials, buttons).</summary>
    public static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, "Disc");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Alpha falls from 1 to 0 over the last pixel before the rim: with size 64, a
                // distance of 31.5 gives 0.5. The colour stays white even where transparent, so
                // only alpha shapes the edge.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(r - d, 0f, 1f)));
            }
        return t;
    }

    /// <summary>
    /// A top-down map of the scene, north (+z) up: grass in a ring of fog, a dark square at each landmark and the wall
    /// along the north. <paramref name="radius"/> metres from the centre reach the edge.
    /// </summary>
    public static Texture2D Minimap(int size, float radius, IReadOnlyList<Vector3> landmarks)
    {
        var t = new Texture2D(size, size, "Minimap");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var grass = new Color(0.28f, 0.45f, 0.2f, 0.9f);
                var edge = new Color(0.55f, 0.6f, 0.62f, 0.9f);
                bool grid = (x % 16 == 0) || (y % 16 == 0);
                // Fog starts at 0.7 of the half-width and is complete at about 1.03, so the
                // corners are fully fogged.
                var c = Color.Lerp(grass, edge, Math.Clamp((d - 0.7f) * 3f, 0f, 1f));
                t.SetPixel(x, y, grid ? c * 0.9f : c);
            }
        float scale = half / radius;
        foreach (var p in landmarks)
        {
            // Z is subtracted because row 0 is the north edge. With size 128 and radius 32 the
            // scale is 2 pixels per metre, so a landmark at X 8, Z 8 lands on pixel (80, 48).
            int cx = (int)(half + p.X * scale), cy = (int)(half - p.Z * scale);
            for (int y = cy - 2; y <= cy + 2; y++)
                for (int x = cx - 2; x <= cx + 2; x++)
                    if ((uint)x < (uint)size && (uint)y < (uint)size) t.SetPixel(x, y, new Color(0.5f, 0.33f, 0.16f, 1f));
        }
        return t;
    }

    /// <summary>Two crossed blades, 1 m tall before scaling, standing on the origin.</summary>
    public static Mesh TuftMesh()
    {
        var a = Primitives.Quad();
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        foreach (float yaw in new[] { 0f, MathF.PI / 2f })
        {
            // Applied left to right: narrow the quad, lift it half a metre so its foot is at the
            // origin, then turn it about the vertical axis.
            var m = Matrix4x4.CreateScale(0.35f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * Matrix4x4.CreateRotationY(yaw);
            int b = verts.Count;
            for (int i = 0; i < a.Vertices.Length; i++)
            {
                var p = Vector3.Transform(a.Vertices[i], m);
                // Narrow the tip so the blades read as grass.
                if (p.Y > 0.9f) p = new Vector3(p.X * 0.2f, p.Y, p.Z * 0.2f);
                verts.Add(p);
                // Both blades get an upward normal, so they are lit like flat ground whichever way
                // they face.
                normals.Add(Vector3.UnitY);
                uv.Add(a.UV[i]);
            }
            // Indices are offset by the vertices already added, or the second blade would redraw
            // the first.
            foreach (int i in a.Indices) idx.Add(b + i);
        }
        var mesh = new Mesh("GrassTuft") { Vertices = verts.ToArray(), Normals = normals.ToArray(), UV = uv.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
