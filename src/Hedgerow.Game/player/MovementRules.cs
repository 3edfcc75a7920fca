using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Player;

/// <summary>
/// The soldier's movement rules as plain functions of their inputs: view limits, sprint, speed, stance, jumps and
/// the physics-step velocity. The component feeds them engine state; here they can be checked without a scene.
/// </summary>
public static class MovementRules
{
    public const int Standing = 0;
    public const int Crouching = 1;
    public const int Prone = 2;

    /// <summary>Sprint runs at this multiple of the walking speed.</summary>
    public const float RunSpeedFactor = 1.5f;

    /// <summary>Two sprint presses within this time make a jump.</summary>
    public const float DoubleTapWindow = 0.2f;

    /// <summary>A shot blocks sprint for this long.</summary>
    public const float ShotSprintLockout = 0.5f;

    public const float JumpImpulse = 500f;

    /// <summary>Recoil on the view angles springs back at this rate, in degrees per second.</summary>
    public const float RecoilReturnRate = 10f;

    /// <summary>Look deltas are held within this range; they drive the weapon sway.</summary>
    public const float MaxLookDelta = 3f;

    public const float MaxRecoilPitch = 90f;

    /// <summary>Looking up is negative pitch; lying down the view can neither rise nor drop far.</summary>
    public static float ClampPitch(float pitch, int crouch) => crouch switch
    {
        Crouching => Mathf.Clamp(pitch, -60f, 60f),
        Prone => Mathf.Clamp(pitch, -30f, 10f),
        _ => Mathf.Clamp(pitch, -90f, 60f),
    };

    /// <summary>
    /// Wraps the yaw by jumping to the other end of the circle rather than by the overshoot: above 360 gives 0,
    /// below 0 gives 360. Per frame the overshoot is a few degrees, and the pose text floors the yaw anyway.
    /// </summary>
    public static float WrapYaw(float yaw)
    {
        if (yaw > 360f) return 0f;
        if (yaw < 0f) return 360f;
        return yaw;
    }

    /// <summary>Whether the soldier wants to sprint this frame.</summary>
    /// <param name="moveLength">Length of the wanted direction, before the speed is applied (0..1).</param>
    /// <param name="inputY">The forward stick; only forward movement sprints.</param>
    /// <param name="tryingToAttack">Seconds since the last shot counted down from the lock-out; sprint only once below 0.</param>
    /// <param name="sprintHeld">"LeftShift" is held (used only without auto sprint).</param>
    public static bool WantsToRun(bool autoSprint, float moveLength, float inputY, bool aiming, int crouch,
        float tryingToAttack, bool sprintHeld)
    {
        if (inputY <= 0f || aiming || crouch != Standing) return false;
        if (autoSprint) return moveLength > 0.9f && tryingToAttack < 0f;
        return moveLength > 0.5f && tryingToAttack < 0f && sprintHeld;
    }

    /// <summary>Running: 1.5 × walking speed; otherwise walking speed divided by (stance + 1), held to 1..3.</summary>
    public static float Speed(float playerSpeed, bool running, int crouch) =>
        running ? playerSpeed * RunSpeedFactor : playerSpeed / Mathf.Clamp(crouch + 1, 1, 3);

    /// <summary>Standing → crouching → prone → standing.</summary>
    public static int NextStance(int crouch) => crouch + 1 > Prone ? Standing : crouch + 1;

    /// <summary>The prone button's own step: down from any stance, and up again from lying.</summary>
    public static int ToggleProne(int crouch) => crouch == Prone ? Standing : Prone;

    /// <summary>Two or more sprint presses counted (each count expires <see cref="DoubleTapWindow"/> after its press).</summary>
    public static bool TapsMakeJump(int tapped) => tapped > 1;

    /// <summary>Moving spoils the aim, crouching and lying steady it: the spread factor <c>accuracy</c> tends to this.</summary>
    public static float AccuracyTarget(float stickMagnitude, int crouch) =>
        Mathf.Clamp(stickMagnitude - crouch * 0.25f, 0.2f, 1f);

    /// <summary>A crawling soldier is exposed: the weapon is lowered and cannot fire.</summary>
    public static bool CrawlExposes(float stickMagnitude, int crouch) => stickMagnitude > 0.25f && crouch == Prone;

