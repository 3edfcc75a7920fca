using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly List<SortKey> _sortKeys = new();
    private Vertex[] _reordered = Array.Empty<Vertex>();

    /// <summary>Side of the square ground cells the points are bucketed in, in metres.</summary>
    private const float CellSize = 16f;
    private Vector2 _cellOrigin;
    private int _cellsX, _cellsZ;
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellPoints = Array.Empty<int>();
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
        BuildCellIndex();
    }

    /// <summary>
    /// Buckets the points by ground cell (counting sort, each cell's points in scatter order), so that the near list
    /// reads only the cells around the view instead of the whole map.
    /// </summary>
    private void BuildCellIndex()
    {
        _cellStart = Array.Empty<int>();
        _cellPoints = Array.Empty<int>();
        if (_vertices.Count == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var v in _vertices)
        {
            minX = MathF.Min(minX, v.pos.X);
            minZ = MathF.Min(minZ, v.pos.Z);
            maxX = MathF.Max(maxX, v.pos.X);
            maxZ = MathF.Max(maxZ, v.pos.Z);
        }
        _cellOrigin = new Vector2(minX, minZ);
        _cellsX = Math.Clamp((int)((maxX - minX) / CellSize) + 1, 1, 4096);
        _cellsZ = Math.Clamp((int)((maxZ - minZ) / CellSize) + 1, 1, 4096);
        _cellStart = new int[_cellsX * _cellsZ + 1];
        _cellPoints = new int[_vertices.Count];
        for (int i = 0; i < _vertices.Count; i++) _cellStart[CellOf(_vertices[i].pos) + 1]++;
        for (int c = 0; c < _cellsX * _cellsZ; c++) _cellStart[c + 1] += _cellStart[c];
        var fill = (int[])_cellStart.Clone();
        for (int i = 0; i < _vertices.Count; i++) _cellPoints[fill[CellOf(_vertices[i].pos)]++] = i;
    }

    private int CellOf(Vector3 p)
    {
        int cx = Math.Clamp((int)((p.X - _cellOrigin.X) / CellSize), 0, _cellsX - 1);
        int cz = Math.Clamp((int)((p.Z - _cellOrigin.Y) / CellSize), 0, _cellsZ - 1);
        return cz * _cellsX + cx;
    }

    /// <summary>The near list's radius in chunk thresholds.</summary>
    public const float NearRadiusFactor = 4f;

    /// <summary>Points within four chunk thresholds of the view, nearest first (stable), at most <see cref="MaxNearPoints"/>.</summary>
    public void RebuildNearList(Vector3 view, float chunkThreshold)
    {
        float limit = NearRadiusFactor * chunkThreshold;
        float limitSq = limit * limit;
        _sortKeys.Clear();
        if (_cellPoints.Length > 0)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((view.X - limit - _cellOrigin.X) / CellSize));
            int x1 = Math.Min(_cellsX - 1, (int)MathF.Floor((view.X + limit - _cellOrigin.X) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((view.Z - limit - _cellOrigin.Y) / CellSize));
            int z1 = Math.Min(_cellsZ - 1, (int)MathF.Floor((view.Z + limit - _cellOrigin.Y) / CellSize));
            var points = CollectionsMarshal.AsSpan(_vertices);
            for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cz * _cellsX + cx;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _cellPoints[k];
                    float d = Vector3.DistanceSquared(points[i].pos, view);
                    if (d < limitSq) _sortKeys.Add(new SortKey(d, i));
                }
            }
        }
        var keys = CollectionsMarshal.AsSpan(_sortKeys);
        // Only the nearest ones are kept: pick them out first, so that only they need sorting.
        if (keys.Length > MaxNearPoints)
        {
            SelectSmallest(keys, MaxNearPoints);
            keys = keys[..MaxNearPoints];
        }
        keys.Sort(default(SortKeyOrder));
        _inRange.Clear();
        for (int i = 0; i < keys.Length; i++) _inRange.Add(_vertices[keys[i].Order]);
        _nearListBuilt = true;
    }

    /// <summary>The copies to draw: the nearest points on gentle, painted ground, up to <paramref name="objectNumber"/>.</summary>
    public void RebuildDrawnSet(Vector3 view, int objectNumber, float objectSize, float maxDistance = float.PositiveInfinity)
    {
        if (!_nearListBuilt) return;
        _sortKeys.Clear();
        for (int i = 0; i < _inRange.Count; i++) _sortKeys.Add(new SortKey(Vector3.DistanceSquared(_inRange[i].pos, view), i));
        var keys = CollectionsMarshal.AsSpan(_sortKeys);
        keys.Sort(default(SortKeyOrder));
        // The near list itself is kept in the new order, as the next rebuild starts from it.
        if (_reordered.Length < keys.Length) _reordered = new Vertex[Math.Max(keys.Length, _reordered.Length * 2)];
        for (int i = 0; i < keys.Length; i++) _reordered[i] = _inRange[keys[i].Order];
        _inRange.Clear();
        for (int i = 0; i < keys.Length; i++) _inRange.Add(_reordered[i]);

        _matrices.Clear();
        foreach (var p in _inRange)
        {
            if (_matrices.Count >= objectNumber) break;
            // The list is nearest first: past the render distance nothing further can qualify.
            if (Vector3.DistanceSquared(p.pos, view) > maxDistance * maxDistance) break;
            if (Rotations.Angle(p.norm, Vector3.UnitY) >= MaxSlopeDegrees) continue;
            if (p.col.B <= PaintMaskThreshold) continue;
            _matrices.Add(CopyMatrix(p, objectSize));
        }
    }

    /// <summary>A point's squared distance from the view and its place in the list it came from (which breaks ties).</summary>
    private readonly record struct SortKey(float Dist, int Order);

    private readonly struct SortKeyOrder : IComparer<SortKey>
    {
        public int Compare(SortKey a, SortKey b) => a.Dist != b.Dist ? a.Dist.CompareTo(b.Dist) : a.Order.CompareTo(b.Order);
    }

    /// <summary>Moves the <paramref name="count"/> smallest keys to the front, in no particular order (quickselect).</summary>
    private static void SelectSmallest(Span<SortKey> keys, int count)
    {
        var order = default(SortKeyOrder);
        int lo = 0, hi = keys.Length - 1, k = count - 1;
        while (lo < hi)
        {
            // Median of three keeps sorted or clustered input from degrading the partition.
            int mid = lo + (hi - lo) / 2;
            if (order.Compare(keys[mid], keys[lo]) < 0) (keys[mid], keys[lo]) = (keys[lo], keys[mid]);
            if (order.Compare(keys[hi], keys[lo]) < 0) (keys[hi], keys[lo]) = (keys[lo], keys[hi]);
            if (order.Compare(keys[hi], keys[mid]) < 0) (keys[hi], keys[mid]) = (keys[mid], keys[hi]);
            var pivot = keys[mid];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (order.Compare(keys[i], pivot) < 0) i++;
                while (order.Compare(keys[j], pivot) > 0) j--;
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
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
