using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

// Keeping bodies and transforms together around each step: statics follow their transforms, moving bodies are placed and read back.
public sealed partial class PhysicsWorld
{
    /// <summary>Static colliders follow their transforms; a changed scale rebuilds the shapes.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _staticTransforms.Count; i++)
        {
            var t = _staticTransforms[i];
            int v = t.Version;
            if (v == _staticSeen[i]) continue;
            _staticSeen[i] = v;
            var rec = _statics[i];
            rec.SeenVersion = v;
            var body = rec.Body!;
            var pos = t.Position.ToJ();
            var rot = t.Rotation.ToJ();
            body.Position = pos;
            body.Orientation = rot;
            var c = rec.Colliders.Count > 0 ? rec.Colliders[0] : null;
            if (c == null) continue;
            if (Vector3.DistanceSquared(c.BakedScale, t.LossyScale) > 1e-10f)
            {
                RebuildCollider(c);
                continue;
            }
            foreach (var s in c.Shapes)
            {
                UnindexShape(s);
                IndexShape(s, isStatic: true, rec);
            }
        }
    }

    /// <summary>Game code moved a body's transform: the body jumps there, keeping its velocity.</summary>
    private void SyncMoving(BodyRecord rec)
    {
        var t = rec.Transform;
        int v = t.Version;
        if (v == rec.SeenVersion || rec.Body == null) return;
        rec.SeenVersion = v;
        var rot = t.Rotation;
        Teleport(rec, (t.Position + Vector3.Transform(rec.CenterOfMass, rot)).ToJ(), rot.ToJ());
        // Held colliders check their scale when they are placed, from the poses worked out for that.
        foreach (var c in rec.Colliders)
            if (!c.OnQueryHolder && Vector3.DistanceSquared(c.BakedScale, c.Transform.LossyScale) > 1e-10f) RebuildCollider(c);
        // Its query-only shapes follow when a query needs them, or at the end of the step.
        if (rec.QueryColliders.Count > 0 && !rec.QueryStale)
        {
            rec.QueryStale = true;
            _queryStale.Add(rec);
        }
    }

    /// <summary>
    /// Places the query-only shapes, on the layers of <paramref name="layerMask"/>, of bodies game code moved since
    /// they were last placed; the others wait for a query that can see them, or for the end of the step.
    /// </summary>
    private void PlaceStaleQueryColliders(int layerMask)
    {
        int kept = 0;
        for (int i = 0; i < _queryStale.Count; i++)
        {
            var rec = _queryStale[i];
            if (!rec.QueryStale) continue;
            if ((rec.QueryLayers & layerMask) == 0)
            {
                _queryStale[kept++] = rec;
                continue;
            }
            var t = rec.Transform;
            PlaceQueryColliders(rec, t.Position, t.Rotation);
        }
        _queryStale.RemoveRange(kept, _queryStale.Count - kept);
    }

    /// <summary>
    /// Puts a body where game code placed it, as the library's position and orientation setters do (world inertia,
    /// saved contacts dropped, woken), but keeps each shape's place in the broadphase while its new box still fits
    /// the expanded box it was filed under. The setters re-insert every shape on each call, with overlap searches
    /// through the whole map's tree, which cost about 0.1 ms per character turned by its transform each step.
    /// </summary>
    private void Teleport(BodyRecord rec, JVector position, JQuaternion orientation)
    {
        var body = rec.Body!;
        ref var data = ref body.Data;
        bool turned = data.Orientation != orientation;
        data.Position = position;
        data.Orientation = orientation;
        if (turned && body.MotionType == MotionType.Dynamic) RefreshWorldInertia(body);
        body.ClearContactCache();
        var tree = _world.DynamicTree;
        foreach (var c in rec.Colliders)
        foreach (var s in c.OnQueryHolder ? NoShapes : c.Shapes)
        {
            s.UpdateWorldBoundingBox(_broadphaseDt);
            if (tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(s.WorldBoundingBox)) continue;
            tree.Update(s, _broadphaseDt);
            _filedAgain++;
        }
        body.SetActivationState(true);
    }

    /// <summary>The world-space inverse inertia follows the orientation; the body's own mass properties are set again unchanged.</summary>
    private static void RefreshWorldInertia(RigidBody body)
    {
        var m = body.Data.InverseMassVector;
        // Locked axes read zero there; the free ones hold the inverse mass itself.
        float inverseMass = MathF.Max(m.X, MathF.Max(m.Y, m.Z));
        if (!(inverseMass > 0f)) inverseMass = 1f / body.Mass;
        body.SetMassInertia(body.InverseInertia, inverseMass, setAsInverse: true);
    }

    /// <summary>Moves every body whose transform game code changed, so queries see it where it now stands.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _moving.Count; i++) SyncMoving(_moving[i]);
    }

    private void PreStep(BodyRecord rec, float dt)
    {
        var rb = rec.Rigidbody!;
        var body = rec.Body!;
        SyncMoving(rec);
        UpdateChildColliders(rec);
        var rot = body.Orientation.ToQ();
        if (rb.HasMovePosition)
        {
            var target = (rb.MovePositionTarget + Vector3.Transform(rec.CenterOfMass, rb.HasMoveRotation ? rb.MoveRotationTarget : rot)).ToJ();
            if (rb.IsKinematic) body.Velocity = (target - body.Position) * (1f / dt);
            else body.Position = target;
        }
        else if (rb.IsKinematic) body.Velocity = JVector.Zero;
        if (rb.HasMoveRotation)
        {
            var target = rb.MoveRotationTarget;
            if (rb.IsKinematic)
            {
                // Spin there within the step, so what it turns against is pushed rather than overlapped.
                var delta = Quaternion.Normalize(target * Quaternion.Inverse(rot));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                body.AngularVelocity = (axis * (angle / dt)).ToJ();
            }
            else body.Orientation = target.ToJ();
        }
        else if (rb.IsKinematic) body.AngularVelocity = JVector.Zero;

        if (!rb.IsKinematic)
        {
            // Forces gathered since the last step become a velocity change now.
            var dv = rb.PendingForce / rb.Mass + rb.PendingAcceleration;
            var dw = rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration;
            if (dv != Vector3.Zero) body.Velocity = rb.MaskLinear(body.Velocity.ToV() + dv * dt).ToJ();
            if (dw != Vector3.Zero) body.AngularVelocity = rb.MaskAngular(body.AngularVelocity.ToV() + dw * dt).ToJ();
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        }
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (rb.HasMovePosition || rb.HasMoveRotation) body.SetActivationState(true);
        if (!rb.IsKinematic && rb.StepOffset > 0f) StepUp(rec, rb, body, dt);
        rec.VelocityBeforeStep = body.Velocity.ToV();
    }

    /// <summary>Whether the body is touching something steep across its direction of travel (the casts cost more).</summary>
    private static bool TouchesSideways(RigidBody body, Vector3 dir)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            uint used = cd.UsageMask;
            if ((used & ContactData.MaskContact0) != 0 && Steep(cd.Contact0.Normal, dir)) return true;
            if ((used & ContactData.MaskContact1) != 0 && Steep(cd.Contact1.Normal, dir)) return true;
            if ((used & ContactData.MaskContact2) != 0 && Steep(cd.Contact2.Normal, dir)) return true;
            if ((used & ContactData.MaskContact3) != 0 && Steep(cd.Contact3.Normal, dir)) return true;
        }
        return false;

        static bool Steep(JVector n, Vector3 dir) => MathF.Abs(n.Y) < 0.75f && MathF.Abs(n.X * dir.X + n.Z * dir.Z) > 0.3f;
    }

    /// <summary>
    /// A character pushed into a low obstacle (a kerb, a stair) is lifted onto it, as long as the way is clear at
    /// the raised height and there is something to stand on beyond the edge.
    /// </summary>
    private void StepUp(BodyRecord rec, Rigidbody rb, RigidBody body, float dt)
    {
        var v = body.Velocity.ToV();
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        if (speed < 0.05f) return;
        CapsuleCollider? capsule = null;
        foreach (var c in rec.Colliders)
            if (c is CapsuleCollider { Direction: 1, IsTrigger: false, QueryOnly: false } cc && cc.Shapes.Count > 0) { capsule = cc; break; }
        if (capsule == null) return;
        var dir = horizontal / speed;
        if (!TouchesSideways(body, dir)) return;
        var scale = capsule.Transform.LossyScale;
        float r = capsule.SweepRadius(scale);
        float halfHeight = MathF.Max(capsule.Height * MathF.Abs(scale.Y) * 0.5f, r);
        var center = body.Position.ToV() + Vector3.Transform(capsule.BakedPosition + Vector3.Transform(capsule.Center * scale, capsule.BakedRotation) - rec.CenterOfMass, body.Orientation.ToQ());
        var bottom = center - Vector3.UnitY * (halfHeight - r);
        int mask = Matrix.MaskFor(rb.GameObject.Layer);
        float probe = speed * dt + 0.1f;
        var back = bottom - dir * 0.05f;
        if (!SphereCast(back, r * 0.95f, dir, out var wall, probe, mask, rec, false, sync: false, solidOnly: true) || wall.Normal.Y > 0.7f) return;
        float rise = rb.StepOffset + 0.05f;
        if (SphereCast(back + Vector3.UnitY * rise, r * 0.95f, dir, out _, probe, mask, rec, false, sync: false, solidOnly: true)) return;
        var ahead = bottom + dir * (r + 0.1f) + Vector3.UnitY * rise;
        if (!Raycast(ahead, -Vector3.UnitY, out var top, rise + r, mask, rec, sync: false, solidOnly: true) || top.Normal.Y < 0.7f) return;
        float lift = top.Point.Y - (bottom.Y - r);
        if (lift <= 0.01f || lift > rb.StepOffset + 1e-3f) return;
        body.Position += new JVector(0f, lift + 0.005f, 0f);
        if (v.Y < 0f) body.Velocity = new JVector(v.X, 0f, v.Z);
    }

    /// <summary>Colliders on child objects (bones) follow their objects inside the body.</summary>
    private void UpdateChildColliders(BodyRecord rec)
    {
        var root = rec.Transform;
        foreach (var c in rec.Colliders)
        {
            if (c.Transform == root || c.Shapes.Count == 0 || c.OnQueryHolder) continue;
            if (!PoseInBody(c.Transform, root, out var pos, out var rot)) RelativePose(c.Transform, root, out pos, out rot);
            if (Vector3.DistanceSquared(pos, c.BakedPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rot, c.BakedRotation)) > 1f - 1e-7f) continue;
            c.BakedPosition = pos;
            c.BakedRotation = rot;
            bool rebuilt = false;
            foreach (var s in c.Shapes)
            {
                if (s is ConvexColliderShape convex) convex.Place(pos, rot, rec.CenterOfMass);
                else rebuilt = true;
            }
            if (rebuilt) RebuildCollider(c);
        }
    }

    private void PostStep(BodyRecord rec)
    {
        var rb = rec.Rigidbody!;
        var body = rec.Body!;
        bool moved = body.IsActive || rb.HasMovePosition || rb.HasMoveRotation;
        if (rb.IsKinematic && (rb.HasMovePosition || rb.HasMoveRotation))
        {
            // Land exactly on the target rather than wherever the integration left it.
            if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget.ToJ();
            if (rb.HasMovePosition) body.Position = (rb.MovePositionTarget + Vector3.Transform(rec.CenterOfMass, body.Orientation.ToQ())).ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (!rb.IsKinematic)
        {
            var w = body.AngularVelocity.ToV();
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) body.AngularVelocity = Rigidbody.VectorMathClamp(w, max).ToJ();
        }
        if (!moved && rec.QueryColliders.Count == 0) return;
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(rec.CenterOfMass, rot);
        if (moved)
        {
            rec.Transform.SetPositionAndRotation(pos, rot);
            rec.SeenVersion = rec.Transform.Version;
        }
        // Bones may have moved even when the body did not.
        if (rec.QueryColliders.Count > 0) PlaceQueryColliders(rec, pos, rot);
    }
}
