using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Bots;

/// <summary>
/// The bots' decisions as plain functions of their inputs, so that every rule can be checked without a scene:
/// team top-up, spawn points, the movement wish, stances, the shot cadence, the grenade throw, the stall watch,
/// the levels of detail and the small presentation formulas. Random draws come from the caller's generator.
/// </summary>
public static class NpcRules
{
    public const string BotIdPrefix = "NPC";
    public const string MaxNpcKey = "MaxNpc";
    public const int DefaultMaxNpcs = 32;

    /// <summary>The check that tops the teams up: first after 1 s, then this often.</summary>
    public const float CheckFirstDelay = 1f, CheckPeriod = 0.01f;

    /// <summary>The host's search for enemies: first after 1 s, then every 5 s.</summary>
    public const float FindFirstDelay = 1f, FindPeriod = 5f;

    /// <summary>A bot this far above or below the origin has left the world and dies.</summary>
    public const float WorldHeightLimit = 500f;

    /// <summary>Height above a spawn point from which the occupied test looks down.</summary>
    public const float OccupiedRayHeight = 10f;

    /// <summary>Removal of a dead bot on the host: the death sequence's 0.01 + 2 + 3 s.</summary>
    public const float DeathStartDelay = 0.01f, DeathPoseTime = 2f, DeathRemovalWait = 3f;

    public const float SpeedOfSound = 343f;

    public const int Standing = 0, Crouched = 1, Prone = 2;

    public static string BotId(uint netId) => BotIdPrefix + netId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- manager ----

    /// <summary>
    /// The team that receives the next bot: the smaller one; on a tie the team chosen last keeps the turn, so
    /// that a balanced match does not always favour one side.
    /// </summary>
    public static string ChooseTeam(int red, int blue, string current) =>
        blue < red ? TeamNames.Blue : red < blue ? TeamNames.Red : current;

    /// <summary>One more bot is wanted while bots + soldiers stay below the target total.</summary>
    public static bool WantsAnotherBot(int bots, int soldiers, int maxNpcs) => bots < maxNpcs - soldiers;

    /// <summary>Only a flag that is wholly a team's (exactly −1 Red, exactly +1 Blue) is a spawn point of that team.</summary>
    public static bool FlagHeldBy(float fill, string team) =>
        team == TeamNames.Red ? fill == -1f : team == TeamNames.Blue && fill == 1f;

    /// <summary>The root tags that make a spawn point occupied.</summary>
    public static bool OccupiesSpawnPoint(string tag) => tag is "Player" or "RemotePlayer" or "NPC";

    // ---- thinking on the host ----

    /// <summary>
    /// The movement wish at one search for enemies. With a target and no recent stall the wish grows toward the
    /// target (2 or 3 per search) with a sideways drift of −4 to 3; without a target, or during a stall, the bot
    /// wanders with a fresh random flat wish that keeps its vertical speed. The result is limited by stance.
    /// </summary>
    public static Vector3 MovementWish(GameRandom random, Vector3 current, bool hasTarget, float stuckTimer,
        Vector3 toTarget, Vector3 right, float verticalSpeed, int crouch)
    {
        Vector3 wish;
        if (hasTarget && stuckTimer >= 0f)
        {
            int k = random.Range(2, 4);
            int m = random.Range(-4, 4);
            wish = current + toTarget.NormalizedOrZero() * k + right * m;
        }
        else
        {
            int a = random.Range(-4, 4);
            int b = random.Range(-4, 4);
            wish = new Vector3(a, verticalSpeed, b);
        }
        return VectorMath.ClampMagnitude(wish, WishLimit(crouch));
    }

    /// <summary>Longest movement wish: 2 prone, 4 crouched, 8 standing.</summary>
    public static float WishLimit(int crouch) => crouch switch
    {
        Prone => 2f,
        Crouched => 4f,
        _ => 8f,
    };

    /// <summary>
    /// Stance at a search: within half the range and with the stance timer run out, a random stance held for 5 to
    /// 30 s; beyond half the range the bot stands; exactly at half the range nothing changes.
    /// </summary>
    public static (int Crouch, float CrouchTimer) ChooseStance(GameRandom random, float distance, float shootRange,
        int crouch, float crouchTimer)
    {
        float half = shootRange / 2f;
        if (distance < half && crouchTimer < 0f) return (random.Range(0, 3), random.Range(5f, 30f));
        if (distance > half) return (Standing, crouchTimer);
        return (crouch, crouchTimer);
    }

