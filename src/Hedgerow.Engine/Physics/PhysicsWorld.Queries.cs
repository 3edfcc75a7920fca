/*
 * Answers ray, sweep and overlap queries against the world's colliders. A query first calls
 * BeginQuery, which stores its mask and options in the _q fields, and then the walkers and filters
 * read those fields and test candidates with Accept. Rays take their own path through WalkRay,
 * over moving shapes, large static shapes and the static grid, while sweeps and overlaps use the
 * library's dynamic tree. Because the fields and the candidate list are shared, one query on a
 * world has to finish before another starts. Directions are normalized first, so every lambda here
 * is a distance in world units.
 */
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
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _qMask;
    private BodyRecord? _qIgnore;
    private bool _qTriggers;
    private bool _qSolidOnly;
    private bool _qTrianglesByRay;
    private JVector _qOrigin;
    private JVector _qDirection;
    /// <summary>
    /// Full range of the current sphere sweep. It stays fixed, while _qTriLambda shrinks to the
    /// nearest triangle found by the centre ray.
    /// </summary>
    private float _qMaxLambda;
    private float _qTriLambda;
    private TriangleColliderShape? _qTriShape;
    private JVector _qTriNormal;
    /// <summary>
    /// Non-null switches the ray visitor from keeping the nearest hit to gathering one hit per
    /// collider.
    /// </summary>
    private List<RaycastHit>? _qCollect;
    /// <summary>
    /// Number of the current query. Shapes and colliders store it when handled, so raising it makes
    /// all old marks stale without a pass to clear them.
    /// </summary>
    private int _qStamp;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// Lets the tree write its results into a list. Copies of the struct still share the same list,
    /// so nothing is lost if it is passed by value.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// <paramref name="solidOnly"/>: the simulation's own probes (suspension, stepping up) see only what it collides
    /// with, never query-only hit volumes, and need not wait for those to be placed.
    /// </summary>
    private void BeginQuery(int layerMask, BodyRecord? ignore, bool sync = true, bool solidOnly = false)
    {
        // Callers inside the step, such as the projectile sweep, pass sync as false to skip this.
        if (sync && AutoSyncTransforms) SyncTransforms();
        if (!solidOnly && _queryStale.Count > 0) PlaceStaleQueryColliders(layerMask);
        _qSolidOnly = solidOnly;
        _qMask = layerMask;
        _qIgnore = ignore;
        _qTriggers = QueriesHitTriggers;
        // These are reset to defaults here, so a query that wants triangle rays or collection has
        // to set them after calling BeginQuery.
        _qTrianglesByRay = false;
        _qTriShape = null;
        _qCollect = null;
        _qStamp++;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        // Bit n of the mask stands for layer n: mask 9 (binary 1001) accepts layers 0 and 3.
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qSolidOnly && cs.Query.QueryOnly) return false;
        // The null test is needed: with nothing to ignore, comparing alone would reject a collider
        // whose Record is null.
        return _qIgnore == null || c.Record != _qIgnore;
    }

    // ---- rays ----

    /// <summary>The nearest hit along a ray, skipping colliders the ray starts inside and the back faces of meshes.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, BodyRecord? ignore,
        bool sync = true, bool solidOnly = false)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails too. An infinite range is allowed and
        // is capped below.
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        BeginQuery(layerMask, ignore, sync, solidOnly);
        var dir = direction / len;
        _qOrigin = origin.ToJ();
        _qDirection = dir.ToJ();
        // Passed by reference down the walk, which shortens it at each nearer hit, so afterwards
        // it is the hit distance. BeginQuery does not reset _qRayHit, hence the reset below.
        float best = MathF.Min(maxDistance, MaxQueryDistance);
        _qRayHit = null;
        var visitor = new RayVisitor(this);
        WalkRay(ref best, ref visitor);
        if (_qRayHit == null) return false;
        // The normal is scaled only here, for the winning hit; triangle tests leave it at the
        // length of their cross product.
        hit = new RaycastHit(origin + dir * best, SafeNormal(_qRayNormal), best, _qRayHit);
        return true;
    }

    /// <summary>Every collider along a ray (one hit each, the nearest), nearest first, into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        // Cleared before validation, so an invalid ray leaves an empty list rather than old
        // results.
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return 0;
        BeginQuery(layerMask, null);
        _qOrigin = origin.ToJ();
        _qDirection = (direction / len).ToJ();
        _qCollect = results;
        // In collecting mode the visitor never shortens this, so hits over the full range are
        // found.
        float max = MathF.Min(maxDistance, MaxQueryDistance);
        var visitor = new RayVisitor(this);
        WalkRay(ref max, ref visitor);
        _qCollect = null;
        // Hits come in the order of the walk, not of distance. The sort is not stable, so equal
        // distances may end in either order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Moving shapes by their boxes (a body whose layers the mask leaves out, or the one ignored, skipped whole), then
    /// the few very large static ones, then the grid nearest column first.
    /// </summary>
    private void WalkRay(ref float maxLambda, ref RayVisitor visitor)
    {
        for (int r = 0; r < _rayRecords.Count; r++)
        {
            var rec = _rayRecords[r];
            if (rec == _qIgnore) continue;
            if ((rec.RayLayers & _qMask) != 0) WalkShapes(rec.RayShapes, ref maxLambda, ref visitor);
            // Held shapes are left out for the simulation's own probes. Their shared box is tested
            // first, so a miss rejects the whole group at once.
            if (!_qSolidOnly && (rec.QueryLayers & _qMask) != 0 && rec.HeldShapes.Count > 0 && BoxHit(in rec.HeldBox, in _qOrigin, in _qDirection, maxLambda))
                WalkShapes(rec.HeldShapes, ref maxLambda, ref visitor);
        }
        var large = _staticGrid.Large;
        // These lie outside the grid columns, so the stretch given covers the entire ray.
        for (int i = 0; i < large.Count; i++) visitor.Visit(large[i], ref maxLambda, 0f, float.MaxValue);
        // Done last so that a hit on a moving or large shape has already shortened the ray the
        // grid has to follow.
        _staticGrid.Walk(in _qOrigin, in _qDirection, ref maxLambda, ref visitor);
    }

    private void WalkShapes(List<RigidBodyShape> shapes, ref float maxLambda, ref RayVisitor visitor)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var box = s.WorldBoundingBox;
            if (BoxHit(in box, in _qOrigin, in _qDirection, maxLambda)) visitor.Visit(s, ref maxLambda, 0f, float.MaxValue);
        }
    }

    private Collider? _qRayHit;
    private JVector _qRayNormal;

    private struct RayVisitor(PhysicsWorld world) : IShapeVisitor
    {
        public void Visit(RigidBodyShape shape, ref float maxLambda, float segmentStart, float segmentEnd)
        {
            var w = world;
            float lambda;
            JVector normal;
            IColliderShape cs;
            // Geometry first: most candidates miss, and the layer test costs more than a baked triangle test.
            if (shape is TriangleColliderShape tri)
            {
                // A grid triangle can be met in more than one column and carries no stamp; a hit
                // outside this stretch is left to the column that contains it. For a stretch from
                // 4 to 6, hits from 3.99 up to just below 6.01 pass.
                if (tri.Query.InGrid)
                {
                    // Only hits inside this column's stretch of the ray; the slack covers the edge tolerance.
                    if (!TriangleRay(in tri.A, in tri.B, in tri.C, w._qOrigin, w._qDirection, MathF.Min(maxLambda, segmentEnd + 0.01f),
                            out lambda, out normal, segmentStart - 0.01f)) return;
                }
                else if (!TriangleRay(tri, w._qOrigin, w._qDirection, maxLambda, out lambda, out normal)) return;
                if (!w.Accept(tri)) return;
                cs = tri;
            }
            else
            {
                cs = (IColliderShape)shape;
                ref var q = ref cs.Query;
                // Unlike triangles, these shapes are tested against the whole remaining ray, so
                // one visit settles the result and later meetings in the same query can be
                // skipped. The stamp is set before Accept, so refusals are remembered too.
                if (q.Stamp == w._qStamp) return;
                q.Stamp = w._qStamp;
                if (!w.Accept(shape)) return;
                bool hit = shape is ConvexColliderShape convex
                    ? convex.RayCastFast(in w._qOrigin, in w._qDirection, out normal, out lambda)
                    : shape.RayCast(in w._qOrigin, in w._qDirection, out normal, out lambda);
                // A distance of zero or less means the ray started in or on the shape, which is
                // skipped. On a tie the hit found first stays.
                if (!hit || lambda <= 0f || lambda >= maxLambda) return;
            }
            if (w._qCollect != null)
            {
                w.Collect(cs.Collider, lambda, normal);
                return;
            }
            // Shortening the ray makes later candidates beat this hit, and lets box tests reject
            // whatever lies beyond it.
            maxLambda = lambda;
            w._qRayHit = cs.Collider;
            w._qRayNormal = normal;
        }
    }

    /// <summary>
    /// Slab test: the ray is inside the box where its intervals between the three pairs of planes
    /// overlap. For x from 2 to 4, a ray from 0 along +X enters at 2 and leaves at 4; with
    /// maxLambda 1.5 the exit becomes 1.5, before the entry, so it misses.
    /// </summary>
    private static bool BoxHit(in JBoundingBox box, in JVector o, in JVector d, float maxLambda)
    {
        // Entry starts at 0, so a box behind the origin misses and one around it hits.
        float enter = 0f, exit = maxLambda;
        return Slab(o.X, d.X, box.Min.X, box.Max.X, ref enter, ref exit)
               && Slab(o.Y, d.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
               && Slab(o.Z, d.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);

        static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
        {
            // A ray parallel to the planes never crosses them, so it has to start between them.
            // Dividing here could give 0 times infinity, which is NaN.
            if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
            float inv = 1f / d;
            float a = (min - o) * inv, b = (max - o) * inv;
            // A negative direction meets the max plane first, so the two are put in order.
            if (a > b) (a, b) = (b, a);
            enter = MathF.Max(enter, a);
            exit = MathF.Min(exit, b);
            return enter <= exit;
        }
    }

    /// <summary>
    /// Keeps one hit per collider, the nearest. The stamp shows whether the collider is already
    /// listed, so the search runs only for repeats: mesh triangles hit at 7 and then 4 leave one
    /// entry at 4.
    /// </summary>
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
        return TriangleRay(in a, in b, in c, origin, dir, maxLambda, out lambda, out normal);
    }

    private static bool TriangleRay(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector dir, float maxLambda,
        out float lambda, out JVector normal, float minLambda = float.MinValue)
    {
        lambda = 0f;
        var e1 = b - a;
        var e2 = c - a;
        // Left unnormalized: its length appears in both parts of the division for t and cancels
        // out. A zero-area triangle gives a zero normal, so denom is 0 and the test below rejects
        // it along with parallel rays and back faces.
        normal = JVector.Cross(e1, e2);
        float denom = JVector.Dot(dir, normal);
        if (denom >= 0f) return false;
        // Distance to the plane. From height 3 straight down onto a triangle at height 0 with
        // normal (0,2,0), denom is -2 and the dot product is -6, so t is 3.
        float t = JVector.Dot(a - origin, normal) / denom;
        // A start a hair behind the face (rounding after a graze) still counts as touching it.
        if (t < -1e-4f || t >= maxLambda || t < minLambda) return false;
        // The small negative values let through above become 0, so the reported distance is never
        // negative.
        t = MathF.Max(t, 0f);
        var p = origin + dir * t;
        float nLen = normal.Length();
        if (!Inside(a, b, p, normal, nLen) || !Inside(b, c, p, normal, nLen) || !Inside(c, a, p, normal, nLen)) return false;
        lambda = t;
        return true;

        static bool Inside(in JVector from, in JVector to, in JVector p, in JVector n, float nLen)
        {
            var edge = to - from;
            // This is the point's signed distance from the edge times the lengths of the edge and
            // the normal. Scaling the tolerance by both keeps it at 0.001 world units for any
            // triangle size: with lengths 2 and 4 the limit is -0.008.
            float w = JVector.Dot(JVector.Cross(edge, p - from), n);
            return w >= -EdgeTolerance * nLen * edge.Length();
        }
    }

    // ---- sweeps ----

    /// <summary>The first collider a sphere touches moving from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, null, false);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        BodyRecord? ignore, bool trianglesByRay, bool sync = true, bool solidOnly = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        // A zero, negative or NaN radius becomes a plain ray, since the sphere sweep needs a
        // positive size.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, sync, solidOnly);
        BeginQuery(layerMask, ignore, sync, solidOnly);
        // Has to follow BeginQuery, which sets it to false.
        _qTrianglesByRay = trianglesByRay;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        var dir = (direction / len).ToJ();
        _qOrigin = origin.ToJ();
        _qDirection = dir;
        _qMaxLambda = maxDistance;
        _qTriLambda = maxDistance;
        if (!solidOnly) FlushQueryTree();
        // With trianglesByRay set, SweepPre refuses triangles here and records the nearest ray hit
        // on the side, so this finds the nearest of the other shapes.
        bool found = _world.DynamicTree.SweepCastSphere(radius, in _qOrigin, in dir, maxDistance, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        // The nearer of the two results wins, and a tie goes to the triangle. Its distance is that
        // of the centre ray, not less the radius: a sphere of radius 0.1 moving straight at a
        // triangle 5 away reports 5, not 4.9.
        if (_qTriShape != null && (!found || _qTriLambda <= lambda))
        {
            hit = new RaycastHit(origin + (direction / len) * _qTriLambda, Vector3.Normalize(_qTriNormal.ToV()), _qTriLambda, _qTriShape.Collider);
            return true;
        }
        if (!found || proxy is not IColliderShape cs) return false;
        // Negated so that the reported normal points out of the surface hit, toward the sweeping
        // shape.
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
        // Centres this close give no usable axis to divide by, so the capsule is treated as a
        // sphere at their midpoint.
        if (halfLength < 1e-5f) return SphereCast((point1 + point2) * 0.5f, radius, direction, out hit, maxDistance, layerMask);
        BeginQuery(layerMask, null);
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        // The library's capsule stands along Y, so it is turned onto the axis. Centres (0,0,0) and
        // (0,2,0) give half length 1, centre (0,1,0) and no rotation; the round ends are not part
        // of the half length.
        var orientation = AlongY(axis / (2f * halfLength)).ToJ();
        var center = ((point1 + point2) * 0.5f).ToJ();
        var dir = (direction / len).ToJ();
        FlushQueryTree();
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in center, in dir, maxDistance,
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(pointB.ToV(), -SafeNormal(normal), lambda, cs.Collider);
        return true;
    }

    /// <summary>
    /// Decides which proxies the tree sweeps exactly. In triangle-ray mode it also has a side
    /// effect: it tests the triangle by ray, keeps the nearest in the _qTri fields for SphereCast
    /// to read, and returns false so that the tree leaves it alone.
    /// </summary>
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
        // A zero axis and half length select the sphere or point test in Overlap.
        Overlap(center, radius, Vector3.Zero, 0f, layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// Passing no list makes Overlap stop at the first collider found.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask) => Overlap(center, radius, Vector3.Zero, 0f, layerMask, null);

    /// <summary>Whether anything overlaps the capsule between two sphere centres.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask)
    {
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        // Nearly equal centres would make the division meaningless, so any unit axis will do.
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

    /// <summary>
    /// Shared by the overlap and check methods: the tree gives candidates by box, then a distance
    /// test decides. A negative or NaN radius finds nothing; zero tests a point, or a very thin
    /// capsule when there is a half length.
    /// </summary>
    private bool Overlap(Vector3 center, float radius, Vector3 axis, float halfLength, int layerMask, List<Collider>? results)
    {
        if (!(radius >= 0f) || !IsFinite(center)) return false;
        BeginQuery(layerMask, null);
        // Half size of the box around the shape: radius 0.5 and half length 1 along Y give (0.5,
        // 1.5, 0.5).
        var reach = new Vector3(radius) + Vector3.Abs(axis) * halfLength;
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        FlushQueryTree();
        _world.DynamicTree.Query(ref sink, in box);
        var position = center.ToJ();
        var orientation = AlongY(axis).ToJ();
        var point = SupportPrimitives.CreatePoint();
        // Sizes are kept above zero for the library's shapes; a true zero radius without length
        // uses the point instead.
        float r = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(r);
        var capsule = SupportPrimitives.CreateCapsule(r, MathF.Max(halfLength, 1e-5f));
        bool any = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            // A collider made of several shapes is listed once. It is stamped only after an
            // overlap, so a miss on one shape does not hide a hit on the next.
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
        // This method does not go through BeginQuery, so it places waiting query shapes itself,
        // for this collider's layer, and does not sync transforms.
        if (_queryStale.Count > 0) PlaceStaleQueryColliders(1 << c.GameObject.Layer);
        var point = SupportPrimitives.CreatePoint();
        var p = position.ToJ();
        var identity = JQuaternion.Identity;
        Vector3 best = position;
        float bestDistance = float.MaxValue;
        foreach (var s in c.Shapes)
        {
            // False means the point overlaps this shape, so it is inside the collider and is its
            // own nearest point.
            if (!s.Distance(in point, in identity, in p, out _, out var onShape, out _, out float d)) return position;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = onShape.ToV();
            }
        }
        // Still the input position when the collider has no shapes.
        return best;
    }

    /// <summary>
    /// Shortest rotation taking +Y onto the axis, which must be unit length or zero. A zero axis,
    /// as sphere overlaps pass, yields the identity.
    /// </summary>
    private static Quaternion AlongY(Vector3 axis)
    {
        var y = Vector3.UnitY;
        float dot = Vector3.Dot(y, axis);
        if (dot > 0.99999f) return Quaternion.Identity;
        // For the opposite direction both the cross product and 1 + dot vanish and cannot be
        // normalized, so a half turn about X is used.
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Cross(y, axis);
        // Normalizing (cross, 1 + dot) gives the half-angle quaternion without trigonometry. For
        // +X it is (0,0,-1,1) before scaling, a turn of -90° about Z.
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>
    /// A normal shorter than about 1e-6 has no reliable direction and becomes zero instead of NaN.
    /// Callers need to expect that; the projectile step replaces it with the reverse of its motion.
    /// </summary>
    private static Vector3 SafeNormal(JVector n)
    {
        var v = n.ToV();
        float sq = v.LengthSquared();
        return sq > 1e-12f ? v / MathF.Sqrt(sq) : Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
