using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Content.Map;

/// <summary>
/// The ground cover's source mesh and its tuft. The scatter drops a fixed number of tufts round every source vertex,
/// so the source sets where grass is thick: a close grid along the ways soldiers walk (each team's start line to
/// every flag, flag to flag, round the flags and the start lines) and a sparse one over the rest of the fields.
/// Vertex colours are the paint mask: blue 1 only where the whole patch a vertex scatters over is grass, so roads,
/// the river and its banks, paving, yards and floors stay bare.
/// </summary>
public static class GroundCoverGenerator
{
    /// <summary>Grid spacing along the walking routes and over the open fields, in metres.</summary>
    public const float RouteSpacing = 3.5f, FieldSpacing = 20f;

    /// <summary>Half-width of a walking route, and the radius of close grass round a flag and along a start line.</summary>
    public const float RouteHalfWidth = 14f, FlagRadius = 40f, StartRadius = 25f;

    private static readonly Color Grass = new(0.4f, 0.6f, 1f), Bare = new(0.4f, 0.6f, 0f);

    public static Mesh Source(TerrainShape shape, MapLayout layout)
    {
        var routes = Routes(layout);
        var pts = new List<Vector3>();
        // The close grid only where grass can grow at all: a vertex on a road or in a yard would cast its rays for nothing.
        var close = CloseCells(routes, out int columns, out int rows);
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < columns; i++)
        {
            if (!close[j * columns + i]) continue;
            float x = -TerrainShape.CombatHalfWidth + i * RouteSpacing, z = TerrainShape.CombatMinZ + j * RouteSpacing;
            if (shape.Kind(x, z, TerrainShape.ValleyFloor) == GroundKind.Grass) pts.Add(new Vector3(x, shape.Height(x, z), z));
        }
        for (float z = TerrainShape.CombatMinZ; z <= TerrainShape.CombatMaxZ; z += FieldSpacing)
        for (float x = -TerrainShape.CombatHalfWidth; x <= TerrainShape.CombatHalfWidth; x += FieldSpacing)
            if (!OnRoute(routes, x, z))
                pts.Add(new Vector3(x, shape.Height(x, z), z));