    /// <summary>
    /// The multiplier of the long-range wait: the number of bots modulo 10, at least 1. So 10, 20 or 30 bots
    /// wait 1 to 5 s and 19 bots 9 to 45 s.
    /// </summary>
    public static int LongWaitFactor(int botCount) => Mathf.Clamp(botCount % 10, 1, 100);

    /// <summary>Seconds to the next shot decision: 0.5 to 2 close in, else 1 to 5 times the long-wait factor.</summary>
    public static float NextWait(GameRandom random, float distance, float shootRange, int botCount) =>
        distance < shootRange / 4f ? random.Range(0.5f, 2f) : random.Range(1f, 5f) * LongWaitFactor(botCount);

    /// <summary>A close enemy cuts a long wait short: within a quarter of the range any wait above 3 s becomes 2 s.</summary>
    public static float ShortenWait(float fireRate, float distance, float shootRange) =>
        distance < shootRange / 4f && fireRate > 3f ? 2f : fireRate;

    /// <summary>Whether a bot whose wait has run out may act this frame.</summary>
    public static bool MayAct(Vector3 toTarget, bool canShoot, float distance, float shootRange) =>
        toTarget != Vector3.Zero && canShoot && distance < shootRange;

    /// <summary>The grenade goes when one in ten comes up (a 5 from 0..9) and the enemy is within half the range.</summary>
    public static bool ThrowsGrenade(int grenadeState, int roll, float distance, float shootRange) =>
        grenadeState == 0 && roll == 5 && distance < shootRange / 2f;

