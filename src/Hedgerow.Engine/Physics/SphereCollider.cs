/*
 * Turns a radius and a local centre into one convex sphere for the physics body, and gives sweeps
 * the same radius and centre under a scale; both setters store the value and then call Rebuild.
 */
using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Physics;

/// <summary>A ball; under a non-uniform scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Rebuild(); }
    }

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Rebuild(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // The floor keeps the shape's radius positive when the radius or scale is zero;
        // SweepRadius returns the product without it.
        float r = MathF.Max(1e-4f, _radius * MaxAbs(builder.Scale));
        builder.AddConvex(new SphereShape(r), _center * builder.Scale, Quaternion.Identity);
    }

    internal override float SweepRadius(Vector3 scale) => _radius * MaxAbs(scale);

    internal override Vector3 SweepCenter(Vector3 scale) => _center * scale;
}
