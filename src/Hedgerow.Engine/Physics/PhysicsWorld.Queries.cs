using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>Ray casts, sphere and capsule sweeps and overlap tests, all filtered by layer masks.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Far enough for any map; keeps the tree's arithmetic finite.</summary>
    private const float MaxQueryDistance = 1e6f;

    /// <summary>Rays closer than this to a triangle's edge still hit it, so a ray down a shared edge cannot slip through.</summary>
    private const float EdgeTolerance = 1e-3f;

    // The filters are allocated once; each query leaves its parameters in these fields.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _qMask;
    private BodyRecord? _qIgnore;
    private bool _qTriggers;
    private bool _qTrianglesByRay;
    private JVector _qOrigin;
    private JVector _qDirection;
    private float _qMaxLambda;
    private float _qTriLambda;
    private TriangleColliderShape? _qTriShape;
    private JVector _qTriNormal;
    private List<RaycastHit>? _qCollect;
    private int _qStamp;
    private readonly List<RaycastHit> _collectBuffer = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    private void BeginQuery(int layerMask, BodyRecord? ignore, bool sync = true)
    {
        if (sync && AutoSyncTransforms) SyncTransforms();
        _qMask = layerMask;
        _qIgnore = ignore;
        _qTriggers = QueriesHitTriggers;
        _qTrianglesByRay = false;
        _qTriShape = null;
        _qCollect = null;
        _qStamp++;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        return _qIgnore == null || c.Record != _qIgnore;
    }

    // ---- rays ----

    /// <summary>The nearest hit along a ray, skipping colliders the ray starts inside and the back faces of meshes.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, BodyRecord? ignore,
        bool sync = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        BeginQuery(layerMask, ignore, sync);
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        _qOrigin = origin.ToJ();
        _qDirection = (direction / len).ToJ();
        _qMaxLambda = maxDistance;
        _qTriLambda = maxDistance;
        bool found = _world.DynamicTree.RayCast(_qOrigin, _qDirection, maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);
        if (_qTriShape != null && (!found || _qTriLambda <= lambda || proxy is TriangleColliderShape))
        {
            hit = new RaycastHit(origin + (direction / len) * _qTriLambda, Vector3.Normalize(_qTriNormal.ToV()), _qTriLambda, _qTriShape.Collider);
            return true;
        }
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(origin + (direction / len) * lambda, SafeNormal(normal), lambda, cs.Collider);
        return true;
    }

    /// <summary>Every collider along a ray (one hit each, the nearest), nearest first, into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return 0;
        BeginQuery(layerMask, null);
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        _qOrigin = origin.ToJ();
        _qDirection = (direction / len).ToJ();
        _qMaxLambda = maxDistance;
        _qTriLambda = maxDistance;
        _qCollect = results;
        _world.DynamicTree.RayCast(_qOrigin, _qDirection, maxDistance, _rayPre, _rayPost, out _, out _, out _);
        _qCollect = null;
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (proxy is not TriangleColliderShape tri) return true;
        // Our own test with a small edge margin; the library's alone lets rays slip between triangles.
        if (!TriangleRay(tri, _qOrigin, _qDirection, _qMaxLambda, out float lambda, out var normal)) return false;
        if (_qCollect != null)
        {
            Collect(tri.Collider, lambda, normal);
            return false;
        }
        if (lambda < _qTriLambda)
        {
            _qTriLambda = lambda;
            _qTriShape = tri;
            _qTriNormal = normal;
        }
        // Let the library test it too, so the rest of the ray beyond it is pruned.
        return true;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= 0f) return false;
        if (_qCollect != null)
        {
            if (result.Entity is IColliderShape cs and not TriangleColliderShape) Collect(cs.Collider, result.Lambda, result.Normal);
            return false;
        }
        return true;
    }

    private void Collect(Collider c, float lambda, JVector normal)
    {
        var list = _qCollect!;
        var hit = new RaycastHit((_qOrigin + _qDirection * lambda).ToV(), SafeNormal(normal), lambda, c);
        if (c.QueryStamp != _qStamp)
        {
            c.QueryStamp = _qStamp;
            list.Add(hit);
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != c) continue;
            if (lambda < list[i].Distance) list[i] = hit;
            return;
        }
    }

    /// <summary>One-sided ray against a triangle's front face, accepting hits just outside its edges.</summary>
    private static bool TriangleRay(TriangleShape tri, in JVector origin, in JVector dir, float maxLambda, out float lambda, out JVector normal)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        lambda = 0f;
        var e1 = b - a;
        var e2 = c - a;
        normal = JVector.Cross(e1, e2);
        float denom = JVector.Dot(dir, normal);
        if (denom >= 0f) return false;
        float t = JVector.Dot(a - origin, normal) / denom;
        // A start a hair behind the face (rounding after a graze) still counts as touching it.
        if (t < -1e-4f || t >= maxLambda) return false;
        t = MathF.Max(t, 0f);
        var p = origin + dir * t;
        float nLen = normal.Length();
        if (!Inside(a, b, p, normal, nLen) || !Inside(b, c, p, normal, nLen) || !Inside(c, a, p, normal, nLen)) return false;
        lambda = t;
        return true;

        static bool Inside(in JVector from, in JVector to, in JVector p, in JVector n, float nLen)
        {
            var edge = to - from;
            float w = JVector.Dot(JVector.Cross(edge, p - from), n);
            return w >= -EdgeTolerance * nLen * edge.Length();
        }
    }

    // ---- sweeps ----

    /// <summary>The first collider a sphere touches moving from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, null, false);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        BodyRecord? ignore, bool trianglesByRay, bool sync = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, sync);
        BeginQuery(layerMask, ignore, sync);
        _qTrianglesByRay = trianglesByRay;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        var dir = (direction / len).ToJ();
        _qOrigin = origin.ToJ();
        _qDirection = dir;
        _qMaxLambda = maxDistance;
        _qTriLambda = maxDistance;
        bool found = _world.DynamicTree.SweepCastSphere(radius, in _qOrigin, in dir, maxDistance, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (_qTriShape != null && (!found || _qTriLambda <= lambda))
        {
            hit = new RaycastHit(origin + (direction / len) * _qTriLambda, Vector3.Normalize(_qTriNormal.ToV()), _qTriLambda, _qTriShape.Collider);
            return true;
        }
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(pointB.ToV(), -SafeNormal(normal), lambda, cs.Collider);
        return true;
    }

    /// <summary>The first collider a capsule (between two sphere centres) touches moving along <paramref name="direction"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var axis = point2 - point1;
        float halfLength = axis.Length() * 0.5f;
        if (halfLength < 1e-5f) return SphereCast((point1 + point2) * 0.5f, radius, direction, out hit, maxDistance, layerMask);
        BeginQuery(layerMask, null);
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        var orientation = AlongY(axis / (2f * halfLength)).ToJ();
        var center = ((point1 + point2) * 0.5f).ToJ();
        var dir = (direction / len).ToJ();
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in center, in dir, maxDistance,
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(pointB.ToV(), -SafeNormal(normal), lambda, cs.Collider);
        return true;
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (!_qTrianglesByRay || proxy is not TriangleColliderShape tri) return true;
        if (TriangleRay(tri, _qOrigin, _qDirection, _qMaxLambda, out float lambda, out var normal) && lambda < _qTriLambda)
        {
            _qTriLambda = lambda;
            _qTriShape = tri;
            _qTriNormal = normal;
        }
        return false;
    }

    // A sweep that starts touching a collider passes out of it rather than sticking.
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    // ---- overlaps ----

    /// <summary>Colliders within <paramref name="radius"/> of <paramref name="center"/>, each once, into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        Overlap(center, radius, Vector3.Zero, 0f, layerMask, results);
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask) => Overlap(center, radius, Vector3.Zero, 0f, layerMask, null);

    /// <summary>Whether anything overlaps the capsule between two sphere centres.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask)
    {
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        return Overlap((point1 + point2) * 0.5f, radius, half > 1e-5f ? axis / (2f * half) : Vector3.UnitY, half, layerMask, null);
    }

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        Overlap((point1 + point2) * 0.5f, radius, half > 1e-5f ? axis / (2f * half) : Vector3.UnitY, half, layerMask, results);
        return results.Count;
    }

    private bool Overlap(Vector3 center, float radius, Vector3 axis, float halfLength, int layerMask, List<Collider>? results)
    {
        if (!(radius >= 0f) || !IsFinite(center)) return false;
        BeginQuery(layerMask, null);
        var reach = new Vector3(radius) + Vector3.Abs(axis) * halfLength;
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
        var position = center.ToJ();
        var orientation = AlongY(axis).ToJ();
        var point = SupportPrimitives.CreatePoint();
        float r = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(r);
        var capsule = SupportPrimitives.CreateCapsule(r, MathF.Max(halfLength, 1e-5f));
        bool any = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            if (c.QueryStamp == _qStamp) continue;
            // Distance reports false when the shapes overlap.
            bool separated = halfLength > 0f
                ? shape.Distance(in capsule, in orientation, in position, out _, out _, out _, out float d1) && d1 > 0f
                : radius > 0f
                    ? shape.Distance(in sphere, in orientation, in position, out _, out _, out _, out float d2) && d2 > 0f
                    : shape.Distance(in point, in orientation, in position, out _, out _, out _, out float d3) && d3 > 0f;
            if (separated) continue;
            c.QueryStamp = _qStamp;
            any = true;
            if (results == null) return true;
            results.Add(c);
        }
        return any;
    }

    /// <summary>Nearest point on a collider to a world point; the point itself when inside.</summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        var point = SupportPrimitives.CreatePoint();
        var p = position.ToJ();
        var identity = JQuaternion.Identity;
        Vector3 best = position;
        float bestDistance = float.MaxValue;
        foreach (var s in c.Shapes)
        {
            if (!s.Distance(in point, in identity, in p, out _, out var onShape, out _, out float d)) return position;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = onShape.ToV();
            }
        }
        return best;
    }

    private static Quaternion AlongY(Vector3 axis)
    {
        var y = Vector3.UnitY;
        float dot = Vector3.Dot(y, axis);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Cross(y, axis);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    private static Vector3 SafeNormal(JVector n)
    {
        var v = n.ToV();
        float sq = v.LengthSquared();
        return sq > 1e-12f ? v / MathF.Sqrt(sq) : Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