    /// <summary>The shot direction: the way to the target plus a spread of up to 0.01 on each axis.</summary>
    public static Vector3 ShotDirection(GameRandom random, Vector3 toTarget) =>
        toTarget.NormalizedOrZero() + 0.01f * new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));

    /// <summary>Where the line of fire is tested: from the weapon to 1.5 above the target, stopping 2 short.</summary>
    public static (Vector3 Direction, float Length) LineOfFire(Vector3 weaponCam, Vector3 targetPosition)
    {
        Vector3 aim = targetPosition + new Vector3(0f, 1.5f, 0f) - weaponCam;
        return (aim.NormalizedOrZero(), aim.Length() - 2f);
    }

    /// <summary>A bot sprints (and stands) while it moves faster than 4 toward an enemy beyond its range.</summary>
    public static bool IsRunning(float speed, float toTargetLength, float shootRange) => speed > 4f && toTargetLength > shootRange;

    /// <summary>
    /// Throw strength from the aim pitch (0 to 360, growing downward): 3 when aiming 10° to 60° down, 5 within
    /// 10° of level, 8 otherwise.
    /// </summary>
    public static float ThrowFactor(float pitch)
    {
        float a = pitch - 360f;
        if (a >= -350f && a <= -300f) return 3f;
        if (a < -350f || a > -10f) return 5f;
        return 8f;
    }

    /// <summary>
    /// The stall watch, each physics step: nearly still (below 1 unit/s) counts up, and after 2 s the timer turns
    /// negative by 3 to 6 s, during which the bot wanders; moving, the timer returns toward 0.
    /// </summary>
    public static float StepStall(GameRandom random, float stuckTimer, float speed, float dt)
    {
        if (speed < 1f)
        {
            stuckTimer += dt;
            if (stuckTimer > 2f) stuckTimer = -random.Range(3, 7);
            return stuckTimer;
        }
        return Mathf.MoveTowards(stuckTimer, 0f, dt);
    }

    /// <summary>
    /// The highest ledge a bot steps up on: a kerb, a doorstep, a building's plinth. A knee-high crate or a wall
    /// is not climbed; the stall watch walks the bot round it.
    /// </summary>
    public const float MaxStepUp = 0.2f;

    /// <summary>Height above the feet that must be clear ahead for a step up: a bot does not climb into a wall.</summary>
    public const float StepHeadroom = 1.2f;

    /// <summary>Fastest a bot rises when it steps up.</summary>
    public const float MaxStepUpSpeed = 2.5f;

    /// <summary>
    /// The vertical speed of a bot stepping up on a ledge <paramref name="rise"/> above its feet: enough to reach the
    /// top within the step, at most <see cref="MaxStepUpSpeed"/>, never slower than it already rises. A ledge of a
    /// couple of centimetres or less is left to the body's own contact, and one above <see cref="MaxStepUp"/> to the
    /// stall watch.
    /// </summary>
    public static float StepUpSpeed(float vertical, float rise, float dt)
    {
        if (rise <= 0.02f || rise > MaxStepUp || dt <= 0f) return vertical;
        return MathF.Max(vertical, MathF.Min(rise / dt, MaxStepUpSpeed));
    }

    /// <summary>
    /// Share of the speed it wants below which a bot looks for a wall to slide along: ground friction alone keeps
    /// it above this, a wall it grips takes it well below.
    /// </summary>
    public const float SlideWhenBelow = 0.8f;

    /// <summary>How far from a loose body's origin a bot that touched it still slides along it (the vehicle is 4.7 long).</summary>
    public const float LooseBodyReach = 5f;

    /// <summary>
    /// Height above the feet of the wall probe: just over the highest kerb the bot steps up on, so that whatever
    /// stops it and is any higher, such as a plinth standing proud on the low side of a slope, is slid along like a
    /// wall rather than pushed against for good; and under a windowsill.
    /// </summary>
    public const float SlideProbeHeight = MaxStepUp + 0.005f;

    /// <summary>Height above the feet of the second wall probe, for what stands clear of the ground: over a cart's bed or under a vehicle's hull.</summary>
    public const float SlideChestHeight = 1f;

    /// <summary>How far out to the sides of the body the outer wall probes start, as a share of its radius.</summary>
    public const float SlideProbeSpread = 0.9f;

    /// <summary>How close a wall must come before the bot slides along it rather than into it.</summary>
    public const float WallSkin = 0.05f;

    /// <summary>Steepest upward (or overhanging) lean of a surface's normal that still counts as a wall.</summary>
    public const float WallNormalMaxY = 0.5f;

    /// <summary>A surface steeper than 60° is a wall; anything flatter is ground the body walks over.</summary>
    public static bool IsWall(Vector3 normal) => MathF.Abs(normal.Y) < WallNormalMaxY && HorizontalNormal(normal) != Vector3.Zero;

    /// <summary>Whether a horizontal wish runs into a surface of this normal.</summary>
    public static bool PushesInto(Vector3 wish, Vector3 normal)
    {
        Vector3 n = HorizontalNormal(normal);
        return wish.X * n.X + wish.Z * n.Z < 0f;
    }

    /// <summary>
    /// The wish with its part into a wall removed: what runs along the wall is kept as it is (never sped up), the
    /// vertical part untouched, and a wish away from the wall or a surface that is no wall changes nothing.
    /// </summary>
    public static Vector3 SlideAlong(Vector3 wish, Vector3 normal)
    {
        if (!IsWall(normal)) return wish;
        Vector3 n = HorizontalNormal(normal);
        float into = wish.X * n.X + wish.Z * n.Z;
        return into < 0f ? wish - n * into : wish;
    }

    /// <summary>
    /// Whether a wall met at <paramref name="secondPoint"/>, after sliding off the first, can close an inside corner
    /// with it: it stands in front of the first wall's face, on the body's side. A face met level with that face or
    /// behind it is the far side of an edge the body is pressed against diagonally, and holds nothing.
    /// </summary>
    public static bool IsInsideCorner(Vector3 firstPoint, Vector3 firstNormal, Vector3 secondPoint)
    {
        Vector3 n = HorizontalNormal(firstNormal);
        Vector3 d = secondPoint - firstPoint;
        return d.X * n.X + d.Z * n.Z > CornerTolerance;
    }

    /// <summary>
    /// What a body leans on when the end of a wall or the edge of a block stands off to one side of it, at the
    /// outer wall probe (the middle one clear): the edge pushes back against the wish and out from that side, so
    /// sliding along it turns the body round the edge instead of stopping it.
    /// </summary>
    public static Vector3 EdgeNormal(Vector3 ahead, Vector3 towardEdge)
    {
        float across = SlideProbeSpread;
        float back = MathF.Sqrt(1f - across * across);
        return Vector3.Normalize(-ahead * back - towardEdge * across).WithY(0f);
    }

    /// <summary>How far the body's centre stands out from the plane of a wall face met at <paramref name="point"/>, measured flat.</summary>
    public static float StandOff(Vector3 center, Vector3 point, Vector3 normal)
    {
        Vector3 n = HorizontalNormal(normal);
        return (center.X - point.X) * n.X + (center.Z - point.Z) * n.Z;
    }

    /// <summary>How far in front of the first wall's face a second one must be met to close a corner with it.</summary>
    public const float CornerTolerance = 0.01f;

    private static Vector3 HorizontalNormal(Vector3 normal)
    {
        float length = MathF.Sqrt(normal.X * normal.X + normal.Z * normal.Z);
        return length < 1e-4f ? Vector3.Zero : new Vector3(normal.X / length, 0f, normal.Z / length);
    }

    /// <summary>Whether a bot has left the world (|y| beyond 500).</summary>
    public static bool HasFallenOut(float y) => MathF.Abs(y) > WorldHeightLimit;

    // ---- following on the other peers ----

    /// <summary>The velocity a client's copy steers toward: proportional to the error, plus a unit push.</summary>
    public static Vector3 FollowVelocity(Vector3 error) => 1.5f * error + error.NormalizedOrZero();

    /// <summary>A copy further than 20 from the synced position is put there at once.</summary>
    public static bool SnapsToSync(Vector3 error) => error.Length() > 20f;

    /// <summary>Whether the host sends a new pose: moved more than 0.1 or turned more than 5° since the last.</summary>
    public static bool PoseChanged(Vector3 position, Vector3 lastPosition, float yaw, float lastYaw) =>
        Vector3.Distance(position, lastPosition) > 0.1f || MathF.Abs(Mathf.DeltaAngle(yaw, lastYaw)) > 5f;

    // ---- presentation ----

    /// <summary>Detail level: 2 beyond 300g, 1 beyond 50g, else 0, with g the graphics amount clamped to 1..3.</summary>
    public static int LodLevel(float distance, int graphicsAmount)
    {
        int g = Mathf.Clamp(graphicsAmount, 1, 3);
        if (distance > 300f * g) return 2;
        if (distance > 50f * g) return 1;
        return 0;
    }

    /// <summary>The point detail is measured from: ahead of the camera, further when zoomed (field of view below 60°).</summary>
    public static Vector3 LodReference(Vector3 cameraPosition, Vector3 cameraForward, float fieldOfView) =>
        cameraPosition + cameraForward * (fieldOfView < 60f ? 50f : 25f);

    /// <summary>The simple proxy's local pose for a stance.</summary>
    public static (Vector3 Position, Vector3 Euler, Vector3 Scale) ProxyPose(int crouch) => crouch switch
    {
        Prone => (new Vector3(0f, 0.25f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0.5f, 2f, 0.5f)),
        Crouched => (new Vector3(0f, 0.75f, 0f), Vector3.Zero, new Vector3(0.5f, 1.5f, 0.5f)),
        _ => (new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(0.5f, 2f, 0.5f)),
    };

    /// <summary>
    /// Bots within 50 of the camera show their label, but a team-mate exactly at the camera (the distance not
    /// yet measured) does not.
    /// </summary>
    public static bool ExposedNearby(bool enemyOfLocal, float cameraDistance) =>
        (enemyOfLocal || cameraDistance != 0f) && cameraDistance < 50f;

    public static float LabelScale(float cameraDistance) => cameraDistance < 200f ? 0.01f : 0.05f;

    /// <summary>Seconds between footsteps: quicker at speed, from 2 down to 0.3.</summary>
    public static float FootstepInterval(float speed) => Mathf.Clamp(1f - 0.125f * speed, 0.3f, 2f);

    /// <summary>The "AimUp" parameter: 1 crouched; aiming upward (world pitch above 90) a share of the local pitch; else 0.</summary>
    public static float AimUp(int crouch, float worldPitch, float localPitch)
    {
        if (crouch == Crouched) return 1f;
        return worldPitch > 90f ? (localPitch - 360f) / -170f : 0f;
    }

    /// <summary>The chest's pitch: the aim's world pitch with upward aims negative, lifted 67 when crouched, a third damped.</summary>
    public static float ChestPitch(float worldPitch, int crouch)
    {
        float x = worldPitch > 90f ? worldPitch - 360f : worldPitch;
        if (crouch == Crouched) x += 67f;
        return x / 1.5f;
    }

    /// <summary>Which layer of the gun's sound is heard at a distance: 0 close, 1 tail beyond 50, 2 distant beyond 300.</summary>
    public static int GunSoundLayer(float cameraDistance) => cameraDistance > 300f ? 2 : cameraDistance > 50f ? 1 : 0;

    /// <summary>The shot is heard after the sound has travelled, at most 10 s.</summary>
    public static float SoundDelay(float cameraDistance) => Mathf.Clamp(cameraDistance / SpeedOfSound, 0f, 10f);

    public static float GunSoundMaxDistance(float range) => Mathf.Clamp(range, 300f, 1000f);
}
