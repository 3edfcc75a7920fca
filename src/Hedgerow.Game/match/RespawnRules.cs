using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>A place a soldier can deploy at: a position and the Euler angles to face.</summary>
public readonly record struct RespawnPoint(Vector3 Position, Vector3 EulerAngles);

/// <summary>A start point of the scene and the name of the object it sits under ("Red" or "Blue").</summary>
public readonly record struct StartPoint(RespawnPoint Point, string ParentName);

/// <summary>A conquest flag as a possible respawn point.</summary>
public readonly record struct FlagPoint(RespawnPoint Point, float Fill);

/// <summary>What the deploy button does when pressed.</summary>
public enum DeployPress
{
    Nothing,
    SuggestFirst,
    Deploy,
}

/// <summary>Choosing where to deploy, the deploy banner and button, and the placement of world markers on screen.</summary>
public static class RespawnRules
{
    public const float DeathWaitSeconds = 8f;
    public const float SpawnSpread = 5f;
    public const float MarkerParkAngle = 45f;
    public const float MarkerParkX = -500f;
    public const string DeployingCaption = MatchTexts.Deploying;

    /// <summary>
    /// In a conquest a random flag the team holds outright; failing that (and in a team match) a random start
    /// point under the team's own parent; null when there is neither, and the previous choice stays.
    /// </summary>
    public static RespawnPoint? Suggest(GameManager.MatchType matchType, string? team, ReadOnlySpan<FlagPoint> flags,
        ReadOnlySpan<StartPoint> startPoints, GameRandom random)
    {
        if (matchType == GameManager.MatchType.conquest)
        {
            int held = 0;
            foreach (FlagPoint flag in flags)
                if (FlagRules.IsRespawnPointFor(flag.Fill, team)) held++;
            if (held > 0)
            {
                int pick = random.Range(0, held);
                foreach (FlagPoint flag in flags)
                    if (FlagRules.IsRespawnPointFor(flag.Fill, team) && pick-- == 0) return flag.Point;
            }
        }
        int own = 0;
        foreach (StartPoint start in startPoints)
            if (start.ParentName == team) own++;
        if (own == 0) return null;
        int choice = random.Range(0, own);
        foreach (StartPoint start in startPoints)
            if (start.ParentName == team && choice-- == 0) return start.Point;
        return null;
    }

    /// <summary>A flag marker press selects the flag only once the wait is over, the banner fully shown and the flag the team's.</summary>
    public static bool CanPickFlag(float respawnTimer, float bannerAlpha, float fill, string? team) =>
        respawnTimer <= 0f && bannerAlpha >= 1f && FlagRules.IsRespawnPointFor(fill, team);

    /// <summary>
    /// The deploy button: nothing while waiting; with nothing chosen it only suggests a point; otherwise it deploys.
    /// </summary>
    public static DeployPress PressDeploy(bool hasLocalPlayer, float respawnTimer, Vector3 chosenSpawnPos)
    {
        if (!hasLocalPlayer || respawnTimer > 0f) return DeployPress.Nothing;
        return chosenSpawnPos == Vector3.Zero ? DeployPress.SuggestFirst : DeployPress.Deploy;
    }

    /// <summary>The chosen point with a small random offset on the ground plane, so soldiers do not stack.</summary>
    public static Vector3 SpreadSpawn(Vector3 chosen, GameRandom random) =>
        chosen + new Vector3(random.Range(-SpawnSpread, SpawnSpread), 0f, random.Range(-SpawnSpread, SpawnSpread));

    /// <summary>The deploy button fills over the 8 s wait.</summary>
    public static float DeployButtonFill(float respawnTimer) =>
        Mathf.Clamp((DeathWaitSeconds - respawnTimer) * 0.125f, 0f, 1f);

    /// <summary>The deploy banner is hidden unless the soldier waits, with a team, to be put down, during the match.</summary>
    public static bool BannerHidden(bool ready, bool showResult, string? team, Vector3 spawnPos, bool scoreboardOpen) =>
        ready || showResult || team == TeamNames.Lobby || spawnPos != Vector3.Zero || scoreboardOpen;

    /// <summary>
    /// The killed-by line: empty without an attacker, "击倒者\nBOT" for a bot, and "被杀\n   " with the player's
    /// shown name for a soldier; null when that soldier is no longer known (the line stays as it was).
    /// </summary>
    public static string? KilledByText(string? attackerObjectName, Func<string, string?> shownNameOf, Language language) =>
        KilledByText(attackerObjectName, attackerObjectName is null ? null : shownNameOf(attackerObjectName), language);

    /// <summary>The same line with the attacking soldier's shown name already looked up (null when unknown).</summary>
    public static string? KilledByText(string? attackerObjectName, string? attackerShownName, Language language)
    {
        if (attackerObjectName is null) return "";
        if (!attackerObjectName.Contains("Player", StringComparison.Ordinal)) return MatchTexts.KilledByBot.In(language);
        return attackerShownName is null ? null : MatchTexts.KilledByPlayer.In(language) + attackerShownName;
    }

    /// <summary>
    /// Where a world marker goes on screen. A point more than 45° off the view is parked beyond the left edge at
    /// the same (clamped) height; otherwise the camera's projection is used as it is.
    /// </summary>
    public static Vector3 MarkerScreenPoint(Vector3 cameraPosition, Vector3 cameraForward, Vector3 worldPos,
        Vector3 projected, float screenHeight)
    {
        if (Rotations.Angle(cameraForward, worldPos - cameraPosition) > MarkerParkAngle)
            return new Vector3(MarkerParkX, Mathf.Clamp(projected.Y, 0f, screenHeight), 0f);
        return projected;
    }
}
