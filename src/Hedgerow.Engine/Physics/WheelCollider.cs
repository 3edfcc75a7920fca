using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>What a grounded wheel stands on.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, float Force, Collider Collider, float ForwardSlip, float SidewaysSlip);

/// <summary>
/// A wheel of a vehicle's rigid body: a ray-cast spring and damper along the body's down axis, tyre grip forward and
/// sideways, motor and brake torque, and a steering angle. The wheel has no shape of its own; it sits at its
/// object's position (plus <see cref="Center"/>) with the suspension fully extended.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;
    private float _compression;
    private float _angularVelocity;
    private float _rotation;
    private bool _grounded;
    private WheelHit _hit;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Travel of the suspension in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in newtons per metre per second.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Mass of the wheel itself (for its spin when off the ground).</summary>
    public float WheelMass { get; set; } = 20f;

    /// <summary>Tyre grip along the wheel's rolling direction, times the load.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Tyre grip across the wheel, times the load.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>
    /// What rolling costs, times the load: a force against the wheel's rolling that slows a coasting body to rest and
    /// never drives it (a tyre on a road is about 0.015, a track on its road wheels several times that).
    /// </summary>
    public float RollingResistance { get; set; }

    /// <summary>Drive torque in newton-metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in newton-metres (never drives).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the body's up axis.</summary>
    public float SteerAngle { get; set; }

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public bool IsGrounded => _grounded;

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for placing the visible wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var attach = t.TransformPoint(_center);
        position = attach - up * (SuspensionDistance - _compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _rotation);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    internal override void BuildShapes(ShapeBuilder builder) { }

    internal override float SweepRadius(Vector3 scale) => 0f;

    /// <summary>One physics step for this wheel: suspension, drive, brake and grip forces on its body.</summary>
    internal void Simulate(PhysicsWorld world, BodyRecord rec, float dt)
    {
        var body = rec.Body;
        var rb = rec.Rigidbody;
        if (body == null || rb == null || rb.IsKinematic || !IsActiveAndEnabled) return;
        var t = Transform;
        var up = t.Up;
        var attach = t.TransformPoint(_center);
        float reach = SuspensionDistance + Radius;
        int mask = world.Matrix.MaskFor(GameObject.Layer) & Physics.DefaultRaycastLayers;
        bool wasGrounded = _grounded;
        float previous = _compression;
        _grounded = world.Raycast(attach, -up, out var ground, reach, mask, rec, sync: false, solidOnly: true) && !ground.Collider.IsTrigger;
        float inertia = 0.5f * WheelMass * Radius * Radius;
        if (!_grounded)
        {
            _compression = 0f;
            _hit = default;
            float spinTorque = MotorTorque - MathF.Sign(_angularVelocity) * BrakeTorque;
            float next = _angularVelocity + spinTorque / MathF.Max(inertia, 1e-3f) * dt;
            if (BrakeTorque > 0f && MathF.Sign(next) != MathF.Sign(_angularVelocity)) next = 0f;
            _angularVelocity = next;
            _rotation = WrapAngle(_rotation + _angularVelocity * dt);
            return;
        }

        _compression = Math.Clamp(reach - ground.Distance, 0f, SuspensionDistance);
        float compressionSpeed = wasGrounded ? (_compression - previous) / dt : 0f;
        float load = Spring * _compression + Damper * compressionSpeed;
        load = MathF.Max(0f, load);
        var com = body.Position.ToV();
        var suspensionForce = up * load;
        AddForce(rb, suspensionForce, attach, com);

        // Grip acts in the ground plane, along and across the steered wheel.
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var n = ground.Normal;
        var forward = Vector3.Transform(t.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(n, forward));
        var contact = ground.Point;
        var pointVelocity = body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), contact - com);
        float vForward = Vector3.Dot(pointVelocity, forward);
        float vSide = Vector3.Dot(pointVelocity, side);
        // Share of the body's mass this wheel stops within a step.
        float share = rb.Mass / MathF.Max(1, rec.Wheels.Count);

        float drive = MotorTorque / MathF.Max(Radius, 1e-3f);
        float brakeLimit = BrakeTorque / MathF.Max(Radius, 1e-3f);
        float brake = -MathF.Sign(vForward) * MathF.Min(brakeLimit + MathF.Max(0f, RollingResistance) * load, MathF.Abs(vForward) * share / dt);
        float longitudinal = Math.Clamp(drive + brake, -ForwardFriction * load, ForwardFriction * load);
        float lateral = Math.Clamp(-vSide * share / dt, -SidewaysFriction * load, SidewaysFriction * load);
        var grip = forward * longitudinal + side * lateral;
        AddForce(rb, grip, contact, com);

        float maxLongitudinal = ForwardFriction * load;
        float slip = maxLongitudinal > 0f ? Math.Clamp((drive + brake) / maxLongitudinal, -2f, 2f) - longitudinal / maxLongitudinal : 0f;
        _angularVelocity = vForward / MathF.Max(Radius, 1e-3f);
        _rotation = WrapAngle(_rotation + _angularVelocity * dt);
        float maxLateral = SidewaysFriction * load;
        _hit = new WheelHit(contact, n, load, ground.Collider, slip, maxLateral > 0f ? vSide / MathF.Max(1f, MathF.Abs(vForward)) : 0f);
    }

    private static void AddForce(Rigidbody rb, Vector3 force, Vector3 at, Vector3 com)
    {
        rb.PendingForce += force;
        rb.PendingTorque += Vector3.Cross(at - com, force);
    }

    private static float WrapAngle(float radians)
    {
        const float twoPi = 2f * MathF.PI;
        radians %= twoPi;
        return radians < 0f ? radians + twoPi : radians;
    }
}
