using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>
/// The cloud layer's mesh: a square grid whose vertex alpha is full inside <c>fadeStart</c> and falls smoothly to
/// nothing at <c>radius</c>, so the layer thins into the horizon haze instead of ending in a straight edge. Texture
/// coordinates run 0..1 across the square, u with x and v with z.
/// </summary>
public static class CloudSheet
{
    public static Mesh Create(float radius, float fadeStart, int cells = 30)
    {
        cells = Math.Max(2, cells);
        int row = cells + 1;
        var vertices = new Vector3[row * row];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                var p = new Vector3((u - 0.5f) * 2f * radius, 0f, (v - 0.5f) * 2f * radius);
                int i = z * row + x;
                vertices[i] = p;
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
                colors[i] = new Color(1f, 1f, 1f, Alpha(new Vector2(p.X, p.Z).Length(), radius, fadeStart));
            }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                // Clockwise seen from below, where the cameras are; the material is double-sided anyway.
                indices[k++] = i; indices[k++] = i + row; indices[k++] = i + row + 1;
                indices[k++] = i; indices[k++] = i + row + 1; indices[k++] = i + 1;
            }
        var mesh = new Mesh("CloudSheet") { Vertices = vertices, Normals = normals, UV = uv, Colors = colors, Indices = indices };
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Opacity of the layer at a distance from its centre: 1 inside <paramref name="fadeStart"/>, 0 from <paramref name="radius"/>.</summary>
    public static float Alpha(float distance, float radius, float fadeStart)
    {
        float t = Mathf.Clamp01((distance - fadeStart) / MathF.Max(radius - fadeStart, 1e-3f));
        return 1f - t * t * (3f - 2f * t);
    }
}
