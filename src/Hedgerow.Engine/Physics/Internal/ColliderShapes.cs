using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>A library shape that knows which of our colliders it belongs to, so filters and queries can read layers.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>
/// A convex shape placed in its body's frame. The pose relative to the collider is kept, so a collider on a moving
/// child (an animated bone) can be re-placed without rebuilding the shape.
/// </summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape
{
    public ConvexColliderShape(Collider collider, RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation)
        : base(shape, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        LocalCenter = localCenter;
        LocalRotation = localRotation;
        Inner = shape;
    }

    public Collider Collider { get; }
    public RigidBodyShape Inner { get; }

    /// <summary>Centre and rotation in the collider's own frame (scale already applied).</summary>
    public Vector3 LocalCenter { get; }
    public Quaternion LocalRotation { get; }

    /// <summary>Places the shape given the collider's pose in the body frame and the body's centre of mass.</summary>
    public void Place(Vector3 colliderPosition, Quaternion colliderRotation, Vector3 centerOfMass)
    {
        var t = (colliderPosition + Vector3.Transform(LocalCenter, colliderRotation) - centerOfMass).ToJ();
        var r = (colliderRotation * LocalRotation).ToJMatrix();
        Translation = t;
        Transformation = r;
    }
}

/// <summary>One triangle of a static mesh collider, vertices baked into the body frame.</summary>
internal sealed class TriangleColliderShape : TriangleShape, IColliderShape
{
    public TriangleColliderShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
