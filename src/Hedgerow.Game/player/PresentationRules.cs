using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Player;

/// <summary>How a remote soldier's floating label looks this half-second.</summary>
public readonly record struct LabelLook(bool Shown, float Alpha, bool NameShown, float Scale);

/// <summary>Which of the three body models shows, and whether level 0 just came back.</summary>
public readonly record struct LodChoice(bool Level0, bool Level1, bool Level2);

/// <summary>The first-person HUD root's state: opacity, usable, blocking touches.</summary>
public readonly record struct HudRootLook(float Alpha, bool Interactable, bool BlocksRaycasts);

/// <summary>
/// The soldier's presentation rules that need no scene: labels, levels of detail, animator parameters, stance
/// heights, HUD values, footsteps and the overview camera's targets. The soldier's presentation file puts the
/// answers on its renderers, animators and HUD elements.
/// </summary>
public static class PresentationRules
{
    /// <summary>Soldiers this close to the camera show their label without being spotted.</summary>
    public const float LabelProximity = 50f;

    /// <summary>The name under a label shows only this close.</summary>
    public const float NameDistance = 10f;

    /// <summary>Labels beyond this distance are drawn five times larger so they stay readable.</summary>
    public const float LabelScaleDistance = 200f;

    public const float NearLabelScale = 0.01f;
    public const float FarLabelScale = 0.05f;
    public const float ExposedLabelAlpha = 0.8f;

    /// <summary>Footsteps, ground tests and body animation details only matter this close to the camera.</summary>
    public const float FootstepDistance = 35f;

    /// <summary>Spotting: a ray hit this close lowers the owner's own weapon (a wall in front of the muzzle).</summary>
    public const float WallTooClose = 2f;
    public const float SpottedSeconds = 5f;
    public const float WeaponLoweredSeconds = 0.5f;
    public const float SpottingRange = 5000f;

    public const float StandingHead = 1.7f, CrouchingHead = 1.2f, ProneHead = 0.5f;

    public const float MinVignette = 0.3f;

    /// <summary>
    /// The exposure a remote copy gets from the half-second step: 1 when a local soldier exists, the copy is at
    /// a distance (or on another team) and within <see cref="LabelProximity"/>; forced to 0 for the dead.
    /// </summary>
    public static float ExposeTimer(float exposeTimer, bool hasLocalSoldier, bool otherTeamThanLocal, float distance, int health)
    {
        if (hasLocalSoldier && (otherTeamThanLocal || distance != 0f) && distance < LabelProximity) exposeTimer = 1f;
        if (health <= 0) exposeTimer = 0f;
        return exposeTimer;
    }

    /// <summary>The label of a copy with that exposure at that distance from the camera.</summary>
    public static LabelLook Label(float exposeTimer, float distance)
    {
        if (exposeTimer <= 0f) return new LabelLook(false, 0f, false, NearLabelScale);
        return new LabelLook(true, ExposedLabelAlpha, distance < NameDistance,
            distance < LabelScaleDistance ? NearLabelScale : FarLabelScale);
    }

    /// <summary>The point levels of detail are measured from: well ahead of the camera, further when zoomed in.</summary>
    public static Vector3 LodReference(Vector3 cameraPosition, Vector3 cameraForward, float fieldOfView) =>
        cameraPosition + cameraForward * (fieldOfView < 50f ? 45f : 25f);

    /// <summary>The body model for distance <paramref name="distance"/> from the reference at graphics level <paramref name="graphics"/>.</summary>
    public static LodChoice Lod(float distance, int graphics)
    {
        int g = Math.Clamp(graphics, 1, 3);
        if (distance > 300f * g) return new LodChoice(false, false, true);
        if (distance > 50f * g) return new LodChoice(false, true, false);
        return new LodChoice(true, false, false);
    }

    /// <summary>The stand-in models' pose by stance: position (0, e, 0), Euler (d, 0, 0), scale (0.5, f, 0.5).</summary>
    public static (Vector3 Position, Vector3 Euler, Vector3 Scale) LodPose(int crouch) => crouch switch
    {
        2 => (new Vector3(0f, 0.25f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0.5f, 2f, 0.5f)),
        1 => (new Vector3(0f, 0.75f, 0f), Vector3.Zero, new Vector3(0.5f, 1.5f, 0.5f)),
        _ => (new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(0.5f, 2f, 0.5f)),
    };

    /// <summary>"InputX" and "InputY": velocity in the soldier's frame, per walking speed when standing.</summary>
    public static Vector2 MoveInput(Vector3 localVelocity, float playerSpeed, int crouch)
    {
        float divisor = crouch == 0 && playerSpeed != 0f ? playerSpeed : 1f;
        return new Vector2(Mathf.Clamp(localVelocity.X / divisor, -1f, 1f), Mathf.Clamp(localVelocity.Z / divisor, -1f, 1f));
    }

    /// <summary>"Speed": the playback rate of the walk, never below half.</summary>
    public static float SpeedParameter(float speed, float playerSpeed) =>
        Mathf.Clamp(playerSpeed != 0f ? speed / playerSpeed : 1f, 0.5f, 1f);

    /// <summary>"AimUp": 1 crouching; otherwise the upward angle of the head over 170 (pitch read in 0..360).</summary>
    public static float AimUp(int crouch, float headLocalPitch)
    {
        if (crouch == 1) return 1f;
        return headLocalPitch > 90f ? (headLocalPitch - 360f) / -170f : 0f;
    }

