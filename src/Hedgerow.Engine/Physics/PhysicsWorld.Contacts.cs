/*
 * Turns the library's contacts into one begin-contact message per pair of bodies. CollectContacts
 * walks the moving bodies' arbiters and queues pairs that Touch reports as new; projectiles queue
 * theirs through QueueProjectileContact. Both write to the shared _pending and _pendingPoints
 * lists, which DispatchContacts later delivers to game objects and empties. CollectContacts also
 * swaps the two touch sets, so it has to run once per step for "before" to mean the previous step.
 */
using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Dynamics;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Begin-contact notifications. The library reports contacts per shape pair, so per terrain triangle; we report
/// once per pair of bodies, when they start touching after not touching in the previous step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Contact data held until dispatch. FirstPoint and PointCount mark a slice of _pendingPoints,
    /// which spares a list per contact, and the velocities are those from before the impact changed
    /// them.
    /// </summary>
    private struct PendingContact
    {
        public BodyRecord A, B;
        public Collider ColliderA, ColliderB;
        public int FirstPoint, PointCount;
        public Vector3 VelocityA, VelocityB;
    }

    private HashSet<long> _touchingNow = new();
    private HashSet<long> _touchingBefore = new();
    private readonly List<PendingContact> _pending = new();
    /// <summary>Points with normals pointing from A's side toward B's.</summary>
    private readonly List<ContactPoint> _pendingPoints = new();
    /// <summary>
    /// Both objects are refilled for successive contacts and cleared when dispatch ends, so a
    /// handler that needs the data later has to copy it.
    /// </summary>
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private bool _dispatching;

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: 3 and 7, or 7 and
    /// 3, give 3 * 2^32 + 7 = 12884901895. The uint cast stops sign extension from overwriting the
    /// high half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Marks a pair as touching this step; true when it was not touching in the step before.</summary>
    private bool Touch(BodyRecord a, BodyRecord b)
    {
        long key = PairKey(a.Id, b.Id);
        // Add comes first because a continuing pair must be marked again, or it would count as new
        // next step. It also returns false for a second arbiter of the same pair, such as another
        // terrain triangle.
        return _touchingNow.Add(key) && !_touchingBefore.Contains(key);
    }

    private void CollectContacts()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i].Body;
            if (body == null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // An arbiter can exist without a live contact point; counting it would mark the
                // pair as touching too early.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                if (b1.Tag is not BodyRecord ra || b2.Tag is not BodyRecord rb) continue;
                if (!Touch(ra, rb)) continue;
                if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                // The key's first shape is the one on body 1.
                if (s1.Collider.Record != ra) (s1, s2) = (s2, s1);
                var pending = new PendingContact
                {
                    A = ra, B = rb, ColliderA = s1.Collider, ColliderB = s2.Collider,
                    FirstPoint = _pendingPoints.Count,
                    VelocityA = ra.VelocityBeforeStep, VelocityB = rb.VelocityBeforeStep,
                };
                var p1 = b1.Position.ToV();
                var p2 = b2.Position.ToV();
                if ((cd.UsageMask & ContactData.MaskContact0) != 0) AddPoint(in cd.Contact0, p1, p2);
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) AddPoint(in cd.Contact1, p1, p2);
                if ((cd.UsageMask & ContactData.MaskContact2) != 0) AddPoint(in cd.Contact2, p1, p2);
                if ((cd.UsageMask & ContactData.MaskContact3) != 0) AddPoint(in cd.Contact3, p1, p2);
                // Set before Add, since the list stores a copy of the struct.
                pending.PointCount = _pendingPoints.Count - pending.FirstPoint;
                _pending.Add(pending);
            }
        }
        (_touchingBefore, _touchingNow) = (_touchingNow, _touchingBefore);
        // After the swap this holds the previous step's pairs, which are no longer needed.
        _touchingNow.Clear();
    }

    private void AddPoint(in ContactData.Contact c, Vector3 body1, Vector3 body2)
    {
        // Contact offsets are relative to the body positions. The last value stored below is the
        // gap along the normal, negative when the surfaces overlap: A's surface at 1.00 and B's at
        // 0.98 give -0.02.
        var onA = body1 + c.RelativePosition1.ToV();
        var onB = body2 + c.RelativePosition2.ToV();
        var n = c.Normal.ToV();
        // The reported point is midway between the two surfaces.
        _pendingPoints.Add(new ContactPoint((onA + onB) * 0.5f, n, Vector3.Dot(onB - onA, n)));
    }

    /// <summary>Queues a projectile's contact; the normal points out of the surface hit, toward the projectile.</summary>
    private void QueueProjectileContact(BodyRecord projectile, Collider projectileCollider, Collider other, Vector3 point, Vector3 normal,
        Vector3 velocity)
    {
        var otherRec = other.Record!;
        _pending.Add(new PendingContact
        {
            A = projectile, B = otherRec, ColliderA = projectileCollider, ColliderB = other,
            FirstPoint = _pendingPoints.Count, PointCount = 1,
            VelocityA = velocity, VelocityB = otherRec.VelocityBeforeStep,
        });
        // Flipped because stored normals point from A to B and the projectile is A. FirstPoint was
        // read before this Add, so it indexes this point.
        _pendingPoints.Add(new ContactPoint(point, -normal, 0f));
    }

    private void DispatchContacts()
    {
        // A nested call from a handler returns here, leaving the lists and shared Collision
        // objects to the outer loop.
        if (_pending.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                // A handler run for an earlier entry may have destroyed either collider.
                if (p.ColliderA.IsDestroyed || p.ColliderB.IsDestroyed) continue;
                // Each side gets its own velocity relative to the other: if A hits a resting B at
                // +10, A is told +10 and B is told -10.
                _collisionA.Set(p.ColliderB, p.B.Rigidbody, p.VelocityA - p.VelocityB);
                _collisionB.Set(p.ColliderA, p.A.Rigidbody, p.VelocityB - p.VelocityA);
                for (int k = 0; k < p.PointCount; k++)
                {
                    var c = _pendingPoints[p.FirstPoint + k];
                    // The receiver sees normals pointing toward itself, so A's copy is reversed
                    // and B's is used as stored.
                    _collisionA.AddContact(c with { Normal = -c.Normal });
                    _collisionB.AddContact(c);
                }
                Deliver(p.A, p.ColliderA, _collisionA);
                if (!p.ColliderB.IsDestroyed) Deliver(p.B, p.ColliderB, _collisionB);
            }
        }
        finally
        {
            // Runs even if an exception escapes, so stale contacts are not sent again and later
            // dispatches are not blocked.
            _pending.Clear();
            _pendingPoints.Clear();
            _collisionA.Clear();
            _collisionB.Clear();
            _dispatching = false;
        }
    }

    /// <summary>To the body's object, and to the collider's own object when that is a child of it.</summary>
    private void Deliver(BodyRecord rec, Collider collider, Collision collision)
    {
        // Without a Rigidbody the target is the collider's own object, and the second dispatch
        // below is then skipped, so it is told once.
        var target = rec.Rigidbody?.GameObject ?? collider.GameObject;
        if (!target.IsDestroyed) _app.Lifecycle.DispatchCollision(target, collision);
        if (collider.GameObject != target && !collider.GameObject.IsDestroyed) _app.Lifecycle.DispatchCollision(collider.GameObject, collision);
    }
}
