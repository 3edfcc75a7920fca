using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Hedgerow.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// A collider from a <see cref="Mesh"/>: the triangles themselves for static or kinematic geometry (the map's terrain
/// and buildings; one-sided, front faces wound clockwise as seen from outside), or the convex hull of the vertices
/// when <see cref="Convex"/> is set, which is what a dynamic body needs.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; Rebuild(); }
    }

    public bool Convex
    {
        get => _convex;
        set { _convex = value; Rebuild(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var scale = builder.Scale;
        bool dynamic = Record?.Rigidbody is { IsKinematic: false };
        if (_convex || dynamic)
        {
            if (!_convex && dynamic)
                App.Log.Warning($"[Physics] {GameObject.Name}: a triangle mesh cannot move as a dynamic body; using its convex hull.");
            var points = new JVector[mesh.Vertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = (mesh.Vertices[i] * scale).ToJ();
            builder.AddConvex(new PointCloudShape(points), Vector3.Zero, Quaternion.Identity);
            return;
        }
        if (mesh.Indices.Length < 3) return;
        builder.AddTriangles(mesh.Vertices, mesh.Indices);
    }

    internal override float SweepRadius(Vector3 scale)
    {
        if (_mesh == null) return 0f;
        var e = Vector3.Abs(_mesh.Bounds.Extents * scale);
        return MathF.Min(e.X, MathF.Min(e.Y, e.Z));
    }

    internal override Vector3 SweepCenter(Vector3 scale) => _mesh == null ? Vector3.Zero : _mesh.Bounds.Center * scale;
}
