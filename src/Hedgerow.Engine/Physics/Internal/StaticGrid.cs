using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>
/// Static shapes (the map's triangles, walls) bucketed in a grid of columns over the ground plane, for ray casts.
/// A ray walks the columns it crosses in order and stops at the first column that holds a hit, so a 200 m line of
/// fire costs a few dozen small buckets instead of a walk through the whole tree of 50,000 triangles.
/// </summary>
internal sealed class StaticGrid
{
    /// <summary>A shape spanning more columns than this (a huge ground box) is kept in a short list tested by every ray.</summary>
    private const int MaxColumnsPerShape = 256;

    // A map files some 130,000 columns holding two or three shapes each: a column is a struct in the dense array
    // with an array of its own that grows by doubling from two, not an object with a list of eight slots, which
    // cost a dedicated server some 20 MB.
    private struct Column
    {
        public RigidBodyShape[]? Shapes;
        public int Count;
        public float MinY, MaxY;

        public void Add(RigidBodyShape shape)
        {
            if (Shapes == null)
            {
                Shapes = new RigidBodyShape[2];
                MinY = float.MaxValue;
                MaxY = float.MinValue;
            }
            else if (Count == Shapes.Length) Array.Resize(ref Shapes, Count * 2);
            Shapes[Count++] = shape;
        }

        /// <summary>Takes the shape out; true when the column is left empty.</summary>
        public bool Remove(RigidBodyShape shape)
        {
            if (Shapes == null) return false;
            int i = Array.IndexOf(Shapes, shape, 0, Count);
            if (i < 0) return false;
            Array.Copy(Shapes, i + 1, Shapes, i, Count - i - 1);
            Shapes[--Count] = null!;
            if (Count > 0) return false;
            this = default;
            return true;
        }
    }

    // Columns in a dense array over the covered area (grown as shapes arrive); empty (no shapes) where nothing is filed.
    private Column[] _cells = Array.Empty<Column>();
    private int _originX, _originZ, _width, _depth;
    private int _count;
    private readonly List<RigidBodyShape> _large = new();
    private readonly float _cell;
    private readonly float _inverseCell;
    private int _minX = int.MaxValue, _maxX = int.MinValue, _minZ = int.MaxValue, _maxZ = int.MinValue;
    private float _minY = float.MaxValue, _maxY = float.MinValue;

    public StaticGrid(float cellSize)
    {
        _cell = cellSize;
        _inverseCell = 1f / cellSize;
    }

    public IReadOnlyList<RigidBodyShape> Large => _large;

    /// <summary>The column's index in the dense array, or -1 outside it.</summary>
    private int IndexOf(int x, int z)
    {
        int ix = x - _originX, iz = z - _originZ;
        return (uint)ix < (uint)_width && (uint)iz < (uint)_depth ? iz * _width + ix : -1;
    }

    private ref Column GetOrCreate(int x, int z)
    {
        if (x < _originX || z < _originZ || x >= _originX + _width || z >= _originZ + _depth) Grow(x, z);
        ref var cell = ref _cells[(z - _originZ) * _width + (x - _originX)];
        if (cell.Shapes == null) _count++;
        return ref cell;
    }

    private void Grow(int x, int z)
    {
        int minX = _width == 0 ? x : Math.Min(_originX, x), minZ = _depth == 0 ? z : Math.Min(_originZ, z);
        int maxX = _width == 0 ? x : Math.Max(_originX + _width - 1, x), maxZ = _depth == 0 ? z : Math.Max(_originZ + _depth - 1, z);
        // Leave room so a map built piece by piece does not copy the array for every piece.
        int padX = Math.Max(8, (maxX - minX) / 4), padZ = Math.Max(8, (maxZ - minZ) / 4);
        if (x < _originX || _width == 0) minX -= padX;
        if (x >= _originX + _width || _width == 0) maxX += padX;
        if (z < _originZ || _depth == 0) minZ -= padZ;
        if (z >= _originZ + _depth || _depth == 0) maxZ += padZ;
        int width = maxX - minX + 1, depth = maxZ - minZ + 1;
        var cells = new Column[width * depth];
        for (int iz = 0; iz < _depth; iz++)
        for (int ix = 0; ix < _width; ix++)
            cells[(iz + _originZ - minZ) * width + (ix + _originX - minX)] = _cells[iz * _width + ix];
        _cells = cells;
        _originX = minX;
        _originZ = minZ;
        _width = width;
        _depth = depth;
    }