    public const string SprintRifle = "Sprint_Rifle", SprintPistol = "Sprint_Pistol", Crouch = "Crouch", Prone = "Prone",
        MovementDiagonal = "Movement_Diagonal";

    /// <summary>
    /// The body's base state. Running needs the class of the weapon in hand; running with none in hand keeps the
    /// stance's own state, so the legs still move.
    /// </summary>
    public static string BaseState(bool running, bool? rifleInHand, int crouch)
    {
        if (running && rifleInHand is { } rifle) return rifle ? SprintRifle : SprintPistol;
        return crouch switch { 1 => Crouch, 2 => Prone, _ => MovementDiagonal };
    }

    /// <summary>Weights of the rifle (1) and sidearm (2) upper-body layers.</summary>
    public static (float Rifle, float Sidearm) HoldingWeights(bool? rifleInHand, bool running, int crouch)
    {
        if (rifleInHand is not { } rifle || running || crouch == 2) return (0f, 0f);
        return rifle ? (1f, 0f) : (0f, 1f);
    }

    /// <summary>Height of the head above the feet by stance.</summary>
    public static float HeadHeight(int crouch) => crouch switch { 1 => CrouchingHead, 2 => ProneHead, _ => StandingHead };

    /// <summary>The chest's rotation that leans the upper body with the aim; pitch in −180..180.</summary>
    public static Vector3 ChestEuler(float pitch180, float yaw, float roll, int crouch) =>
        new(crouch == 1 ? (pitch180 + 67.5f) / 1.5f : pitch180 / 1.5f, yaw, roll);

    /// <summary>The chest leans only on a living, fully drawn body that is neither running nor prone.</summary>
    public static bool ChestLeans(int health, bool level0Shown, bool running, int crouch) =>
        health > 0 && level0Shown && !running && crouch != 2;

    // ---- HUD ----

    public static HudRootLook HudRoot(bool deployed, bool scoresShown, float hudOpacity) =>
        deployed && !scoresShown ? new HudRootLook(hudOpacity, true, true) : new HudRootLook(0f, false, false);

    public static bool CrosshairShown(bool showCrosshair, bool aiming, bool scoresShown, int health) =>
        showCrosshair && !aiming && !scoresShown && health > 0;

    /// <summary>Catalogue crosshair 0 (open) while running, empty-handed or exposed; 1 (tight) otherwise.</summary>
    public static int CrosshairTexture(bool running, int currentWeaponId, bool exposed) =>
        running || currentWeaponId == -1 || exposed ? 0 : 1;

    /// <summary>The fire button fills back up as the weapon's cool-down runs out.</summary>
    public static float FireButtonFill(float fireCoolDown, float fireRate) => 1f - fireCoolDown * fireRate;

    public static float HealthFill(int health) => health / 100f;

    public static string HealthText(int health) => "+ " + health.ToString(CultureInfo.InvariantCulture);

    /// <summary>The vignette's target opacity and the rate it moves at, per second.</summary>
    public static (float Target, float Rate) Vignette(float healthFill, bool deployed, float returnCombatTimer)
    {
        float target = deployed ? Mathf.Clamp(1f - healthFill, MinVignette, 1f) : MinVignette;
        return returnCombatTimer < 10f ? (1f, 0.5f) : (target, 0.1f);
    }

    /// <summary>
    /// The hit indicator's roll: α is the angle between the view and the direction to the shooter; a shooter
    /// more than 90° from the view's right is on the left, where the roll goes the other way round.
    /// </summary>
    public static float HitIndicatorRoll(Vector3 viewForward, Vector3 viewRight, Vector3 toShooter)
    {
        float alpha = Rotations.Angle(viewForward, toShooter);
        return Rotations.Angle(viewRight, toShooter) > 90f ? -(360f - alpha) : -alpha;
    }

    // ---- footsteps ----

    /// <summary>Seconds to the next footstep at speed <paramref name="speed"/>; null when standing still.</summary>
    public static float? FootstepInterval(float speed)
    {
        float v = Mathf.Clamp(speed, 0f, 10f);
        if (v <= 0.1f) return null;
        return Mathf.Clamp((15f - v) * 0.05f, 0.2f, 3f);
    }

    // ---- the overview camera ----

    /// <summary>
    /// The death camera: with a known shooter, 5 behind the soldier on the line from the shooter and 2 up,
    /// looking toward the shooter; without one, 5 up and 5 behind the soldier, looking down at it.
    /// </summary>
    public static (Vector3 Position, Vector3 Euler) DeathCamera(Vector3 soldier, Vector3 soldierForward, Vector3? shooter,
        Vector3 cameraNow)
    {
        if (shooter is { } s && (s - soldier).LengthSquared() > 1e-6f)
        {
            Vector3 toShooter = Vector3.Normalize(s - soldier);
            return (soldier - toShooter * 5f + new Vector3(0f, 2f, 0f), Rotations.ToEuler(Rotations.LookRotation(toShooter)));
        }
        Vector3 position = soldier + new Vector3(0f, 5f, 0f) - soldierForward * 5f;
        Vector3 look = soldier + new Vector3(0f, 2f, 0f) - cameraNow;
        Vector3 euler = look.LengthSquared() > 1e-6f ? Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(look))) : Vector3.Zero;
        return (position, euler);
    }

    /// <summary>The overview camera zooms to 50° and flies three times faster while deploying or just dead.</summary>
    public static (float Fov, float PositionRate) SceneCameraPace(bool deploying, float respawnTimer, float catalogueFov) =>
        deploying || respawnTimer > 1f ? (50f, 3f) : (catalogueFov, 1f);
}
