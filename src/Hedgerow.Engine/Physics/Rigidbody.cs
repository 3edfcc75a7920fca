using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and below it) a moving body of the physics step. A body simulated by
/// the solver writes its pose back to the transform after each step; moving the transform from game code teleports
/// the body. With <see cref="IsProjectile"/> the body is flown by the engine's own sweep instead (bullets): same
/// velocity, gravity, drag, impulses and contacts, no tunnelling at any speed, and far cheaper per body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _isProjectile;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection = CollisionDetectionMode.Discrete;
    private Vector3? _centerOfMass;
    private float _stepOffset;

    // State kept here while no library body exists (before enabling, and always for projectiles).
    internal Vector3 LocalVelocity;
    internal Vector3 LocalAngularVelocity;

    // Forces gathered until the next physics step, then applied as a velocity change.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;

    internal bool HasMovePosition;
    internal Vector3 MovePositionTarget;
    internal bool HasMoveRotation;
    internal Quaternion MoveRotationTarget;

    internal PhysicsWorld? World;
    internal BodyRecord? Record;

    private RigidBody? Body => Record?.Body;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            if (Record != null) World!.RefreshMass(Record);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Spin is limited to this many radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>
    /// The most friction any contact of this body grips by, whatever its materials and the other surface's
    /// (otherwise a contact takes the larger friction of the two). A character whose velocity the game sets at every
    /// step caps it at 0, so the ground takes nothing of that speed. Infinite: no cap.
    /// </summary>
    public float FrictionCap
    {
        get => _frictionCap;
        set
        {
            float cap = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
            if (cap == _frictionCap) return;
            _frictionCap = cap;
            if (Record != null) World!.RefreshFrictionCap(Record);
        }
    }

    private float _frictionCap = float.PositiveInfinity;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by game code (transform or <see cref="MovePosition"/>) and pushes others.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Record != null) World!.RefreshMotion(Record);
        }
    }

    /// <summary>Flown by the engine's sweep instead of the solver; meant for small fast things (bullets).</summary>
    public bool IsProjectile
    {
        get => _isProjectile;
        set
        {
            if (_isProjectile == value) return;
            _isProjectile = value;
            if (Record != null)
            {
                var w = World!;
                var v = Velocity;
                var av = AngularVelocity;
                w.RemoveRigidbody(this);
                w.AddRigidbody(this);
                Velocity = v;
                AngularVelocity = av;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>Shortcut for freezing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set
        {
            _detection = value;
            if (Body != null) Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>
    /// For characters on a vertical capsule: steps up to this height are climbed when the body is pushed into them
    /// (0 = off). Stops at walls, needs room above the step and ground beyond its edge.
    /// </summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>Centre of mass in the object's local frame; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => Record?.CenterOfMass ?? _centerOfMass ?? Vector3.Zero;
        set
        {
            _centerOfMass = value;
            if (Record != null) World!.RefreshMass(Record);
        }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Record != null) World!.RefreshMass(Record);
    }

    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>The body's position (of its object's origin) as the physics step sees it.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToV() - Vector3.Transform(Record!.CenterOfMass, Body.Orientation.ToQ()) : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToQ() : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : LocalVelocity;
        set
        {
            value = MaskLinear(value);
            if (Body != null)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
            else LocalVelocity = value;
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : LocalAngularVelocity;
        set
        {
            value = VectorMathClamp(MaskAngular(value), _maxAngularVelocity);
            if (Body != null)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
            else LocalAngularVelocity = value;
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>A force given in the object's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// A blast: pushes away from <paramref name="explosionPosition"/> with a force that falls linearly from full at
    /// the centre to nothing at <paramref name="explosionRadius"/> (full everywhere when the radius is 0). The push
    /// acts as if the blast were <paramref name="upwardsModifier"/> lower, which throws things upward.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var target = ClosestPointOnColliders(explosionPosition);
        float distance = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && distance >= explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = WorldCenterOfMass - source;
        float len = direction.Length();
        direction = len > 1e-6f ? direction / len : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    private Vector3 ClosestPointOnColliders(Vector3 point)
    {
        if (Record == null || Record.Colliders.Count == 0) return WorldCenterOfMass;
        Vector3 best = WorldCenterOfMass;
        float bestSq = float.MaxValue;
        var list = Record.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is WheelCollider) continue;
            var p = list[i].ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestSq)
            {
                bestSq = d;
                best = p;
            }
        }
        return best;
    }

    // ---- moving through the step ----

    /// <summary>Moves the body to a position during the next physics step, pushing what is in the way when kinematic.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns the body to a rotation during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(App).AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    // ---- helpers ----

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotation) == 0) return v;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>World inverse inertia times a vector; a projectile counts as a small solid ball.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body != null)
        {
            ref var data = ref Body.Data;
            return JVector.Transform(v.ToJ(), data.InverseInertiaWorld).ToV();
        }
        float r = 0.05f;
        return v / (0.4f * _mass * r * r);
    }

    internal static Vector3 VectorMathClamp(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
