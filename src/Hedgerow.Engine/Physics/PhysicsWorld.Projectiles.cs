using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Small fast bodies flown by sweeping their path each step: no tunnelling at any speed, and no broadphase cost.
/// They hit everything their layer collides with, bounce by the surfaces' materials, push dynamic bodies with their
/// momentum, and report begin-contacts like any other body. They are not seen by queries or by other projectiles.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bounces followed within one step (a bullet skipping along a wall).</summary>
    private const int MaxBouncesPerStep = 3;

    /// <summary>Distance kept from a surface after a hit, so the next sweep does not start inside it.</summary>
    private const float Skin = 1e-3f;

    /// <summary>The radius a projectile sweeps as it flies (0 for any other body), as of its last step.</summary>
    public static float ProjectileSweepRadius(Rigidbody body) => body.Record is { IsProjectile: true } rec ? rec.SweepRadius : 0f;

    private void StepProjectiles(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < _projectiles.Count; i++)
        {
            var rec = _projectiles[i];
            var rb = rec.Rigidbody!;
            if (!rb.IsActiveAndEnabled) continue;
            StepProjectile(rec, rb, dt, gravity);
        }
    }

    private void StepProjectile(BodyRecord rec, Rigidbody rb, float dt, Vector3 gravity)
    {
        var t = rec.Transform;
        var rot = rb.HasMoveRotation ? rb.MoveRotationTarget : t.Rotation;
        var pos = rb.HasMovePosition ? rb.MovePositionTarget : t.Position;
        bool moved = rb.HasMovePosition || rb.HasMoveRotation;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (rb.IsKinematic)
        {
            rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            if (moved) t.SetPositionAndRotation(pos, rot);
            return;
        }

        var v = rb.LocalVelocity;
        if (rb.UseGravity) v += gravity * dt;
        v += (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
        v *= MathF.Max(0f, 1f - rb.Drag * dt);
        var w = rb.LocalAngularVelocity + (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
        w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
        w = Rigidbody.VectorMathClamp(rb.MaskAngular(w), rb.MaxAngularVelocity);
        v = rb.MaskLinear(v);
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;

        // Game code may scale a projectile in flight (a tracer that widens); its sweep follows.
        if (t.LossyScale != rec.SweepScale) RefreshSweep(rec);
        var layer = rb.GameObject.Layer;
        int mask = Matrix.MaskFor(layer);
        // Discrete projectiles sweep a ray; continuous ones the width of their collider.
        float radius = rb.CollisionDetectionMode == CollisionDetectionMode.Discrete ? 0f : rec.SweepRadius;
        var ownCollider = rec.Colliders.Count > 0 ? rec.Colliders[0] : null;
        var origin = pos + Vector3.Transform(rec.SweepOffset, rot);
        float remaining = 1f;
        if (ownCollider != null && ownCollider.Enabled && !ownCollider.IsTrigger)
        {
            for (int bounce = 0; bounce <= MaxBouncesPerStep && remaining > 1e-4f; bounce++)
            {
                var delta = v * (dt * remaining);
                float dist = delta.Length();
                if (dist < 1e-6f) break;
                if (!SweepProjectile(origin, radius, delta / dist, dist, mask, out var hit) || hit.Collider.IsTrigger)
                {
                    origin += delta;
                    remaining = 0f;
                    break;
                }
                var n = hit.Normal == Vector3.Zero ? -delta / dist : hit.Normal;
                // Stop at the surface and step back off it, so the next sweep starts clear of it.
                origin += delta / dist * hit.Distance + n * Skin;
                remaining *= 1f - hit.Distance / dist;
                var before = v;
                float vn = Vector3.Dot(v, n);
                if (vn < 0f)
                {
                    float bounciness = 0.5f * (ownCollider.EffectiveMaterial.Bounciness + hit.Collider.EffectiveMaterial.Bounciness);
                    v -= (1f + Math.Clamp(bounciness, 0f, 1f)) * vn * n;
                }
                var otherRec = hit.Collider.Record!;
                if (otherRec.Body != null && otherRec.Body.MotionType == MotionType.Dynamic && otherRec.Rigidbody is { IsKinematic: false })
                {
                    var impulse = (rb.Mass * (before - v)).ToJ();
                    var at = hit.Point.ToJ();
                    otherRec.Body.ApplyImpulse(in impulse, in at, true);
                }
                if (Touch(rec, otherRec)) QueueProjectileContact(rec, ownCollider, hit.Collider, hit.Point, n, before);
                // A hit that stopped it dead ends its motion for this step.
                if (v.LengthSquared() < 1e-8f) break;
            }
        }
        else origin += v * dt;

        rb.LocalVelocity = v;
        rb.LocalAngularVelocity = w;
        float angle = w.Length() * dt;
        if (angle > 1e-7f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rot);
        t.SetPositionAndRotation(origin - Vector3.Transform(rec.SweepOffset, rot), rot);
        rec.SeenVersion = t.Version;
    }

    /// <summary>Against triangles the sweep is a ray (cheap, and a projectile's width only matters against bodies).</summary>
    private bool SweepProjectile(Vector3 origin, float radius, Vector3 direction, float distance, int mask, out RaycastHit hit) =>
        radius > 0f
            ? SphereCast(origin, radius, direction, out hit, distance, mask, null, trianglesByRay: true, sync: false)
            : Raycast(origin, direction, out hit, distance, mask, null, sync: false);
}
