using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;

namespace Hedgerow.Game.Content.Terrain;

/// <summary>One square of ground: its world origin, its detail levels (finest first) and its collision mesh.</summary>
public sealed record TerrainChunk(int Column, int Row, Vector3 Origin, Mesh[] Levels, Mesh Collision);

/// <summary>
/// Cuts the landform into square chunks so the renderer can cull them and draw far ones coarsely. Each level
/// carries a short skirt along its edges that hides the cracks where a fine chunk meets a coarse one.
/// </summary>
public static class TerrainMeshes
{
    public const float ChunkSize = 100f;
    /// <summary>Grid spacing of each detail level in metres.</summary>
    public static readonly float[] LevelSpacing = { 5f, 10f, 25f };
    /// <summary>Distances from the camera at which each level hands over to the next.</summary>
    public static readonly float[] LevelDistances = { 160f, 450f };
    public const float CollisionSpacing = 10f;

    public static int Columns => (int)((TerrainShape.GroundMaxX - TerrainShape.GroundMinX) / ChunkSize);
    public static int Rows => (int)((TerrainShape.GroundMaxZ - TerrainShape.GroundMinZ) / ChunkSize);

    /// <summary>A chunk; with <paramref name="drawn"/> false only its collision mesh (it has no levels to draw).</summary>
    public static TerrainChunk BuildChunk(TerrainShape shape, int column, int row, bool drawn = true)
    {
        var origin = new Vector3(TerrainShape.GroundMinX + column * ChunkSize, 0, TerrainShape.GroundMinZ + row * ChunkSize);
        var levels = new Mesh[drawn ? LevelSpacing.Length : 0];
        for (int l = 0; l < levels.Length; l++)
            levels[l] = Grid(shape, origin, LevelSpacing[l], colors: true, skirt: true, $"Terrain_{column}_{row}_LOD{l}");
        var collision = Grid(shape, origin, CollisionSpacing, colors: false, skirt: false, $"Terrain_{column}_{row}_Collision");
        return new TerrainChunk(column, row, origin, levels, collision);
    }

    /// <summary>A chunk's height grid in chunk-local coordinates, normals from the height function so neighbours shade seamlessly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Mesh Grid(TerrainShape shape, Vector3 origin, float spacing, bool colors, bool skirt, string name)
    {
        int n = (int)(ChunkSize / spacing);
        int side = n + 1;
        int vertexCount = side * side + (skirt ? 4 * side * 2 : 0);
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var cols = colors ? new Color[vertexCount] : Array.Empty<Color>();
        var indices = new List<int>(n * n * 6 + (skirt ? 4 * n * 6 : 0));
        for (int j = 0; j < side; j++)
        for (int i = 0; i < side; i++)
        {
            float lx = i * spacing, lz = j * spacing;
            float wx = origin.X + lx, wz = origin.Z + lz;
            float h = shape.Height(wx, wz);
            int k = j * side + i;
            positions[k] = new Vector3(lx, h, lz);
            normals[k] = colors ? shape.Normal(wx, wz, spacing * 0.5f) : Vector3.UnitY;
            // UVs in world metres / 4: the detail texture repeats every four metres across every chunk alike.
            uvs[k] = new Vector2(wx / 4f, wz / 4f);
            if (colors) cols[k] = TerrainPalette.Color(shape, wx, wz, h, normals[k]);
        }
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
            // Front faces point up: (b-a)x(c-a) with a→c along +Z and a→b along +X gives -Y, so list a, c, b.
            indices.Add(a); indices.Add(c); indices.Add(b);
            indices.Add(b); indices.Add(c); indices.Add(d);
        }
        if (skirt) AddSkirts(positions, normals, uvs, cols, indices, side, spacing);
        if (!colors)
        {
            var mesh0 = new Mesh(name) { Vertices = positions, Normals = normals, UV = uvs, Indices = indices.ToArray() };
            mesh0.RecalculateNormals();
            mesh0.RecalculateBounds();
            return mesh0;
        }
        var mesh = new Mesh(name) { Vertices = positions, Normals = normals, UV = uvs, Colors = cols, Indices = indices.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddSkirts(Vector3[] p, Vector3[] nrm, Vector2[] uv, Color[] col, List<int> idx, int side, float spacing)
    {
        const float depth = 2.5f;
        int next = side * side;
        // Edges: south (j=0), north (j=n), west (i=0), east (i=n); each edge walks its vertices in order.
        for (int edge = 0; edge < 4; edge++)
        {
            int start = next;
            for (int t = 0; t < side; t++)
            {
                int k = edge switch
                {
                    0 => t,
                    1 => (side - 1) * side + t,
                    2 => t * side,
                    _ => t * side + side - 1,
                };
                p[next] = p[k];
                nrm[next] = nrm[k];
                uv[next] = uv[k];
                if (col.Length > 0) col[next] = col[k];
                p[next + 1] = p[k] - new Vector3(0, depth, 0);
                nrm[next + 1] = nrm[k];
                uv[next + 1] = uv[k];
                if (col.Length > 0) col[next + 1] = col[k];
                next += 2;
            }
            Vector3 outward = edge switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            for (int t = 0; t < side - 1; t++)
            {
                int a = start + t * 2, b = a + 1, c = a + 2, d = a + 3;
                AddFacing(p, idx, a, b, d, outward);
                AddFacing(p, idx, a, d, c, outward);
            }
        }
        _ = spacing;
    }

    private static void AddFacing(Vector3[] p, List<int> idx, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }
}

/// <summary>Ground colours by kind, varied by a little noise so fields do not look flat.</summary>
public static class TerrainPalette
{
    private static readonly Noise2D Variation = new(7331);

