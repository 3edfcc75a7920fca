using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Combat;

/// <summary>
/// A grenade's blast in numbers: the damage that falls off linearly from the centre to the radius, how a nearby
/// listener is deafened, shaken and darkened, how late and how loud the bang arrives, and how hard bodies are pushed.
/// </summary>
public static class ExplosionRules
{
    /// <summary>Damage at the very centre of the blast.</summary>
    public const float CentreDamage = 150f;

    /// <summary>The ray that decides who is reached starts this far above the grenade, off the ground.</summary>
    public const float RayLift = 0.5f;

    public const float DeafnessDistance = 20f;
    public const float ShakeDistance = 50f;
    public const float QuietDistance = 500f;

    /// <summary>The living are nudged; the dead are flung.</summary>
    public const float PushForce = 50f;
    public const float PushUpward = 5f;
    public const float CorpsePushForce = 500f;
    public const float CorpsePushUpward = 20f;

    /// <summary>How long the effect and the dummy outlive the bang.</summary>
    public const float Linger = 6f;

    /// <summary>
    /// Whether a victim <paramref name="distance"/> away is inside the blast, and how much it takes: the share of the
    /// radius left times 150, to the nearest whole number (halves to even).
    /// </summary>
    public static bool TryDamage(float radius, float distance, out int damage)
    {
        damage = 0;
        if (!(radius > 0f) || !(distance < radius)) return false;
        damage = Mathf.RoundToInt((radius - distance) / radius * CentreDamage);
        return true;
    }

    public static float SoundDelay(float distance) => WeaponRules.SoundDelay(distance);

    /// <summary>Pitch of the ear ringing after a blast within 20 m (no ringing beyond).</summary>
    public static float EarRingPitch(float distance) => 1f + (DeafnessDistance - distance) * 0.05f;

    /// <summary>The muffle amount of a blast within 20 m.</summary>
    public static float Muffle(float distance) => (DeafnessDistance - distance) * 0.1f;

    /// <summary>Screen-edge darkening added by a blast within 20 m.</summary>
    public static float Vignette(float distance) => (DeafnessDistance - distance) * 0.05f;

    public static bool Deafens(float distance) => distance < DeafnessDistance;

    public static bool Shakes(float distance) => distance < ShakeDistance;

    /// <summary>Camera shake of a blast within 50 m.</summary>
    public static float Shake(float distance) => (ShakeDistance - distance) * 0.05f;

    /// <summary>A blast far away is heard at half volume.</summary>
    public static bool IsFar(float distance) => distance > QuietDistance;

    public static (float Force, float Upward) Push(bool corpse) =>
        corpse ? (CorpsePushForce, CorpsePushUpward) : (PushForce, PushUpward);
}