    /// <summary>Heights beyond which a soldier has left the playable world.</summary>
    public static bool IsOutOfWorld(float height) => height > 1000f || height < -1.5f;

    /// <summary>Only touches on the right half of the screen (integer half) turn the view.</summary>
    public static bool TouchTurnsView(float touchX, int screenWidth) => touchX > screenWidth / 2;

    /// <summary>The wanted direction: right × sideways + forward × forward, at most length 1.</summary>
    public static Vector3 WantedDirection(Vector3 right, Vector3 forward, float inputX, float inputY) =>
        VectorMath.ClampMagnitude(right * inputX + forward * inputY, 1f);

    /// <summary>
    /// The velocity the physics step gives the soldier: the wanted horizontal movement with the body's own
    /// vertical speed plus one step of gravity. False when the soldier wants no movement at all (length 0.01 or
    /// less with that vertical part), so that one standing still on the ground is left to the physics engine.
    /// </summary>
    public static bool StepVelocity(Vector3 moveDir, float currentVerticalSpeed, float gravityY, float stepLength,
        out Vector3 velocity, out float verticalSpeed)
    {
        verticalSpeed = currentVerticalSpeed + gravityY * stepLength;
        velocity = new Vector3(moveDir.X, verticalSpeed, moveDir.Z);
        return velocity.Length() > 0.01f;
    }

    /// <summary>The looking state the view rules work on, in degrees and look-delta units.</summary>
    public struct LookState
    {
        /// <summary>x = pitch, y = yaw.</summary>
        public Vector2 LookDir;

        /// <summary>x = pitch recoil, y = yaw recoil.</summary>
        public Vector2 RecoilSpring;

        public float MouseX;
        public float MouseY;
    }

    /// <summary>One touch of the right half of a phone screen: <paramref name="delta"/> is its movement in pixels, y up.</summary>
    public static void ApplyTouchLook(ref LookState look, Vector2 delta, float sensitivity, float fixedStep)
    {
        look.LookDir += new Vector2(-delta.Y, delta.X) * (sensitivity * 0.5f);
        // Pulling the finger down works against the recoil.
        if (delta.Y < 0f) look.RecoilSpring.X += delta.Y;
        look.MouseX = Mathf.Lerp(look.MouseX, delta.X, fixedStep * 10f);
        look.MouseY = Mathf.Lerp(look.MouseY, -delta.Y, fixedStep * 10f);
    }

    /// <summary>After all touches of a frame: the look deltas settle toward rest.</summary>
    public static void SettleTouchLook(ref LookState look, float fixedStep)
    {
        look.MouseX = Mathf.Lerp(look.MouseX, 0f, fixedStep * 30f);
        look.MouseY = Mathf.Lerp(look.MouseY, 0f, fixedStep * 30f);
    }

    /// <summary>Mouse looking: the "Mouse X" and "Mouse Y" axes of this frame.</summary>
    public static void ApplyMouseLook(ref LookState look, float mouseXAxis, float mouseYAxis, float sensitivity)
    {
        look.LookDir += new Vector2(-mouseYAxis, mouseXAxis) * (sensitivity * 2f);
        if (mouseYAxis < 0f) look.RecoilSpring.X += mouseYAxis;
        look.MouseX = mouseXAxis;
        look.MouseY = -mouseYAxis;
    }

    /// <summary>The limits every frame's looking ends with.</summary>
    public static void LimitLook(ref LookState look, int crouch)
    {
        look.RecoilSpring.X = Mathf.Clamp(look.RecoilSpring.X, 0f, MaxRecoilPitch);
        look.LookDir.X = ClampPitch(look.LookDir.X, crouch);
        look.LookDir.Y = WrapYaw(look.LookDir.Y);
        look.MouseX = Mathf.Clamp(look.MouseX, -MaxLookDelta, MaxLookDelta);
        look.MouseY = Mathf.Clamp(look.MouseY, -MaxLookDelta, MaxLookDelta);
    }

    /// <summary>Recoil springs back toward rest.</summary>
    public static Vector2 ReturnRecoil(Vector2 recoilSpring, float deltaTime)
    {
        float step = RecoilReturnRate * deltaTime;
        Vector2 d = -recoilSpring;
        float len = d.Length();
        return len <= step || len == 0f ? Vector2.Zero : recoilSpring + d / len * step;
    }
}
