/*
 * Builds a capsule from radius, full height, axis and centre, falling back to a sphere when the
 * height leaves no straight part. Setters store the value and rebuild the shapes if the collider
 * is already in a world. BuildShapes and SweepRadius choose the cross-axis scale the same way, so
 * the two must change together.
 */
using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Rebuild(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Rebuild(); }
    }

    /// <summary>Axis of the capsule in the object's frame: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before storing, so the default arms that pick scales can only mean Z.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "0 = X, 1 = Y, 2 = Z");
            _direction = value;
            Rebuild();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Rebuild(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var s = builder.Scale;
        float axisScale = MathF.Abs(_direction switch { 0 => s.X, 1 => s.Y, _ => s.Z });
        // The section must stay round, so the larger cross-axis scale wins: scale (1, 2, 3) along
        // Y gives axisScale 2 and sideScale 3.
        float sideScale = _direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            1 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
        };
        float r = MathF.Max(1e-4f, _radius * sideScale);
        // Height includes both caps, so two radii come off: the defaults at scale 1 leave 2 - 1 =
        // 1.
        float cylinder = _height * axisScale - 2f * r;
        // The library's capsule runs along Y; turn it onto the chosen axis.
        var rot = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // With height 1 and radius 0.5 nothing is left between the caps, so a sphere of that
        // radius is used.
        RigidBodyShape shape = cylinder > 1e-4f ? new CapsuleShape(r, cylinder) : new SphereShape(r);
        builder.AddConvex(shape, _center * s, rot);
    }

    internal override float SweepRadius(Vector3 scale)
    {
        float side = _direction switch
        {
            0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
            1 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
        };
        // Height plays no part: a sweep uses a sphere as wide as the capsule, not its length.
        return _radius * side;
    }

    internal override Vector3 SweepCenter(Vector3 scale) => _center * scale;
}
