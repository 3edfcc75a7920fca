using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Combat;

/// <summary>What a trigger pull does, decided before anything is spent.</summary>
public enum TriggerAction
{
    /// <summary>Blocked: reloading, cooling down, pulling out, running, or a holder transition.</summary>
    Nothing,
    /// <summary>The bolt is still open from the last shot: this pull only works it.</summary>
    CycleBolt,
    /// <summary>The magazine is empty: the pull asks for a reload instead.</summary>
    Reload,
    Fire,
}

/// <summary>Which clip of a shot's echo a listener hears.</summary>
public enum TailLayer
{
    Tail,
    Close,
    Distant,
}

/// <summary>
/// The arithmetic of a weapon's firing cycle, kept apart from the component so that it can be checked on its own:
/// cartridges, cool-down and heat, the spread and recoil of a shot, kick, and which echo a listener hears.
/// </summary>
public static class WeaponRules
{
    /// <summary>Speed of sound in metres per second, for every delay computed from a distance.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>A far-away sound is never held back longer than this.</summary>
    public const float MaxSoundDelay = 10f;

    /// <summary>Heat lost per second.</summary>
    public const float HeatDecay = 0.8f;

    /// <summary>Spread per unit of accuracy while aiming and from the hip.</summary>
    public const float AimedSpread = 0.002f;
    public const float HipSpread = 0.02f;

    /// <summary>Lift added to every shot along the camera's up direction.</summary>
    public const float ShotLift = 0.001f;

    /// <summary>Sideways drift of an aimed shot per unit of stick while the weapon leans with the joystick.</summary>
    public const float LeanDrift = 0.05f;

    /// <summary>Recoil stops climbing once the view would be this far up (pitch is negative looking up).</summary>
    public const float RecoilPitchLimit = -80f;

    /// <summary>Within this distance another soldier's echo is the near layer; from this one on, the distant clip.</summary>
    public const float CloseTailDistance = 50f;
    public const float DistantTailDistance = 300f;

    /// <summary>Magazine refill: the cartridges of both pools go back together, and the magazine takes what fits.</summary>
    public static (int Ammo, int Mag) Reload(int ammo, int mag, int magSize)
    {
        int total = ammo + mag;
        return total < magSize ? (total, 0) : (magSize, total - magSize);
    }

    /// <summary>Seconds between shots. A rate below 1 is treated as 1: a weapon must never lock up for good.</summary>
    public static float CoolDown(int fireRate) => 1f / Math.Max(1, fireRate);

    public static float StepCoolDown(float fireCoolDown, float deltaTime) => Mathf.MoveTowards(fireCoolDown, 0f, deltaTime);

    public static float StepHeat(float rateFired, float deltaTime) => Mathf.MoveTowards(rateFired, 0f, HeatDecay * deltaTime);

    public static float HeatAfterShot(float rateFired, int fireRate) => MathF.Min(rateFired + CoolDown(fireRate), 1f);

    /// <summary>The shooter's low layer fades as the barrel heats, and is held at half while reloading.</summary>
    public static float SubLayerVolume(bool isReloading, float rateFired) =>
        isReloading ? 0.5f : 1f - Mathf.Clamp01(rateFired);

    /// <summary>The order in which a trigger pull's conditions are checked.</summary>
    public static TriggerAction Decide(bool blocked, bool boltAction, bool doneBoltAction, int ammo)
    {
        if (blocked) return TriggerAction.Nothing;
        if (boltAction && !doneBoltAction) return TriggerAction.CycleBolt;
        if (ammo <= 0) return TriggerAction.Reload;
        return TriggerAction.Fire;
    }

    /// <summary>After a bolt-action shot: the bolt waits for the next pull while aiming with the manual bolt, else cycles at once.</summary>
    public static bool CyclesBoltAfterShot(bool boltAction, bool aiming, bool manualBoltAction) =>
        boltAction && !(aiming && manualBoltAction);

    /// <summary>Nothing to reload: an empty reserve, a reload under way, or a full magazine.</summary>
    public static bool CanReload(int ammo, int mag, int magSize, bool isReloading) =>
        mag != 0 && !isReloading && ammo != magSize;

