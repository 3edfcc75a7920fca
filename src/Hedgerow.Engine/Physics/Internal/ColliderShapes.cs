using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>A library shape that knows which of our colliders it belongs to, so filters and queries can read layers.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    ref ShapeQueryData Query { get; }
}

/// <summary>What our own query structures keep per shape.</summary>
internal struct ShapeQueryData
{
    /// <summary>Box the shape was filed under in the static grid.</summary>
    public JBoundingBox GridBox;

    /// <summary>Last query that tested this shape (a shape sits in several grid columns).</summary>
    public int Stamp;

    public bool InGrid;
    public bool InMovingList;

    /// <summary>The body a moving shape is filed with for rays.</summary>
    public BodyRecord? RayRecord;

    /// <summary>The shape belongs to a query-only collider: no pair with it ever enters the simulation.</summary>
    public bool QueryOnly;

    /// <summary>Placed outside the box it is filed under in the library's tree, which sweeps and overlaps search.</summary>
    public bool TreeDirty;

    /// <summary>
    /// A query-only shape's expanded box in the library's tree, kept here: the tree's nodes of a whole map are
    /// megabytes, and reading one to check each placed shape missed the cache every time.
    /// </summary>
    public TreeBox FiledBox;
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

    private ShapeQueryData _query;

    public Collider Collider { get; }
    public ref ShapeQueryData Query => ref _query;
    public RigidBodyShape Inner { get; }

    /// <summary>Centre and rotation in the collider's own frame (scale already applied).</summary>
    public Vector3 LocalCenter { get; }
    public Quaternion LocalRotation { get; }

