using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Combat;

/// <summary>What the first-person weapon's pose depends on this frame.</summary>
public struct WeaponPoseInput
{
    public bool Aiming;
    public bool Running;
    public bool Exposed;
    public bool Throwing;
    public bool JoystickLean;
    public bool ScopeShown;
    /// <summary>Kick of the last shot as it decays.</summary>
    public Vector3 Kick;
    public float SwayZ;
    public float Accuracy;
    /// <summary>Movement stick, −1..1.</summary>
    public float InputX;
    public float InputY;
    /// <summary>Look deltas already scaled by the sensitivity.</summary>
    public float LookA;
    public float LookB;
    /// <summary>0..1 wave that drives the walking bob.</summary>
    public float Pong;
    public float AimZOffset;
    public Vector3 ScopeAimOffset;
    public float CamFov;
}

/// <summary>
/// The first-person weapon's target pose in its pivot's frame: held at the hip or aimed, pushed back and twisted by
/// kick, swayed by looking, bobbed by walking, leaned with the stick, lowered while exposed and moved aside while a
/// grenade is thrown.
/// </summary>
public static class WeaponPoseRules
{
    /// <summary>Rates (per fixed step) at which kick and sway settle.</summary>
    public const float KickSideRate = 20f;
    public const float KickBackRate = 15f;
    public const float SwayRate = 3f;

    public const float PoseRate = 15f;
    public const float ThrowPoseRate = 5f;

    /// <summary>The walking bob of this frame.</summary>
    public static float Bob(float inputX, float inputY, float pong) =>
        new Vector2(inputX, inputY).Length() * 0.05f * (0.5f - pong);

    /// <summary>Kick settles each frame and the sideways sway follows its sideways part.</summary>
    public static (Vector3 Kick, float SwayZ) Settle(Vector3 kick, float swayZ, float fixedStep)
    {
        kick.X = Mathf.Lerp(kick.X, 0f, fixedStep * KickSideRate);
        kick.Y = Mathf.Lerp(kick.Y, 0f, fixedStep * KickSideRate);
        kick.Z = Mathf.Lerp(kick.Z, 0f, fixedStep * KickBackRate);
        swayZ = Mathf.Lerp(swayZ, kick.X, fixedStep * SwayRate);
        return (kick, swayZ);
    }

    /// <summary>Look sway from the smoothed look deltas; the sensitivity counts between half and double.</summary>
    public static (float A, float B) LookSway(float mouseX, float mouseY, float sensitivity)
    {
        float s = Mathf.Clamp(sensitivity, 0.5f, 2f);
        return (-mouseX * s, mouseY * s);
    }

    /// <summary>Target local position and Euler angles (degrees) of the weapon pivot.</summary>
    public static (Vector3 Position, Vector3 Euler) Target(in WeaponPoseInput s)
    {
        float f = Bob(s.InputX, s.InputY, s.Pong);
        float kx = s.Kick.X, ky = s.Kick.Y, kz = s.Kick.Z;
        float ix = s.InputX, a = s.LookA, b = s.LookB;
        Vector3 p, r;
        if (s.Aiming)
        {
            p = new Vector3(kx * ky * -0.005f, f * 0.1f - 0.1f, s.AimZOffset - 0.05f * kz);
            if (s.ScopeShown)
            {
                p += s.ScopeAimOffset;
                ix *= 0.1f;
            }
            r = new Vector3(
                -ky * s.Accuracy - 0.1f * b,
                1.5f * kx * ky + 0.1f * a + (s.JoystickLean ? 2f * ix : 0f),
                kx - (s.JoystickLean ? 10f * ix : 0f));
        }
        else if (s.Running)
        {
            p = new Vector3(0.25f, f - 0.2f, 0.6f);
            r = new Vector3(b, a + 5f * ix, -20f * ix);
        }
        else
        {
            float sway = s.SwayZ * s.Accuracy;
            p = new Vector3(0.25f - 0.1f * sway, f - 0.2f, 0.6f - 0.05f * kz);
            r = new Vector3(-10f * ky - b, a + 5f * sway + ix, 30f * sway - 10f * ix);
        }
        if (s.Exposed)
        {
            p = new Vector3(0f, f - 0.2f, 0.4f);
            r = new Vector3(20f, a + ix - 60f, -10f * ix);
        }
        if (s.Throwing)
        {
            p = new Vector3(0.8f, f - 1f, 0.6f);
            r = new Vector3(b, a + ix + 50f, -10f * ix);
        }
        // A wide view pulls the weapon back toward the eye, half as much while aiming.
        float compensation = (s.CamFov - 60f) * 0.01f;
        p.Z -= s.Aiming ? compensation * 0.5f : compensation;
        return (p, r);
    }
}