    /// <summary>
    /// The sent direction of a shot: the aim normalised, then spread by <paramref name="random"/> (each component in
    /// −1..1) scaled by the accuracy, without normalising again; then the small lift and, while aiming with the
    /// joystick lean, the drift along the camera's right.
    /// </summary>
    public static Vector3 ShotDirection(Vector3 aim, float accuracy, bool aiming, Vector3 random, Vector3 cameraUp,
        Vector3 cameraRight, bool leanDrift, float inputX)
    {
        float s = aiming ? AimedSpread : HipSpread;
        var d = aim.NormalizedOrZero() + s * accuracy * random;
        d += ShotLift * cameraUp;
        if (aiming && leanDrift) d += LeanDrift * inputX * cameraRight;
        return d;
    }

    /// <summary>
    /// How much one shot lifts and twists the view (x pitch, y yaw) and widens the spread. <paramref name="yawStep"/>
    /// is the random whole number from −2 to 1 that makes the muzzle wander.
    /// </summary>
    public static (Vector2 Spring, float Accuracy) Recoil(bool aiming, int crouch, int fireRate, float springPitch, float lookPitch, int yawStep)
    {
        float a = aiming ? 0.9f : 1f;
        float c = crouch != 0 ? 0.8f : 1f;
        var spring = Vector2.Zero;
        if (springPitch + lookPitch > RecoilPitchLimit) spring.X = a * c * 15f / Mathf.Clamp(fireRate, 2, 999);
        spring.Y = a * c * 0.4f * yawStep;
        return (spring, 0.5f / Math.Max(1, fireRate));
    }

    /// <summary>First-person kick of one shot: the sideways part goes left, nowhere or right by <paramref name="side"/> 0, 1 or 2.</summary>
    public static Vector3 Kick(Vector3 forces, int side)
    {
        float x = side switch
        {
            0 => forces.X,
            1 => 0f,
            _ => -forces.X,
        };
        return new Vector3(x, forces.Y, forces.Z);
    }

    /// <summary>Camera shake of one shot.</summary>
    public static float CamShake(Vector3 forces) => forces.Z / 10f;

    /// <summary>Where a replayed shot starts: ahead of the shooter's view, a little low, lower still when crouched or prone.</summary>
    public static Vector3 ReplayedOrigin(Vector3 cameraPosition, Vector3 cameraForward, Vector3 cameraUp, int crouch) =>
        cameraPosition + 4f * cameraForward - 0.5f * cameraUp - 0.5f * crouch * Vector3.UnitY;

    /// <summary>How far the echo carries.</summary>
    public static float TailMaxDistance(int range) => Mathf.Clamp(range, 300f, 1000f);

    /// <summary>Delay of a sound that travels <paramref name="distance"/> metres.</summary>
    public static float SoundDelay(float distance) => Mathf.Clamp(distance / SpeedOfSound, 0f, MaxSoundDelay);

    /// <summary>
    /// The echo clip: the tail, or the near layer for someone else's shot within 50 m; from 300 m on always the
    /// distant clip.
    /// </summary>
    public static TailLayer Tail(bool shooterIsLocal, float localCamDist)
    {
        if (localCamDist >= DistantTailDistance) return TailLayer.Distant;
        if (!shooterIsLocal && localCamDist <= CloseTailDistance) return TailLayer.Close;
        return TailLayer.Tail;
    }

    /// <summary>
    /// The ammunition text: model, two blanks, the magazine count inside a size tag, "/" and the reserve, for
    /// example "Karsk  &lt;size=26&gt;5&lt;/size&gt;/40".
    /// </summary>
    public static string AmmoText(string model, int ammo, int mag) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{model}  <size=26>{ammo}</size>/{mag}");

    /// <summary>
    /// Launch velocity of a spent case in the weapon's frame: a in −2..1, b in −1..1, c in −1..0 make every case fly a
    /// little differently.
    /// </summary>
    public static Vector3 ShellVelocity(int a, int b, int c) => new(a + 3, b + 3, c + 1);
}
