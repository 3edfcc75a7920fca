using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>
/// Meshes of simple shapes in world conventions (clockwise front faces seen from outside, normals out), sized
/// like the usual editor primitives: a 1 m cube, a 1 m sphere, a 2 m capsule and cylinder of radius 0.5 along Y,
/// a 10 × 10 m plane facing up and a 1 m quad facing −Z.
/// </summary>
public static class Primitives
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>An object with a mesh filter and renderer of the shape, drawn with the material.</summary>
    public static GameObject CreateObject(Application app, PrimitiveType type, Material material, string? name = null, Transform? parent = null)
    {
        var go = app.CreateObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshFilter>().Mesh = Create(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    public static Mesh Cube(Vector3? size = null)
    {
        Vector3 h = (size ?? Vector3.One) * 0.5f;
        var b = new Builder("Cube");
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face; which way round does not matter, triangles are wound from the normal.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Finish();
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        RoundedBody("Sphere", radius, 0f, segments, rings);

    /// <summary>A capsule along Y: total height, radius.</summary>
    public static Mesh Capsule(float height = 2f, float radius = 0.5f, int segments = 20, int rings = 12)
    {
        float straight = MathF.Max(0f, height - 2f * radius);
        return RoundedBody("Capsule", radius, straight, segments, rings % 2 == 0 ? rings : rings + 1);
    }

    // A UV sphere whose upper half is lifted by straight / 2 and lower half lowered by as much.
    private static Mesh RoundedBody(string name, float radius, float straight, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder(name);
        int half = rings / 2;
        var ringStart = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            // With a straight part the equator ring is emitted twice, once for each half.
            int copies = straight > 0f && r == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float phi = MathF.PI * r / rings;
                float y = MathF.Cos(phi), ringR = MathF.Sin(phi);
                bool upper = r < half || (r == half && copy == 0 && straight > 0f);
                float lift = straight > 0f ? (upper ? straight * 0.5f : -straight * 0.5f) : 0f;
                ringStart.Add(b.Count);
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Cos(theta) * ringR, y, MathF.Sin(theta) * ringR);
                    var p = n * radius + new Vector3(0, lift, 0);
                    b.Vertex(p, n, new Vector2((float)s / segments, 1f - (float)r / rings));
                }
            }
        }
        for (int k = 0; k + 1 < ringStart.Count; k++)
        {
            int a0 = ringStart[k], a1 = ringStart[k + 1];
            for (int s = 0; s < segments; s++)
            {
                int p0 = a0 + s, p1 = a0 + s + 1, p2 = a1 + s + 1, p3 = a1 + s;
                Vector3 n = Vector3.Normalize(b.Normal(p0) + b.Normal(p1) + b.Normal(p2) + b.Normal(p3));
                b.QuadSkippingDegenerate(p0, p1, p2, p3, n);
            }
        }
        return b.Finish();
    }

    public static Mesh Cylinder(float height = 2f, float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cylinder");
        float hy = height * 0.5f;
        int bottom = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2((float)s / segments, 0));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = bottom + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1, Vector3.Normalize(b.Normal(i) + b.Normal(i + 2)));
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Vertex(new Vector3(0, hy * side, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = MathF.Tau * s / segments;
                b.Vertex(new Vector3(MathF.Cos(t) * radius, hy * side, MathF.Sin(t) * radius), n,
                    new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + s + 1, n);
        }
        return b.Finish();
    }

    /// <summary>A flat grid facing up, centred on the origin; the texture spans it once.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        int row = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int i = z * row + x;
                b.Quad(i, i + 1, i + row + 1, i + row, Vector3.UnitY);
            }
        return b.Finish();
    }

    /// <summary>A 1 m square in the XY plane facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.Finish();
    }

    /// <summary>Collects vertices and winds every triangle so that its front faces the given normal.</summary>
    internal sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public Builder(string name) => _name = name;

        public int Count => _positions.Count;
        public Vector3 Position(int i) => _positions[i];
        public Vector3 Normal(int i) => _normals[i];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 facing)
        {
            // Front faces are clockwise seen from outside: (b - a) × (c - a) points out.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(face, facing) < 0f) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d, Vector3 facing)
        {
            Triangle(a, b, c, facing);
            Triangle(a, c, d, facing);
        }

        /// <summary>A quad at a pole collapses to a triangle; its zero-area half is left out.</summary>
        public void QuadSkippingDegenerate(int a, int b, int c, int d, Vector3 facing)
        {
            if (Area(a, b, c) > 1e-10f) Triangle(a, b, c, facing);
            if (Area(a, c, d) > 1e-10f) Triangle(a, c, d, facing);
        }

        private float Area(int a, int b, int c) =>
            Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]).LengthSquared();

        public Mesh Finish()
        {
            var mesh = new Mesh(_name)
            {
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                UV = _uv.ToArray(),
                Indices = _indices.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
