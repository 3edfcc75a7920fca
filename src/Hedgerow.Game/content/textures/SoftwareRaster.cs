using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Content.Textures;

/// <summary>
/// A small depth-buffered triangle rasteriser for pictures made from our own models (weapon icons): orthographic,
/// Lambert-shaded, with 2 × 2 supersampling for smooth edges. It never touches the graphics device, so icons exist
/// on the dedicated server and in headless tests too.
/// </summary>
public static class SoftwareRaster
{
    /// <summary>
    /// Draws <paramref name="meshes"/> (each with its placement) seen from +X looking toward −X, +Z to the right and
    /// +Y up, fitted into the picture with a margin. Covered pixels take <paramref name="tint"/> shaded by the light.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D SideView(IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> meshes, int width, int height, Color tint, string name, float margin = 0.06f)
    {
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        foreach (var (mesh, m) in meshes)
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
                tris.Add((Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m), Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m),
                    Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m)));
        var tex = new Texture2D(width, height, name) { Repeat = false };
        if (tris.Count == 0) return tex;
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (a, b, c) in tris)
            foreach (var p in new[] { a, b, c })
            {
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        const int ss = 2;
        int W = width * ss, H = height * ss;
        float usableW = W * (1 - 2 * margin), usableH = H * (1 - 2 * margin);
        float scale = MathF.Min(usableW / MathF.Max(maxZ - minZ, 1e-4f), usableH / MathF.Max(maxY - minY, 1e-4f));
        float ox = (W - (maxZ - minZ) * scale) / 2, oy = (H - (maxY - minY) * scale) / 2;
        var depth = new float[W * H];
        var shade = new float[W * H];
        Array.Fill(depth, float.MinValue);
        var light = Vector3.Normalize(new Vector3(0.8f, 0.7f, 0.3f));
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            float lum = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(n, light));
            Vector2 Sa = Screen(a), Sb = Screen(b), Sc = Screen(c);
            Vector2 Screen(Vector3 p) => new(ox + (p.Z - minZ) * scale, oy + (maxY - p.Y) * scale);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(Sa.X, MathF.Min(Sb.X, Sc.X))));
            int x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(Sa.X, MathF.Max(Sb.X, Sc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(Sa.Y, MathF.Min(Sb.Y, Sc.Y))));
            int y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(Sa.Y, MathF.Max(Sb.Y, Sc.Y))));
            float area = Edge(Sa, Sb, Sc);
            if (MathF.Abs(area) < 1e-6f) continue;
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(Sb, Sc, p) / area, w1 = Edge(Sc, Sa, p) / area, w2 = Edge(Sa, Sb, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Nearer to the viewer at +X wins.
                float d = a.X * w0 + b.X * w1 + c.X * w2;
                int k = y * W + x;
                if (d <= depth[k]) continue;
                depth[k] = d;
                shade[k] = lum;
            }
        }
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float cover = 0, lum = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                int k = (y * ss + sy) * W + x * ss + sx;
                if (depth[k] == float.MinValue) continue;
                cover += 1;
                lum += shade[k];
            }
            if (cover == 0) continue;
            lum /= cover;
            tex.SetPixel(x, y, new Color(tint.R * lum, tint.G * lum, tint.B * lum, tint.A * cover / (ss * ss)));
        }
        return tex;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