    /// <summary>
    /// Exact ray test for spheres, capsules and boxes, far cheaper than the library's general one; other shapes use
    /// that. A ray starting inside reports no hit.
    /// </summary>
    public bool RayCastFast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        if (Inner is not (SphereShape or CapsuleShape or BoxShape))
            return RayCast(in origin, in direction, out normal, out lambda) && lambda > 0f;
        var body = RigidBody;
        var orientation = body.Data.Orientation;
        var transform = Transformation;
        // World to shape frame: undo the body pose, then this shape's place in the body.
        var o = JVector.ConjugatedTransform(origin - body.Data.Position, orientation) - Translation;
        o = JVector.TransposedTransform(o, transform);
        var d = JVector.TransposedTransform(JVector.ConjugatedTransform(direction, orientation), transform);
        JVector n;
        bool hit = Inner switch
        {
            SphereShape sphere => RaySphere(o, d, JVector.Zero, sphere.Radius, out lambda, out n),
            CapsuleShape capsule => RayCapsule(o, d, capsule.Radius, capsule.Length * 0.5f, out lambda, out n),
            BoxShape box => RayBox(o, d, box.Size * 0.5f, out lambda, out n),
            _ => throw new InvalidOperationException(),
        };
        if (!hit) return false;
        normal = JVector.Transform(JVector.Transform(n, transform), orientation);
        return true;
    }

    private static bool RaySphere(in JVector o, in JVector d, in JVector center, float r, out float t, out JVector n)
    {
        t = 0f;
        n = default;
        var m = o - center;
        float c = JVector.Dot(m, m) - r * r;
        if (c <= 0f) return false;
        float b = JVector.Dot(m, d);
        if (b >= 0f) return false;
        float dd = JVector.Dot(d, d);
        float disc = b * b - dd * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / dd;
        n = (m + d * t) * (1f / r);
        return t > 0f;
    }

    private static bool RayCapsule(in JVector o, in JVector d, float r, float half, out float t, out JVector n)
    {
        t = 0f;
        n = default;
        float cy = Math.Clamp(o.Y, -half, half);
        float ox = o.X, oz = o.Z, oy = o.Y - cy;
        if (ox * ox + oy * oy + oz * oz <= r * r) return false;
        float best = float.MaxValue;
        JVector bestNormal = default;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * tc;
                if (tc > 0f && y >= -half && y <= half)
                {
                    best = tc;
                    bestNormal = new JVector((o.X + d.X * tc) / r, 0f, (o.Z + d.Z * tc) / r);
                }
            }
        }
        if (RaySphere(o, d, new JVector(0f, half, 0f), r, out float t1, out var n1) && t1 < best && o.Y + d.Y * t1 >= half)
        {
            best = t1;
            bestNormal = n1;
        }
        if (RaySphere(o, d, new JVector(0f, -half, 0f), r, out float t2, out var n2) && t2 < best && o.Y + d.Y * t2 <= -half)
        {
            best = t2;
            bestNormal = n2;
        }
        if (best == float.MaxValue) return false;
        t = best;
        n = bestNormal;
        return true;
    }

    private static bool RayBox(in JVector o, in JVector d, in JVector h, out float t, out JVector n)
    {
        t = 0f;
        n = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float enter = float.MinValue, exit = float.MaxValue;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float a = (-hi - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            if (a > enter)
            {
                enter = a;
                axis = i;
            }
            exit = MathF.Min(exit, b);
            if (enter > exit) return false;
        }
        if (axis < 0 || enter <= 0f) return false;
        t = enter;
        float s = axis switch { 0 => -MathF.Sign(d.X), 1 => -MathF.Sign(d.Y), _ => -MathF.Sign(d.Z) };
        n = axis switch { 0 => new JVector(s, 0, 0), 1 => new JVector(0, s, 0), _ => new JVector(0, 0, s) };
        return true;
    }

    /// <summary>Places the shape given the collider's pose in the body frame and the body's centre of mass.</summary>
    public void Place(Vector3 colliderPosition, Quaternion colliderRotation, Vector3 centerOfMass)
    {
        var t = (colliderPosition + Vector3.Transform(LocalCenter, colliderRotation) - centerOfMass).ToJ();
        var q = colliderRotation * LocalRotation;
        _rotation = q.ToJ();
        _placed = true;
        // Each of the two setters recomputes the box; the first one's would be thrown away at once.
        _holdBox = true;
        Translation = t;
        _holdBox = false;
        Transformation = q.ToJMatrix();
    }

    // The rotation of the last placement, kept so a box costs no matrix-to-quaternion conversion.
    private JQuaternion _rotation;
    private bool _placed;
    private bool _holdBox;

    /// <summary>World segment and radius of a placed capsule (a sphere's segment is its centre); false for other shapes.</summary>
    public bool TryGetRoundCore(out JVector p0, out JVector p1, out float radius)
    {
        p0 = p1 = default;
        radius = 0f;
        if (!_placed || RigidBody is not { } body) return false;
        ref var data = ref body.Data;
        var center = JVector.Transform(Translation, data.Orientation) + data.Position;
        switch (Inner)
        {
            case CapsuleShape capsule:
                var axis = JVector.Transform(new JVector(0f, capsule.Length * 0.5f, 0f), data.Orientation * _rotation);
                p0 = center - axis;
                p1 = center + axis;
                radius = capsule.Radius;
                return true;
            case SphereShape sphere:
                p0 = p1 = center;
                radius = sphere.Radius;
                return true;
            default:
                return false;
        }
    }

    /// <summary>World centre, rotation and half size of a placed box; false for other shapes.</summary>
    public bool TryGetBox(out JVector center, out JQuaternion rotation, out JVector half)
    {
        center = half = default;
        rotation = JQuaternion.Identity;
        if (!_placed || Inner is not BoxShape box || RigidBody is not { } body) return false;
        ref var data = ref body.Data;
        center = JVector.Transform(Translation, data.Orientation) + data.Position;
        rotation = data.Orientation * _rotation;
        half = box.Size * 0.5f;
        return true;
    }

    /// <summary>
    /// The box of the placed shape, as the library computes it for a rotated shape but from the rotation we placed
    /// it with. Boxes are recomputed for every moving shape several times a step (placing, moving, the broadphase).
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (_holdBox)
        {
            box = WorldBoundingBox;
            return;
        }
        if (!_placed)
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        OriginalShape.CalculateBoundingBox(orientation * _rotation, JVector.Transform(Translation, orientation) + position, out box);
    }
}

/// <summary>One triangle of a static mesh collider, vertices baked into the body frame.</summary>
internal sealed class TriangleColliderShape : TriangleShape, IColliderShape
{
    private ShapeQueryData _query;

    public TriangleColliderShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
    public ref ShapeQueryData Query => ref _query;

    /// <summary>World-space corners of a static triangle, kept so ray tests skip the body transform.</summary>
    public JVector A, B, C;

    public void BakeWorldVertices() => GetWorldVertices(out A, out B, out C);
}
