namespace Hedgerow.Game.Combat;

/// <summary>What a bullet's contact turns into on this peer, besides damage.</summary>
public enum ImpactEffect
{
    None,
    Default,
    Blood,
}

/// <summary>
/// The rules a bullet lives by: its name tells whose it is, near misses crack once, effects appear only close to
/// this peer's own soldier, and a bullet that strikes a surface sometimes skips on.
/// </summary>
public static class BulletRules
{
    /// <summary>Every bullet's object name starts with this, followed by its shooter's object name.</summary>
    public const string NamePrefix = "Bullet:";

    public const string SoldierWord = "Player";
    public const string BotWord = "NPC";

    public const float MaxAge = 5f;

    /// <summary>Within this distance of this peer's soldier the bullet sweeps its full width.</summary>
    public const float PrecisionDistance = 50f;

    /// <summary>The shooter's own bullets hit with a wider body than replayed copies.</summary>
    public const float ShooterRadius = 0.5f;

    public const float NearMissDistance = 10f;

    /// <summary>A bullet just fired next to its shooter's head is not a near miss.</summary>
    public const float NearMissGrace = 0.02f;

    public const float EffectDistance = 100f;
    public const float DirtNoiseDistance = 30f;

    /// <summary>Impulse given along the bullet's flight to a body it strikes.</summary>
    public const float PushImpulse = 20f;

    /// <summary>How far off the surface an impact effect sits.</summary>
    public const float EffectLift = 0.02f;

    public const float EffectLifetime = 5f;
    public const float NoiseLifetime = 3f;

    public const float MaxRicochetDelay = 0.25f;

    public static string Name(string shooterObjectName) => NamePrefix + shooterObjectName;

    /// <summary>The shooter's object name: the bullet's name without its first seven characters ("" when shorter).</summary>
    public static string ShooterName(string bulletName) =>
        bulletName.Length > NamePrefix.Length ? bulletName[NamePrefix.Length..] : "";

    public static bool IsSoldiers(string bulletName) => bulletName.Contains(SoldierWord, StringComparison.Ordinal);

    public static bool IsBots(string bulletName) => bulletName.Contains(BotWord, StringComparison.Ordinal);

    /// <summary>The crack of a near miss: once per bullet, never in its first moments, only close to this peer's soldier.</summary>
    public static bool IsNearMiss(bool alreadyCracked, float distance, float age) =>
        !alreadyCracked && distance < NearMissDistance && age > NearMissGrace;

    /// <summary>Screen-edge darkening of a near miss: stronger the closer it passed.</summary>
    public static float NearMissVignette(float distance) => 1f - distance / NearMissDistance;

    public static bool NeedsPrecision(float distance) => distance < PrecisionDistance;

    /// <summary>Rate at which the shooter's own tracer widens: slower through a strong scope.</summary>
    public static float TracerGrowth(bool aimingThroughStrongOptic) => aimingThroughStrongOptic ? 2f : 5f;

    /// <summary>
    /// The effect of a contact on this peer: none when far from its soldier unless it is its own hit or a body was
    /// struck; blood on soldiers and bots, the default puff elsewhere.
    /// </summary>
    public static ImpactEffect Effect(bool ownHit, float distance, string rootTag)
    {
        bool body = rootTag is "Player" or "NPC" or "RemotePlayer";
        if (!ownHit && !(distance < EffectDistance) && rootTag is not ("RemotePlayer" or "NPC")) return ImpactEffect.None;
        return body ? ImpactEffect.Blood : ImpactEffect.Default;
    }

    /// <summary>A surface hit near this peer's soldier makes the dirt noise.</summary>
    public static bool MakesDirtNoise(ImpactEffect effect, float distance) =>
        effect == ImpactEffect.Default && distance < DirtNoiseDistance;

    /// <summary>One surface hit in ten (a draw of 0..9 equal to 5) skips on; a body hit never does.</summary>
    public static bool Ricochets(bool bodyHit, int draw) => !bodyHit && draw == 5;
}
