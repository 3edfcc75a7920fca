using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Combat;

/// <summary>
/// The on-screen marker of a live grenade: seen within 100 m, fading and shrinking with distance, its arrow turned
/// toward the grenade, and parked at the bottom centre when the grenade is well off to the side or behind.
/// </summary>
public static class GrenadeMarkerRules
{
    public const float VisibleDistance = 100f;

    /// <summary>Beyond this angle off the view the marker parks at the bottom centre.</summary>
    public const float ParkAngle = 40f;

    /// <summary>Distance the marker keeps from the screen's sides and from its top and bottom.</summary>
    public const float SideMargin = 200f;
    public const float EdgeMargin = 70f;

    /// <summary>The marker follows its target by this share of the way per second.</summary>
    public const float FollowRate = 20f;

    /// <summary>The marker points at a spot this far below the grenade.</summary>
    public const float Drop = 2f;

    public static bool Visible(float distance) => !(distance > VisibleDistance);

    /// <summary>Both the marker's scale and its opacity.</summary>
    public static float Fade(float distance) => Mathf.Clamp01(1f - distance / VisibleDistance);

    /// <summary>
    /// Roll of the arrow in degrees, from the angle <paramref name="offForward"/> between the view and the grenade
    /// and the angle <paramref name="offRight"/> between the camera's right and the grenade.
    /// </summary>
    public static float ArrowRoll(float offForward, float offRight) =>
        90f - (offRight > 90f ? 360f - offForward : offForward);

    /// <summary>Screen position of the marker from the camera's projection of the point and the angle it lies off the view.</summary>
    public static Vector3 ScreenPoint(Vector3 projected, float offForward, int screenWidth, int screenHeight)
    {
        if (offForward > ParkAngle) return new Vector3(screenWidth / 2, EdgeMargin, projected.Z);
        return new Vector3(
            Mathf.Clamp(projected.X, SideMargin, screenWidth - SideMargin),
            Mathf.Clamp(projected.Y, EdgeMargin, screenHeight - EdgeMargin),
            projected.Z);
    }

    /// <summary>The M24 model shows the second picture.</summary>
    public static int PictureIndex(string grenadeObjectName) => grenadeObjectName.Contains("M24", StringComparison.Ordinal) ? 1 : 0;
}
