/*
 * Describes a box by edge lengths and centre and hands it to the physics library as one convex
 * shape; setters store the value and call Rebuild, which does nothing until the collider has a
 * world and a record.
 */
using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Rebuild(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Rebuild(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // Abs admits mirrored scales and the floor keeps flat boxes solid: size (1, 0, 2) at scale
        // (-2, 1, 1) becomes (2, 0.0001, 2).
        var size = Vector3.Max(Vector3.Abs(_size * builder.Scale), new Vector3(1e-4f));
        builder.AddConvex(new BoxShape(size.ToJ()), _center * builder.Scale, Quaternion.Identity);
    }

    internal override float SweepRadius(Vector3 scale)
    {
        // Half the shortest scaled edge, so the swept sphere fits inside the box.
        var s = Vector3.Abs(_size * scale) * 0.5f;
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    internal override Vector3 SweepCenter(Vector3 scale) => _center * scale;
}
