using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Terrain;

/// <summary>
/// The land beyond the ground's edge, only to be looked at: rings of coarse ground around the map that start
/// exactly where the ground ends and roll away into low hills toward the fog, so the map reads as a piece of a
/// countryside that goes on to the horizon rather than a block over a void. No collider is made from it: nobody
/// can reach it (the combat area ends well inside the ground). A few thousand triangles in all, cut into sectors
/// round the map so that what lies behind the camera is culled.
/// </summary>
public static class FarLand
{
    /// <summary>Metres between the rings' points along the ground's edge: the ground's coarsest level, so the seam matches it.</summary>
    public const float EdgeSpacing = 25f;

    /// <summary>Each ring is the ground's outline scaled about the map's middle by this factor; the last reaches past the far clip.</summary>
    public static readonly float[] RingScales = { 1f, 1.02f, 1.05f, 1.1f, 1.18f, 1.3f, 1.5f, 1.8f, 2.2f, 2.8f, 3.6f, 4.6f };

    /// <summary>How many pieces the rings are cut into round the map, each culled on its own.</summary>
    public const int Sectors = 8;

    /// <summary>How far outside the ground the land has turned from the map's own landform into the far hills.</summary>
    private const float BlendDistance = 450f;

    /// <summary>The seam sits this much under the ground's edge: the ground's own skirt covers the step, so no crack shows.</summary>
    private const float SeamDrop = 0.5f;

    private static readonly Vector2 Middle = new(
        (TerrainShape.GroundMinX + TerrainShape.GroundMaxX) * 0.5f, (TerrainShape.GroundMinZ + TerrainShape.GroundMaxZ) * 0.5f);

    private static readonly Vector2 HalfSize = new(
        (TerrainShape.GroundMaxX - TerrainShape.GroundMinX) * 0.5f, (TerrainShape.GroundMaxZ - TerrainShape.GroundMinZ) * 0.5f);

    /// <summary>Horizontal distance outside the ground's rectangle (0 on and inside it).</summary>
    public static float OutsideGround(float x, float z) =>
        MathF.Max(0f, MathF.Max(MathF.Max(TerrainShape.GroundMinX - x, x - TerrainShape.GroundMaxX),
            MathF.Max(TerrainShape.GroundMinZ - z, z - TerrainShape.GroundMaxZ)));

    /// <summary>The far land's height: the map's landform at the ground's edge, low hills further out.</summary>
    public static float Height(TerrainShape shape, Noise2D hills, float x, float z)
    {
        float outside = OutsideGround(x, z);
        float t = Smooth(outside / BlendDistance);
        float near = shape.Height(x, z);
        if (t <= 0f) return near;
        float far = TerrainShape.ValleyFloor + 30f + 42f * hills.Fractal(x / 900f, z / 900f, 4)
                    + 10f * hills.Fractal(x / 230f + 17.3f, z / 230f - 5.1f, 3);
        // Nothing out there lies lower than the valley floor: the river's channel is the map's own.
        return MathF.Max(Mathf.LerpUnclamped(near, far, t), TerrainShape.ValleyFloor);
    }

    public static Mesh[] Build(TerrainShape shape)
    {
        var hills = new Noise2D(shape.Seed * 31 + 7);
        Vector2[] outline = Outline();
        int around = outline.Length;
        int rings = RingScales.Length;
        var positions = new Vector3[around * rings];
        var normals = new Vector3[positions.Length];
        var colors = new Color[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int r = 0; r < rings; r++)
        for (int j = 0; j < around; j++)
        {
            Vector2 p = Middle + (outline[j] - Middle) * RingScales[r];
            float h = Height(shape, hills, p.X, p.Y) - (r == 0 ? SeamDrop : 0f);
            int k = r * around + j;
            positions[k] = new Vector3(p.X, h, p.Y);
            // Normals from the height itself, at the ground's coarse level's step, so the seam shades alike.
            const float step = EdgeSpacing * 0.5f;
            float hx = Height(shape, hills, p.X + step, p.Y) - Height(shape, hills, p.X - step, p.Y);
            float hz = Height(shape, hills, p.X, p.Y + step) - Height(shape, hills, p.X, p.Y - step);
            normals[k] = Vector3.Normalize(new Vector3(-hx, 2f * step, -hz));
            colors[k] = TerrainPalette.Countryside(p.X, p.Y, normals[k]);
            uvs[k] = new Vector2(p.X / 4f, p.Y / 4f);
        }
        var sectors = new Mesh[Sectors];
        for (int s = 0; s < Sectors; s++)
            sectors[s] = Sector(positions, normals, uvs, colors, around, rings, s * around / Sectors, (s + 1) * around / Sectors, s);
        return sectors;
    }

    /// <summary>The rings' quads between two points of the outline, as a mesh of its own.</summary>
    private static Mesh Sector(Vector3[] p, Vector3[] nrm, Vector2[] uv, Color[] col, int around, int rings, int from, int to, int index)
    {
        int width = to - from + 1;
        var positions = new Vector3[width * rings];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var colors = new Color[positions.Length];
        for (int r = 0; r < rings; r++)
        for (int j = 0; j < width; j++)
        {
            int source = r * around + (from + j) % around, k = r * width + j;
            positions[k] = p[source];
            normals[k] = nrm[source];
            uvs[k] = uv[source];
            colors[k] = col[source];
        }
        var indices = new int[(rings - 1) * (width - 1) * 6];
        int n = 0;
        for (int r = 0; r < rings - 1; r++)
        for (int j = 0; j < width - 1; j++)
        {
            int a = r * width + j, b = a + 1, c = a + width, d = c + 1;
            n = AddUpward(positions, indices, n, a, b, c);
            n = AddUpward(positions, indices, n, b, d, c);
        }
        var mesh = new Mesh("FarLand_" + index) { Vertices = positions, Normals = normals, UV = uvs, Colors = colors, Indices = indices };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The ground's edge, walked once round at <see cref="EdgeSpacing"/>, corners included.</summary>
    private static Vector2[] Outline()
    {
        var points = new List<Vector2>();
        void Edge(Vector2 from, Vector2 to)
        {
            int steps = (int)MathF.Round(Vector2.Distance(from, to) / EdgeSpacing);
            for (int i = 0; i < steps; i++) points.Add(Vector2.Lerp(from, to, i / (float)steps));
        }
        var sw = new Vector2(TerrainShape.GroundMinX, TerrainShape.GroundMinZ);
        var se = new Vector2(TerrainShape.GroundMaxX, TerrainShape.GroundMinZ);
        var ne = new Vector2(TerrainShape.GroundMaxX, TerrainShape.GroundMaxZ);
        var nw = new Vector2(TerrainShape.GroundMinX, TerrainShape.GroundMaxZ);
        Edge(sw, se);
        Edge(se, ne);
        Edge(ne, nw);
        Edge(nw, sw);
        return points.ToArray();
    }

    /// <summary>Adds a triangle wound so that its front faces up (triangles are drawn one-sided).</summary>
    private static int AddUpward(Vector3[] p, int[] indices, int n, int a, int b, int c)
    {
        if (Vector3.Cross(p[b] - p[a], p[c] - p[a]).Y < 0f) (b, c) = (c, b);
        indices[n] = a;
        indices[n + 1] = b;
        indices[n + 2] = c;
        return n + 3;
    }

    private static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