    public static readonly Color GrassA = new(0.33f, 0.45f, 0.20f);
    public static readonly Color GrassB = new(0.45f, 0.52f, 0.25f);
    public static readonly Color Dirt = new(0.45f, 0.37f, 0.26f);
    public static readonly Color Cobble = new(0.50f, 0.49f, 0.46f);
    public static readonly Color Yard = new(0.47f, 0.42f, 0.33f);
    public static readonly Color Sand = new(0.58f, 0.53f, 0.40f);
    public static readonly Color Mud = new(0.30f, 0.26f, 0.20f);
    public static readonly Color Rock = new(0.46f, 0.45f, 0.42f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Color(TerrainShape shape, float x, float z, float h, Vector3 normal)
    {
        float v = Variation.Fractal(x / 37f, z / 37f, 3);
        Color c = shape.Kind(x, z, h) switch
        {
            GroundKind.Road => Dirt,
            GroundKind.Cobbles => Cobble,
            GroundKind.Yard => Color0(Yard, GrassA, 0.35f + 0.3f * v),
            GroundKind.Bank => Color0(Sand, GrassA, 0.3f + 0.3f * v),
            GroundKind.RiverBed => Mud,
            _ => Color0(GrassA, GrassB, 0.5f + 0.6f * v),
        };
        // Steep slopes show bare rock.
        float steep = Mathf.Clamp01((0.88f - normal.Y) * 6f);
        c = Color0(c, Rock, steep);
        float shade = 0.92f + 0.08f * Variation.Sample(x / 6f, z / 6f);
        return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
    }

    /// <summary>Fields and pasture beyond the map: grass as in the map, bare rock on steep slopes, no roads or yards.</summary>
    public static Color Countryside(float x, float z, Vector3 normal)
    {
        float v = Variation.Fractal(x / 37f, z / 37f, 3);
        Color c = Color0(GrassA, GrassB, 0.5f + 0.6f * v);
        c = Color0(c, Rock, Mathf.Clamp01((0.88f - normal.Y) * 6f));
        return new Color(c.R, c.G, c.B, 1f);
    }

    private static Color Color0(Color a, Color b, float t) => Engine.Mathematics.Color.Lerp(a, b, t);
}