    public void Add(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerShape)
        {
            _large.Add(shape);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            ref var column = ref GetOrCreate(x, z);
            column.Add(shape);
            column.MinY = MathF.Min(column.MinY, box.Min.Y);
            column.MaxY = MathF.Max(column.MaxY, box.Max.Y);
        }
        _minX = Math.Min(_minX, x0);
        _maxX = Math.Max(_maxX, x1);
        _minZ = Math.Min(_minZ, z0);
        _maxZ = Math.Max(_maxZ, z1);
        _minY = MathF.Min(_minY, box.Min.Y);
        _maxY = MathF.Max(_maxY, box.Max.Y);
    }

    /// <summary>Removes a shape, using the box it was added with (call before the shape moves).</summary>
    public void Remove(RigidBodyShape shape, in JBoundingBox addedWith)
    {
        if (_large.Remove(shape)) return;
        int x0 = Cell(addedWith.Min.X), x1 = Cell(addedWith.Max.X), z0 = Cell(addedWith.Min.Z), z1 = Cell(addedWith.Max.Z);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            int index = IndexOf(x, z);
            if (index >= 0 && _cells[index].Remove(shape)) _count--;
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>
    /// Calls <paramref name="visit"/> for each shape in the columns the ray crosses, nearest column first, up to the
    /// distance the visitor keeps in <paramref name="maxLambda"/> (it shortens it on each hit).
    /// </summary>
    public void Walk<TVisitor>(in JVector origin, in JVector dir, ref float maxLambda, ref TVisitor visit) where TVisitor : struct, IShapeVisitor
    {
        if (_count == 0) return;
        // Clip the ray to the box around everything in the grid.
        float tEnter = 0f, tExit = maxLambda;
        if (!Slab(origin.X, dir.X, _minX * _cell, (_maxX + 1) * _cell, ref tEnter, ref tExit)) return;
        if (!Slab(origin.Z, dir.Z, _minZ * _cell, (_maxZ + 1) * _cell, ref tEnter, ref tExit)) return;
        if (!Slab(origin.Y, dir.Y, _minY, _maxY, ref tEnter, ref tExit)) return;

        float px = origin.X + dir.X * tEnter, pz = origin.Z + dir.Z * tEnter;
        int cx = Math.Clamp(Cell(px), _minX, _maxX), cz = Math.Clamp(Cell(pz), _minZ, _maxZ);
        int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
        float tDeltaX = dir.X != 0f ? MathF.Abs(_cell / dir.X) : float.PositiveInfinity;
        float tDeltaZ = dir.Z != 0f ? MathF.Abs(_cell / dir.Z) : float.PositiveInfinity;
        float tMaxX = dir.X != 0f ? ((cx + (stepX > 0 ? 1 : 0)) * _cell - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = dir.Z != 0f ? ((cz + (stepZ > 0 ? 1 : 0)) * _cell - origin.Z) / dir.Z : float.PositiveInfinity;
        float t = tEnter;
        while (true)
        {
            float tNext = MathF.Min(tMaxX, tMaxZ);
            float segmentEnd = MathF.Min(tNext, maxLambda);
            int index = IndexOf(cx, cz);
            if (index >= 0 && _cells[index].Shapes is { } shapes)
            {
                ref readonly var column = ref _cells[index];
                float y0 = origin.Y + dir.Y * t, y1 = origin.Y + dir.Y * segmentEnd;
                if (MathF.Max(y0, y1) >= column.MinY && MathF.Min(y0, y1) <= column.MaxY)
                    for (int i = 0, n = column.Count; i < n; i++) visit.Visit(shapes[i], ref maxLambda, t, segmentEnd);
            }
            if (maxLambda <= tNext || tNext > tExit) return;
            t = tNext;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                if (cx < _minX || cx > _maxX) return;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                if (cz < _minZ || cz > _maxZ) return;
            }
        }
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        tEnter = MathF.Max(tEnter, a);
        tExit = MathF.Min(tExit, b);
        return tEnter <= tExit;
    }
}

/// <summary>
/// Tests one candidate shape during a walk, shortening the search distance on a hit. A hit outside
/// [<paramref name="segmentStart"/>, <paramref name="segmentEnd"/>] lies in another column and is found there.
/// </summary>
internal interface IShapeVisitor
{
    void Visit(RigidBodyShape shape, ref float maxLambda, float segmentStart, float segmentEnd);
}
