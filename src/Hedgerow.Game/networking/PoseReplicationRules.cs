using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Networking;

/// <summary>
/// When the owner sends its pose, and how a remote copy follows the pose it received: steered by a smoothed
/// velocity, placed at once when too far off. Plain functions, so the rules can be checked without a scene.
/// </summary>
public static class PoseReplicationRules
{
    /// <summary>Sends per second, at most.</summary>
    public const float UpdateRate = 2f;

    /// <summary>Time before the first send test.</summary>
    public const float FirstSendDelay = 1f;

    /// <summary>Position change, against the echo, that calls for a send.</summary>
    public const float MovementThreshold = 0.1f;

    /// <summary>View change, against the echo, that calls for a send.</summary>
    public const float AngleThreshold = 5f;

    /// <summary>Beyond this distance a remote copy is placed at the received position.</summary>
    public const float SnapDistance = 10f;

    /// <summary>The velocity smoothing takes this many physics steps.</summary>
    public const float SmoothingSteps = 15f;

    /// <summary>A dead body below this received height is left to physics; a dead owner holds its soldier at 999.</summary>
    public const float DeadBodyHeightLimit = 990f;

    /// <summary>A dead body faster than this turns toward where it flies.</summary>
    public const float DeadBodyTurnSpeed = 4f;

    /// <summary>
    /// A send is due when the soldier has moved or turned away from what the server echoed back, or holds any
    /// weapon but id 0. Comparing with the echo makes a lost send repeat at the next test.
    /// </summary>
    public static bool SendDue(Vector3 echoedPosition, Vector3 position, Vector2 lookDir, int echoedPitch, int echoedYaw,
        int weaponId, float movementThreshold = MovementThreshold)
    {
        if (Vector3.Distance(echoedPosition, position) > movementThreshold) return true;
        if (MathF.Abs(lookDir.X - echoedPitch) > AngleThreshold || MathF.Abs(lookDir.Y - echoedYaw) > AngleThreshold) return true;
        return weaponId != 0;
    }

    /// <summary>The velocity that closes the gap: 1.5 per second of the distance plus 1 m/s toward the target.</summary>
    public static Vector3 TargetVelocity(Vector3 gap) => gap * 1.5f + gap.NormalizedOrZero();

    /// <summary>A copy further off than <paramref name="snapDistance"/> is placed at once.</summary>
    public static bool ShouldSnap(Vector3 gap, float snapDistance = SnapDistance) => gap.Length() > snapDistance;

    /// <summary>A dead copy is left to physics until its owner's held position (height 999) arrives.</summary>
    public static bool LeftToPhysics(int health, Vector3 receivedPosition) =>
        health <= 0 && receivedPosition.Y < DeadBodyHeightLimit;

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> toward <paramref name="target"/>, with
    /// <paramref name="velocity"/> as its state, that never overshoots.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // Passing the target would be an overshoot: stop on it.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    /// <summary>Facing of a remote copy: along its horizontal velocity while it runs, else the received yaw.</summary>
    public static float FacingYaw(bool running, Vector3 velocity, int receivedYaw)
    {
        if (running && (velocity.X != 0f || velocity.Z != 0f))
            return MathF.Atan2(velocity.X, velocity.Z) * Mathf.Rad2Deg;
        return receivedYaw;
    }
}
