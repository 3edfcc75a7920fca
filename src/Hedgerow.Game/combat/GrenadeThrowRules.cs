using System.Numerics;

namespace Hedgerow.Game.Combat;

/// <summary>
/// How hard a soldier throws: a grenade lobbed while looking down flies short, one thrown level goes further, and
/// one thrown upward (or straight at the feet) gets the strongest arm.
/// </summary>
public static class GrenadeThrowRules
{
    /// <summary>Fuse of a thrown grenade; replicas on other peers never go off by themselves.</summary>
    public const float Fuse = 3f;
    public const float ReplicaFuse = 999f;

    /// <summary>Replicas only show the flight.</summary>
    public const float ReplicaLifetime = 2.5f;

    public const float MaxSpin = 15f;

    /// <summary>
    /// The throw factor from the head's pitch as read back from its rotation (0..360, looking down positive): 3 when
    /// looking down 10° to 60°, 5 within 10° of level, 8 otherwise.
    /// </summary>
    public static int Factor(float pitch)
    {
        float a = pitch - 360f;
        if (a >= -350f && a <= -300f) return 3;
        if (a <= -350f || a > -10f) return 5;
        return 8;
    }

    /// <summary>Launch velocity before the thrower's own is added.</summary>
    public static Vector3 LaunchVelocity(Vector3 headForward, Vector3 headRight, int factor) =>
        headForward * (4f * factor) + headRight * 0.5f;

    public static Vector3 Spin(Vector3 headRight, int factor) => headRight * factor;

    /// <summary>Where the grenade leaves the hand: ahead of the head and a little to the left.</summary>
    public static Vector3 LaunchPosition(Vector3 headPosition, Vector3 headForward, Vector3 headRight) =>
        headPosition + 2f * headForward - 0.5f * headRight;

    /// <summary>The thrower's team picks the grenade model: entry 1 for "Red", entry 0 for every other team.</summary>
    public static int CatalogueEntry(string team) => team == "Red" ? 1 : 0;
}
