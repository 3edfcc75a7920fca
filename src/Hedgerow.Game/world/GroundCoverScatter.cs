using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.World;

/// <summary>
/// The ground-cover scatter: points dropped onto the ground around each vertex of a source mesh, the list of points
/// near the viewer, and the matrices of the copies drawn. Pure arithmetic over a ray-cast function, so it runs and is
/// tested without a scene; the component feeds it the map's physics and draws the matrices.
/// </summary>
public sealed class GroundCoverScatter
{
    /// <summary>One scattered point.</summary>
    public readonly record struct Vertex(Vector3 pos, Vector3 norm, Color col, Vector3 rnd);

    /// <summary>A downward probe: returns whether it hit, and where, with the surface normal.</summary>
    public delegate bool GroundProbe(Vector3 origin, float maxDistance, out Vector3 point, out Vector3 normal);

    public const int ScatterSeed = 20211121;
    public const int MaxNearPoints = 10000;
    public const float MaxSlopeDegrees = 30f;
    public const float PaintMaskThreshold = 0.99f;

    private readonly List<Vertex> _vertices = new();
    private readonly List<Vertex> _inRange = new();
    private readonly List<Matrix4x4> _matrices = new();
    private readonly List<(float Dist, int Order)> _sortKeys = new();
    private bool _nearListBuilt;

    public IReadOnlyList<Vertex> Vertices => _vertices;
    public IReadOnlyList<Vertex> InRange => _inRange;
    public List<Matrix4x4> Matrices => _matrices;

    /// <summary>Copies and rays per source vertex for a graphics amount; null keeps the scene's values.</summary>
    public static (int ObjectNumber, int RayIterations) DensityFor(int graphicsAmount) => graphicsAmount switch
    {
        1 or 2 or 3 => (graphicsAmount switch { 1 => 300, 2 => 600, _ => 1000 }, 5 * graphicsAmount + 5),
        _ => (150, 5),
    };

    /// <summary>Scatters points around every source vertex (world positions and colours), drawing random numbers in a fixed order.</summary>
    public void Scatter(IReadOnlyList<Vector3> worldVertices, IReadOnlyList<Color> colours, int rayIterations, float objectSize,
        GameRandom random, GroundProbe probe)
    {
        _vertices.Clear();
        for (int i = 0; i < worldVertices.Count; i++)
        {
            var v = worldVertices[i];
            var c = i < colours.Count ? colours[i] : Color.White;
            for (int j = 1; j <= rayIterations; j++)
            {
                float r1 = random.Range(-1f, 1f);
                float r2 = random.Range(-1f, 1f);
                var origin = v + new Vector3(r1, 0f, r2) * objectSize + Vector3.UnitY;
                if (!probe(origin, 5f, out var point, out var normal)) continue;
                var rnd = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
                _vertices.Add(new Vertex(point, normal, c, rnd));
            }
        }
    }

    /// <summary>Points within four chunk thresholds of the view, nearest first (stable), at most <see cref="MaxNearPoints"/>.</summary>
    public void RebuildNearList(Vector3 view, float chunkThreshold)
    {
        float limit = 4f * chunkThreshold;
        float limitSq = limit * limit;
        _sortKeys.Clear();
        for (int i = 0; i < _vertices.Count; i++)
        {
            float d = Vector3.DistanceSquared(_vertices[i].pos, view);
            if (d < limitSq) _sortKeys.Add((d, i));
        }
        _sortKeys.Sort(static (a, b) => a.Dist != b.Dist ? a.Dist.CompareTo(b.Dist) : a.Order.CompareTo(b.Order));
        _inRange.Clear();
        int n = Math.Min(_sortKeys.Count, MaxNearPoints);
        for (int i = 0; i < n; i++) _inRange.Add(_vertices[_sortKeys[i].Order]);
        _nearListBuilt = true;
    }

    /// <summary>The copies to draw: the nearest points on gentle, painted ground, up to <paramref name="objectNumber"/>.</summary>
    public void RebuildDrawnSet(Vector3 view, int objectNumber, float objectSize)
    {
        if (!_nearListBuilt) return;
        _sortKeys.Clear();
        for (int i = 0; i < _inRange.Count; i++) _sortKeys.Add((Vector3.DistanceSquared(_inRange[i].pos, view), i));
        _sortKeys.Sort(static (a, b) => a.Dist != b.Dist ? a.Dist.CompareTo(b.Dist) : a.Order.CompareTo(b.Order));
        // The near list itself is kept in the new order, as the next rebuild starts from it.
        var reordered = new Vertex[_inRange.Count];
        for (int i = 0; i < _sortKeys.Count; i++) reordered[i] = _inRange[_sortKeys[i].Order];
        _inRange.Clear();
        _inRange.AddRange(reordered);

        _matrices.Clear();
        foreach (var p in _inRange)
        {
            if (_matrices.Count >= objectNumber) break;
            if (Rotations.Angle(p.norm, Vector3.UnitY) >= MaxSlopeDegrees) continue;
            if (p.col.B <= PaintMaskThreshold) continue;
            _matrices.Add(CopyMatrix(p, objectSize));
        }
    }

    /// <summary>A copy stands along the surface normal (its forward axis is its height), spun and stretched by its random numbers.</summary>
    public static Matrix4x4 CopyMatrix(Vertex p, float objectSize)
    {
        Quaternion stand = p.norm == Vector3.Zero ? Rotations.Euler(-90f, 0f, 0f) : Rotations.FromToRotation(Rotations.Forward, p.norm);
        Quaternion spin = Rotations.AngleAxis(p.rnd.Y * 180f, Rotations.Forward);
        Quaternion rotation = stand * spin;
        var scale = new Vector3(1f, 1f, Math.Clamp(3f * p.rnd.Y, 1f, 10f)) * objectSize;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.pos);
    }
}
