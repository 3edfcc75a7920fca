using System.Numerics;

namespace Hedgerow.Game.Combat;

/// <summary>
/// The tracked vehicle's drive arithmetic: the drive factor that throttles it above its top speed, the hull drag
/// that goes with it, each track's share of the throttle and steering, the direct pivot turn and the track scroll.
/// </summary>
public static class TankDriveRules
{
    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>How fast the drive factor falls above top speed and recovers below it, per second.</summary>
    public const float SpeedLimitRate = 0.25f;

    /// <summary>Hull drag when the drive factor has fallen to 0.</summary>
    public const float MaxHullDrag = 2f;

    /// <summary>Degrees per second of the direct turn at full steer.</summary>
    public const float PivotDegreesPerSecond = 15f;

    /// <summary>The direct turn stops helping once the hull spins this fast (radians per second).</summary>
    public const float PivotSpinLimit = 3f;

    /// <summary>Below this speed (m/s) with no input the vehicle counts as parked.</summary>
    public const float RestSpeed = 0.1f;

    /// <summary>Track travel per texture repeat.</summary>
    public const float TrackScrollDivisor = 20f;

    /// <summary>The drive factor after one frame: toward 0 while faster than top speed, toward 1 otherwise.</summary>
    public static float NextSpeedLimit(float speedLimit, float currentSpeed, float topSpeed, float deltaTime)
    {
        float target = currentSpeed > topSpeed ? 0f : 1f;
        float step = SpeedLimitRate * deltaTime;
        return MathF.Abs(target - speedLimit) <= step ? target : speedLimit + MathF.Sign(target - speedLimit) * step;
    }

    /// <summary>Hull drag for a drive factor: none at full drive, <see cref="MaxHullDrag"/> when it is throttled away.</summary>
    public static float HullDrag(float speedLimit) => (1f - speedLimit) * MaxHullDrag;

    /// <summary>Whether the drive step is skipped: the hull is at rest and nobody is giving it throttle or steering.</summary>
    public static bool IsParked(float hullSpeed, float motorTorque, float steer) =>
        hullSpeed <= RestSpeed && motorTorque == 0f && steer == 0f;

    /// <summary>Throttle share of the left track (−1..1): steering right drives it forward.</summary>
    public static float LeftTrackInput(float motorTorque, float steer) => Math.Clamp(steer + motorTorque, -1f, 1f);

    /// <summary>Throttle share of the right track (−1..1): steering right drives it backward.</summary>
    public static float RightTrackInput(float motorTorque, float steer) => Math.Clamp(motorTorque - steer, -1f, 1f);

    /// <summary>Motor torque of a driven wheel.</summary>
    public static float WheelTorque(float maxTorque, float trackInput, float speedLimit) => maxTorque * trackInput * speedLimit;

    /// <summary>The direct turn about the hull's up axis this step, in degrees; none while the hull already spins fast.</summary>
    public static float PivotTurnDegrees(float angularSpeed, float steer, float stepTime) =>
        angularSpeed < PivotSpinLimit ? PivotDegreesPerSecond * steer * stepTime : 0f;

    /// <summary>Brake torque from the brake axis (its size only, either direction brakes).</summary>
    public static float BrakeTorque(float maxTorque, float brakeAxis) => maxTorque * 0.5f * MathF.Abs(brakeAxis);

    /// <summary>The track texture's offset for an accumulated track travel.</summary>
    public static Vector2 TrackOffset(float trackRotation, float stepTime) => new(trackRotation / TrackScrollDivisor * stepTime, 0f);

    /// <summary>A track piece's new local height-along-hull coordinate: halfway toward its wheel's.</summary>
    public static float FollowWheel(float ownZ, float wheelZ) => 0.5f * ownZ + 0.5f * wheelZ;
}
