using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Match;

/// <summary>Which side gains at the conquest tick.</summary>
public enum TickGain
{
    None,
    Red,
    Blue,
}

/// <summary>A soldier or bot as the capture count sees it.</summary>
public readonly record struct CaptureSample(Vector3 Position, int Health, string? Team, bool IsLocalPlayer);

/// <summary>
/// Conquest flags: a capture state from −1 (Red holds) to +1 (Blue holds) that moves a tenth per second toward
/// the side with more living soldiers in range. Only exactly ±1 counts as held.
/// </summary>
public static class FlagRules
{
    public const float CaptureRadius = 50f;
    public const float FillPerSecond = 0.1f;
    public const float MarkerViewRange = 200f;
    public const float MarkerMinK = 0.5f;
    public const float MarkerMaxK = 0.8f;

    /// <summary>Strictly inside the capture radius: exactly 50 does not count.</summary>
    public static bool IsInRange(Vector3 soldier, Vector3 flag) => Vector3.Distance(soldier, flag) < CaptureRadius;

    /// <summary>
    /// One capture second. The state stays on whole tenths so that the ends and the middle are reached exactly:
    /// a neutral flag is taken in 10 steps and an enemy flag in 20, whatever the size of the majority.
    /// </summary>
    public static float Step(float fill, int blueCount, int redCount)
    {
        int tenths = (int)MathF.Round(fill * 10f);
        if (blueCount > redCount) tenths++;
        else if (redCount > blueCount) tenths--;
        else return fill;
        return Mathf.Clamp(tenths, -10, 10) / 10f;
    }

    /// <summary>
    /// One capture second of one flag: every living soldier and bot strictly within 50 units counts, for Blue
    /// when its team is "Blue" and for Red otherwise. <paramref name="localCaptureXp"/> tells whether this
    /// peer's own soldier stood in range of a flag neither side fully held (it earns the capture event).
    /// </summary>
    public static float CaptureSecond(Vector3 flag, float fill, ReadOnlySpan<CaptureSample> present, out bool localCaptureXp)
    {
        int blue = 0, red = 0;
        localCaptureXp = false;
        foreach (CaptureSample s in present)
        {
            if (s.Health <= 0 || !IsInRange(s.Position, flag)) continue;
            if (s.Team == TeamNames.Blue) blue++;
            else red++;
            if (s.IsLocalPlayer && GivesCaptureXp(fill)) localCaptureXp = true;
        }
        return Step(fill, blue, red);
    }

    public static bool IsHeldByRed(float fill) => fill == -1f;
    public static bool IsHeldByBlue(float fill) => fill == 1f;

    /// <summary>A fully held flag is a respawn point for the team that holds it.</summary>
    public static bool IsRespawnPointFor(float fill, string? team) =>
        team == TeamNames.Red ? IsHeldByRed(fill) : team == TeamNames.Blue && IsHeldByBlue(fill);

    /// <summary>Capture XP is given while neither side fully holds the flag.</summary>
    public static bool GivesCaptureXp(float fill) => MathF.Abs(fill) < 1f;

    /// <summary>The local soldier's chosen flag is no longer its team's: a new point must be suggested.</summary>
    public static bool ChosenFlagLost(string? localTeam, float fill) =>
        (localTeam == TeamNames.Red && fill != -1f) || (localTeam == TeamNames.Blue && fill != 1f);

    /// <summary>The conquest tick: the side holding more flags outright gains a point; flags in play count for nobody.</summary>
    public static TickGain ConquestTick(ReadOnlySpan<float> fills)
    {
        int red = 0, blue = 0;
        foreach (float fill in fills)
        {
            if (fill <= -1f) red++;
            else if (fill >= 1f) blue++;
        }
        return blue > red ? TickGain.Blue : red > blue ? TickGain.Red : TickGain.None;
    }

    /// <summary>
    /// The flag marker's scale and opacity. In the field both shrink with distance; on the overview camera the
    /// marker is larger and shows only while the soldier waits to deploy; while aiming it all but disappears
    /// (its scale is then left as it was, given as null).
    /// </summary>
    public static (float? Scale, float Alpha) MarkerLook(float cameraDistance, bool aiming, bool overviewCamera,
        bool waitingToDeploy)
    {
        float k = Mathf.Clamp(cameraDistance / MarkerViewRange, MarkerMinK, MarkerMaxK);
        if (aiming) return (null, 0.1f);
        if (overviewCamera) return (1.25f - k, waitingToDeploy ? 0.8f : 0f);
        return (1f - k, 1.2f - k);
    }

    /// <summary>The capture ring's target colour: the holder's colour dimmed, white exactly at 0.</summary>
    public static Color RingTarget(float fill, Color blueColor, Color redColor) =>
        fill > 0f ? blueColor * (1f / 1.8f) : fill < 0f ? redColor * (1f / 1.8f) : Color.White;

    /// <summary>The marker's base colour: the holder's colour when fully held, grey otherwise.</summary>
    public static Color BaseColor(float fill, Color blueColor, Color redColor) =>
        fill == 1f ? blueColor : fill == -1f ? redColor : new Color(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The capture ring fills toward |fill| at a tenth per second of game time.</summary>
    public static float RingFill(float current, float fill, float gameDelta) =>
        Mathf.MoveTowards(current, MathF.Abs(fill), 0.1f * gameDelta);
}