        float spread = ScatterSpread(pts);
        var cols = new Color[pts.Count];
        // The mask is the costly part (nine ground lookups a vertex) and each vertex stands alone.
        Parallel.For(0, pts.Count, i => cols[i] = GrassUnder(shape, layout, pts[i], spread) ? Grass : Bare);
        var mesh = new Mesh("GroundCoverSource") { Vertices = pts.ToArray(), Colors = cols };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, pts.Count).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// How far round each vertex the scatter reaches: half the mean spacing over the area the vertices span, the
    /// rule the ground cover sizes its scatter by.
    /// </summary>
    public static float ScatterSpread(IReadOnlyList<Vector3> vertices)
    {
        if (vertices.Count < 2) return 1f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        var size = max - min;
        return 0.5f * MathF.Sqrt(MathF.Max(size.X * size.Y, 1f) / vertices.Count);
    }

    /// <summary>Whether the square of half-side <paramref name="spread"/> round a vertex is all grass and touches no building.</summary>
    public static bool GrassUnder(TerrainShape shape, MapLayout layout, Vector3 v, float spread)
    {
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
            if (shape.Kind(v.X + i * spread, v.Z + j * spread, v.Y) != GroundKind.Grass) return false;
        var p = new Vector2(v.X, v.Z);
        foreach (var b in layout.Buildings)
            if (Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), p) < MapLayout.Footprint(b) + spread * 1.5f) return false;
        return true;
    }

    /// <summary>The walking routes as segments on the ground plane; a flag or a start line is a short segment with its own radius.</summary>
    private static List<(Vector2 A, Vector2 B, float Radius)> Routes(MapLayout layout)
    {
        var routes = new List<(Vector2, Vector2, float)>();
        var flags = layout.Flags.Select(f => new Vector2(f.Position.X, f.Position.Z)).ToList();
        foreach (var team in new[] { "Red", "Blue" })
        {
            var starts = layout.Spawns.Where(s => s.Team == team).Select(s => new Vector2(s.Position.X, s.Position.Z)).OrderBy(s => s.X).ToList();
            if (starts.Count == 0) continue;
            for (int i = 0; i < starts.Count; i++) routes.Add((starts[i], starts[Math.Min(i + 1, starts.Count - 1)], StartRadius));
            var centre = starts.Aggregate(Vector2.Zero, (a, s) => a + s) / starts.Count;
            foreach (var f in flags) routes.Add((centre, f, RouteHalfWidth));
        }
        for (int i = 0; i < flags.Count; i++)
        {
            routes.Add((flags[i], flags[i], FlagRadius));
            if (i + 1 < flags.Count) routes.Add((flags[i], flags[i + 1], RouteHalfWidth));
        }
        return routes;
    }

    /// <summary>The close grid's cells that lie on a route, found by visiting only the cells round each route.</summary>
    private static bool[] CloseCells(List<(Vector2 A, Vector2 B, float Radius)> routes, out int columns, out int rows)
    {
        columns = (int)(2 * TerrainShape.CombatHalfWidth / RouteSpacing) + 1;
        rows = (int)((TerrainShape.CombatMaxZ - TerrainShape.CombatMinZ) / RouteSpacing) + 1;
        var close = new bool[columns * rows];
        foreach (var (a, b, r) in routes)
        {
            int i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, b.X) - r + TerrainShape.CombatHalfWidth) / RouteSpacing));
            int i1 = Math.Min(columns - 1, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + r + TerrainShape.CombatHalfWidth) / RouteSpacing));
            int j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Y, b.Y) - r - TerrainShape.CombatMinZ) / RouteSpacing));
            int j1 = Math.Min(rows - 1, (int)MathF.Ceiling((MathF.Max(a.Y, b.Y) + r - TerrainShape.CombatMinZ) / RouteSpacing));
            var ab = b - a;
            float len2 = ab.LengthSquared();
            for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int k = j * columns + i;
                if (close[k]) continue;
                var p = new Vector2(-TerrainShape.CombatHalfWidth + i * RouteSpacing, TerrainShape.CombatMinZ + j * RouteSpacing);
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                if (Vector2.DistanceSquared(p, a + ab * t) < r * r) close[k] = true;
            }
        }
        return close;
    }

    private static bool OnRoute(List<(Vector2 A, Vector2 B, float Radius)> routes, float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var (a, b, r) in routes)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(p, a + ab * t) < r * r) return true;
        }
        return false;
    }

    /// <summary>Blades in one tuft; each is a single two-sided triangle, so a thousand tufts stay cheap to draw twice (sun and view).</summary>
    public const int BladesPerTuft = 14;

    /// <summary>
    /// The grass tuft drawn by the ground cover, modelled y up: thin pointed blades rising from a small root and
    /// leaning outward at different angles and heights, so a tuft reads as grass from any side and never as a solid
    /// clump. Dark at the root, lighter and yellower toward the tips; normals point up so a tuft takes the light
    /// of the ground it grows from. Seeded, so it is the same on every run.
    /// </summary>
    public static Mesh Tuft()
    {
        const float height = 0.45f;
        var random = new GameRandom(7319);
        var b = new MeshBuilder();
        for (int i = 0; i < BladesPerTuft; i++)
        {
            // Golden-angle steps spread the blades evenly round the root without a visible pattern.
            float a = i * 2.39996f + random.Range(-0.3f, 0.3f);
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var across = new Vector3(-outward.Z, 0f, outward.X);
            float root = random.Range(0.02f, 0.16f);
            float halfWidth = random.Range(0.025f, 0.045f);
            float tall = height * random.Range(0.55f, 1f);
            float lean = tall * random.Range(0.2f, 0.7f);
            // A little twist about the blade's own axis, so neighbouring blades catch the eye at different widths.
            var side = Vector3.Normalize(across + outward * random.Range(-0.5f, 0.5f)) * halfWidth;
            var basePoint = outward * root;
            float shade = random.Range(-0.04f, 0.04f);
            b.Color = new Color(0.20f + shade, 0.31f + shade, 0.10f);
            int l = b.Vertex(basePoint - side, Vector3.UnitY, new Vector2(0f, 0f));
            int r = b.Vertex(basePoint + side, Vector3.UnitY, new Vector2(1f, 0f));
            b.Color = new Color(0.47f + shade, 0.6f + shade, 0.22f);
            int tip = b.Vertex(basePoint + outward * lean + new Vector3(0f, tall, 0f), Vector3.UnitY, new Vector2(0.5f, 1f));
            b.TriangleRaw(l, r, tip);
        }
        return b.Build("GrassTuft");
    }

    /// <summary>The tufts' material: untextured (the colour is in the vertices) and two-sided, as each blade is a single face.</summary>
    public static Material TuftMaterial() => new(ShaderKind.Lit, "Grass") { DoubleSided = true };
}
