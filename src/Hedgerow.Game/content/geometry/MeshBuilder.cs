using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Content.Geometry;

/// <summary>
/// Accumulates triangles for one mesh. Every face is given with the direction it should face, and the builder
/// orders its corners so the mesh's front faces point that way: generated geometry never depends on getting
/// a winding right by hand. A transform stack places parts in the model's space.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<BoneWeight> _weights = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private readonly Stack<Matrix4x4> _stack = new();

    /// <summary>Colour written with every following vertex.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bone that every following vertex follows fully (skinned meshes); -1 for none.</summary>
    public int Bone { get; set; } = -1;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Places what follows by <paramref name="m"/> on top of the current placement until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 m)
    {
        _stack.Push(_transform);
        _transform = m * _transform;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Push(Vector3 position) => Push(Matrix4x4.CreateTranslation(position));

    public void Pop() => _transform = _stack.Pop();

    /// <summary>Adds one vertex in the current placement and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        _normals.Add(Vector3.TransformNormal(normal, _transform).NormalizedOrZero());
        _uvs.Add(uv);
        _colors.Add(Color);
        if (Bone >= 0) _weights.Add(new BoneWeight(Bone, 0, 0, 0, 1f, 0f, 0f, 0f));
        else _weights.Add(default);
        return _positions.Count - 1;
    }

    /// <summary>Adds a vertex whose influences are split between two bones (soft joints).</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, BoneWeight weight)
    {
        int i = Vertex(position, normal, uv);
        _weights[i] = weight;
        return i;
    }

    /// <summary>One triangle of existing vertices, turned so its front faces along <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 pa = _positions[a], pb = _positions[b], pc = _positions[c];
        Vector3 n = Vector3.Cross(pb - pa, pc - pa);
        Vector3 f = Vector3.TransformNormal(facing, _transform);
        if (Vector3.Dot(n, f) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>One triangle of existing vertices in the order given: the caller knows the winding.</summary>
    public void TriangleRaw(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad p0 p1 p2 p3 (in order around its edge) facing along its own normal <paramref name="n"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        int a = Vertex(p0, n, new Vector2(0, 0));
        int b = Vertex(p1, n, new Vector2(uvScale.X, 0));
        int c = Vertex(p2, n, new Vector2(uvScale.X, uvScale.Y));
        int d = Vertex(p3, n, new Vector2(0, uvScale.Y));
        Triangle(a, b, c, n);
        Triangle(a, c, d, n);
    }

    /// <summary>A flat triangle facing <paramref name="n"/>.</summary>
    public void FlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
    {
        int a = Vertex(p0, n, new Vector2(0, 0));
        int b = Vertex(p1, n, new Vector2(1, 0));
        int c = Vertex(p2, n, new Vector2(0, 1));
        Triangle(a, b, c, n);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>; UVs in metres so textures tile evenly.</summary>
    public void Box(Vector3 center, Vector3 size, bool bottom = true)
    {
        Vector3 h = size * 0.5f;
        Vector3 Min = center - h, Max = center + h;
        // +X, -X, +Y, -Y, +Z, -Z
        Quad(new(Max.X, Min.Y, Min.Z), new(Max.X, Min.Y, Max.Z), new(Max.X, Max.Y, Max.Z), new(Max.X, Max.Y, Min.Z), Vector3.UnitX, new(size.Z, size.Y));
        Quad(new(Min.X, Min.Y, Max.Z), new(Min.X, Min.Y, Min.Z), new(Min.X, Max.Y, Min.Z), new(Min.X, Max.Y, Max.Z), -Vector3.UnitX, new(size.Z, size.Y));
        Quad(new(Min.X, Max.Y, Min.Z), new(Max.X, Max.Y, Min.Z), new(Max.X, Max.Y, Max.Z), new(Min.X, Max.Y, Max.Z), Vector3.UnitY, new(size.X, size.Z));
        if (bottom)
            Quad(new(Min.X, Min.Y, Max.Z), new(Max.X, Min.Y, Max.Z), new(Max.X, Min.Y, Min.Z), new(Min.X, Min.Y, Min.Z), -Vector3.UnitY, new(size.X, size.Z));
        Quad(new(Max.X, Min.Y, Max.Z), new(Min.X, Min.Y, Max.Z), new(Min.X, Max.Y, Max.Z), new(Max.X, Max.Y, Max.Z), Vector3.UnitZ, new(size.X, size.Y));
        Quad(new(Min.X, Min.Y, Min.Z), new(Max.X, Min.Y, Min.Z), new(Max.X, Max.Y, Min.Z), new(Min.X, Max.Y, Min.Z), -Vector3.UnitZ, new(size.X, size.Y));
    }

    /// <summary>A box between two corners.</summary>
    public void BoxMinMax(Vector3 min, Vector3 max, bool bottom = true) => Box((min + max) * 0.5f, max - min, bottom);

    /// <summary>
    /// A tapered tube along local +Y from y0 to y1 with radii r0 and r1 and <paramref name="sides"/> facets, smooth shaded;
    /// caps close the ends when asked.
    /// </summary>
    public void Cylinder(Vector3 baseCenter, float height, float r0, float r1, int sides, bool capBottom = true, bool capTop = true)
    {
        sides = Math.Max(3, sides);
        int ring0 = VertexCount;
        float slope = (r0 - r1) / MathF.Max(height, 1e-4f);
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(cs, slope, sn));
            Vertex(baseCenter + new Vector3(cs * r0, 0, sn * r0), n, new Vector2(i / (float)sides, 0));
            Vertex(baseCenter + new Vector3(cs * r1, height, sn * r1), n, new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = ring0 + i * 2, b = a + 1, c = a + 2, d = a + 3;
            float ang = (i + 0.5f) * MathF.Tau / sides;
            var outward = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            Triangle(a, b, d, outward);
            Triangle(a, d, c, outward);
        }
        if (capBottom && r0 > 0) Disc(baseCenter, r0, sides, -Vector3.UnitY);
        if (capTop && r1 > 0) Disc(baseCenter + new Vector3(0, height, 0), r1, sides, Vector3.UnitY);
    }

    /// <summary>A tube between two points (any direction).</summary>
    public void CylinderBetween(Vector3 from, Vector3 to, float r0, float r1, int sides, bool caps = true)
    {
        Vector3 axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return;
        Push(AlignY(axis / len) * Matrix4x4.CreateTranslation(from));
        Cylinder(Vector3.Zero, len, r0, r1, sides, caps, caps);
        Pop();
    }

    /// <summary>A flat disc in the local XZ plane facing <paramref name="facing"/> (±Y).</summary>
    public void Disc(Vector3 center, float radius, int sides, Vector3 facing)
    {
        int c = Vertex(center, facing, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            Vertex(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), facing,
                new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < sides; i++) Triangle(c, first + i, first + (i + 1) % sides, facing);
    }

    /// <summary>A UV sphere (or an ellipsoid through <paramref name="radii"/>), smooth shaded.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int slices, int stacks)
    {
        int start = VertexCount;
        for (int s = 0; s <= stacks; s++)
        {
            float v = s / (float)stacks;
            float phi = v * MathF.PI;
            for (int i = 0; i <= slices; i++)
            {
                float u = i / (float)slices;
                float th = u * MathF.Tau;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var n = Vector3.Normalize(unit / radii);
                Vertex(center + unit * radii, n, new Vector2(u, v));
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        for (int i = 0; i < slices; i++)
        {
            int a = start + s * row + i, b = a + 1, c = a + row, d = c + 1;
            float phiMid = (s + 0.5f) / stacks * MathF.PI, thMid = (i + 0.5f) / slices * MathF.Tau;
            var outward = new Vector3(MathF.Sin(phiMid) * MathF.Cos(thMid), MathF.Cos(phiMid), MathF.Sin(phiMid) * MathF.Sin(thMid));
            if (s != 0) Triangle(a, b, c, outward);
            if (s != stacks - 1) Triangle(b, d, c, outward);
        }
    }

    /// <summary>A prism: the polygon <paramref name="outline"/> in the local XY plane extruded along Z from z0 to z1, flat shaded.</summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float z0, float z1)
    {
        int n = outline.Count;
        Vector2 c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= n;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % n];
            Vector2 e = b - a;
            var normal2 = new Vector2(e.Y, -e.X);
            if (Vector2.Dot(normal2, (a + b) * 0.5f - c) < 0) normal2 = -normal2;
            var nrm = new Vector3(normal2, 0).NormalizedOrZero();
            Quad(new(a, z0), new(b, z0), new(b, z1), new(a, z1), nrm, new(e.Length(), z1 - z0));
        }
        // Caps as fans: the outlines used here are convex.
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? z0 : z1;
            var nrm = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int center = Vertex(new Vector3(c, z), nrm, c);
            int first = VertexCount;
            for (int i = 0; i < n; i++) Vertex(new Vector3(outline[i], z), nrm, outline[i]);
            for (int i = 0; i < n; i++) Triangle(center, first + i, first + (i + 1) % n, nrm);
        }
    }

    /// <summary>Appends another mesh's triangles in the current placement (its own colours and bones are kept).</summary>
    public void Append(Mesh mesh)
    {
        int offset = VertexCount;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Vertices[i], _transform));
            _normals.Add(i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], _transform).NormalizedOrZero() : Vector3.UnitY);
            _uvs.Add(i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
            _colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] : Color);
            _weights.Add(i < mesh.BoneWeights.Length ? mesh.BoneWeights[i] : default);
        }
        bool mirrored = _transform.GetDeterminant() < 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i] + offset, b = mesh.Indices[i + 1] + offset, c = mesh.Indices[i + 2] + offset;
            if (mirrored) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>Rewrites the UVs of the vertices from <paramref name="start"/> on, e.g. to point them into one atlas cell.</summary>
    public void RemapUv(int start, Func<Vector2, Vector2> map)
    {
        for (int i = start; i < _uvs.Count; i++) _uvs[i] = map(_uvs[i]);
    }

    /// <summary>The finished mesh. Vertex colours are kept only when <paramref name="keepColors"/>; bone weights only when bones were used.</summary>
    public Mesh Build(string name, bool keepColors = true, Matrix4x4[]? bindPoses = null)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            UV = _uvs.ToArray(),
            Colors = keepColors ? _colors.ToArray() : Array.Empty<Color>(),
            Indices = _indices.ToArray(),
        };
        if (bindPoses != null)
        {
            mesh.BoneWeights = _weights.ToArray();
            mesh.BindPoses = bindPoses;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Rotation taking local +Y onto <paramref name="dir"/> (unit length).</summary>
    public static Matrix4x4 AlignY(Vector3 dir)
    {
        Vector3 y = Vector3.UnitY;
        float d = Vector3.Dot(y, dir);
        if (d > 0.99999f) return Matrix4x4.Identity;
        if (d < -0.99999f) return Matrix4x4.CreateRotationX(MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(y, dir));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
