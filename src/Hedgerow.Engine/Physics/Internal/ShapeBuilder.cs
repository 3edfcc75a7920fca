using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>
/// Collects the library shapes of one collider, placed in its body's frame. Reused for every build, so building a
/// primitive collider allocates only its shape.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<RigidBodyShape> _shapes = new(4);
    private Collider _collider = null!;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _centerOfMass;

    /// <summary>The collider's world scale, for the collider to apply to its own dimensions.</summary>
    public Vector3 Scale { get; private set; }

    public List<RigidBodyShape> Shapes => _shapes;

    public void Begin(Collider collider, Vector3 scale, Vector3 positionInBody, Quaternion rotationInBody, Vector3 centerOfMass)
    {
        _shapes.Clear();
        _collider = collider;
        Scale = scale;
        _position = positionInBody;
        _rotation = rotationInBody;
        _centerOfMass = centerOfMass;
    }

    public void AddConvex(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation)
    {
        var placed = new ConvexColliderShape(_collider, shape, localCenter, localRotation);
        placed.Place(_position, _rotation, _centerOfMass);
        _shapes.Add(placed);
    }

    /// <summary>Adds triangles given in the collider's own frame (unscaled); degenerate ones are dropped.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var world = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            world[i] = (Vector3.Transform(vertices[i] * Scale, _rotation) + _position - _centerOfMass).ToJ();
        int count = indices.Length - indices.Length % 3;
        // A negative scale mirrors the mesh and would turn its faces inside out; swap the winding back.
        bool mirrored = Scale.X * Scale.Y * Scale.Z < 0f;
        var tris = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            tris[i] = indices[i];
            tris[i + 1] = mirrored ? indices[i + 2] : indices[i + 1];
            tris[i + 2] = mirrored ? indices[i + 1] : indices[i + 2];
        }
        var mesh = new TriangleMesh(world, tris, true);
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) _shapes.Add(new TriangleColliderShape(_collider, mesh, i));
    }
}
