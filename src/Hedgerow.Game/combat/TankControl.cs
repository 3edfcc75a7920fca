using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Combat;

/// <summary>
/// A tracked vehicle on wheel colliders, steered like a tank: each track is driven on its own, full steer with no
/// throttle turns it on the spot. It is not networked; every peer drives its own copy, and only while
/// <see cref="controlable"/> is set, which each hit of the local soldier's bullets switches over. Above its top speed
/// the drive is throttled and the hull dragged. Track textures scroll with the tracks' travel and the road wheels
/// follow the suspension.
/// </summary>
public sealed partial class TankControl : Component, IBulletStruckVehicle
{
    public bool controlable;
    /// <summary>km/h.</summary>
    public float currentSpeed;
    /// <summary>Smoothed wheel speed (first wheel's rpm / 3.6).</summary>
    public float currentRpm;
    /// <summary>Hull velocity in the vehicle's own frame.</summary>
    public Vector3 velocityRelative;
    /// <summary>km/h above which the drive is throttled.</summary>
    public float topSpeed = 45f;
    /// <summary>Drive factor 0..1.</summary>
    public float speedLimit;
    /// <summary>Motor torque at full input.</summary>
    public float maxTorque = 1000f;
    /// <summary>Throttle input −1..1.</summary>
    public float motorTorque;
    /// <summary>Brake torque on the driven wheels.</summary>
    public float brakeTorque;
    /// <summary>Steering input −1..1.</summary>
    public float steer;
    public Rigidbody? _rigidbody;
    public Transform? _centerOfMass;
    public List<WheelSet> wheels = new();
    public Renderer? trackRendererL, trackRendererR;
    /// <summary>This vehicle's own copies of the track materials; only these scroll.</summary>
    public Material? trackMatL, trackMatR;
    /// <summary>Accumulated track travel, left and right.</summary>
    public float trackLRot, trackRRot;


    /// <summary>Drive steps run so far (a parked vehicle runs none).</summary>
    public int DriveSteps { get; private set; }

    /// <summary>A soldier's bullet struck the vehicle: it is taken over, or let go.</summary>
    public void StruckByBullet() => controlable = !controlable;

    protected override void Start()
    {
        // Reading a renderer's own material makes its private copy, so scrolling one vehicle's tracks leaves the others alone.
        if (trackRendererL != null) trackMatL = trackRendererL.Material;
        if (trackRendererR != null) trackMatR = trackRendererR.Material;
        speedLimit = 1f;
        if (_rigidbody != null && _centerOfMass != null) _rigidbody.CenterOfMass = _centerOfMass.LocalPosition;
    }

    protected override void Update()
    {
        if (controlable)
        {
            var input = Input.Of(App);
            if (input != null)
            {
                steer = input.GetAxis("Horizontal");
                motorTorque = input.GetAxis("Vertical");
                brakeTorque = TankDriveRules.BrakeTorque(maxTorque, input.GetAxis("Jump"));
            }
        }
        else
        {
            // Let go while driving: the last input must not keep the vehicle running with nobody at the controls.
            steer = motorTorque = brakeTorque = 0f;
        }
        speedLimit = TankDriveRules.NextSpeedLimit(speedLimit, currentSpeed, topSpeed, Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody == null) return;
        var velocity = _rigidbody.Velocity;
        velocityRelative = Transform.InverseTransformDirection(velocity);
        if (TankDriveRules.IsParked(velocity.Length(), motorTorque, steer)) return;
        UpdateWheelPositions();
    }

    /// <summary>One physics step of driving: the direct turn, drag, speed, each wheel's torque and pose, the track scroll.</summary>
    public void UpdateWheelPositions()
    {
        if (_rigidbody == null) return;
        DriveSteps++;
        float dt = Time.FixedDeltaTime;
        _rigidbody.WakeUp();

        float turn = TankDriveRules.PivotTurnDegrees(_rigidbody.AngularVelocity.Length(), steer, dt);
        if (turn != 0f) Transform.Rotate(new Vector3(0f, turn, 0f));

        _rigidbody.Drag = TankDriveRules.HullDrag(speedLimit);
        currentSpeed = _rigidbody.Velocity.Length() * TankDriveRules.KmhPerMetrePerSecond;
        if (wheels.Count > 0 && wheels[0].wheelCollider != null)
            currentRpm = Mathf.Lerp(currentRpm, wheels[0].wheelCollider!.Rpm / TankDriveRules.KmhPerMetrePerSecond, dt);

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc == null) continue;
            if (w.isMotor)
            {
                if (w.IsLeft)
                {
                    wc.MotorTorque = TankDriveRules.WheelTorque(maxTorque, TankDriveRules.LeftTrackInput(motorTorque, steer), speedLimit);
                    trackLRot += velocityRelative.Z + steer;
                    SpinWheel(w, trackLRot);
                }
                else
                {
                    wc.MotorTorque = TankDriveRules.WheelTorque(maxTorque, TankDriveRules.RightTrackInput(motorTorque, steer), speedLimit);
                    trackRRot += velocityRelative.Z - steer;
                    SpinWheel(w, trackRRot);
                }
                wc.BrakeTorque = brakeTorque;
            }
            wc.GetWorldPose(out var position, out _);
            if (w.wheelBone != null) w.wheelBone.Position = position;
            if (w.wheelMesh != null) w.wheelMesh.Position = position;
        }

        if (trackMatL != null) trackMatL.MainTextureOffset = TankDriveRules.TrackOffset(trackLRot, dt);
        if (trackMatR != null) trackMatR.MainTextureOffset = TankDriveRules.TrackOffset(trackRRot, dt);
    }

    private static void SpinWheel(WheelSet w, float angle)
    {
        if (w.wheelMesh == null) return;
        var spin = Rotations.Euler(angle, 0f, 0f);
        w.wheelMesh.LocalRotation = spin;
        if (w.wheelCopyA != null) w.wheelCopyA.LocalRotation = spin;
        if (w.wheelCopyB != null) w.wheelCopyB.LocalRotation = spin;
        float wheelZ = w.wheelMesh.LocalPosition.Z;
        Follow(w.wheelLast, wheelZ);
        Follow(w.wheelNext, wheelZ);
    }

    private static void Follow(Transform? piece, float wheelZ)
    {
        if (piece == null) return;
        var p = piece.LocalPosition;
        piece.LocalPosition = new Vector3(p.X, p.Y, TankDriveRules.FollowWheel(p.Z, wheelZ));
    }
}
