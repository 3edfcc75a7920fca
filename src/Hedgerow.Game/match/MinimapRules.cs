using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Match;

/// <summary>The minimap's rules: where a target shows, the zoom cycle, and the markers' colours.</summary>
public static class MinimapRules
{
    /// <summary>Markers stay within this many map units of the centre.</summary>
    public const float EdgeRadius = 50f;

    public const float ZoomStep = 3f;
    public const float MaxZoom = 12f;
    public const float RefreshSeconds = 0.2f;
    public const float FriendAlpha = 0.8f;
    public static readonly Color Unknown = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>
    /// The player-to-target offset on the ground (x, z) over twice the zoom, at most <see cref="EdgeRadius"/> long;
    /// the marker goes at its negative, the target's offset from the player.
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Vector3 playerOrigin, Vector3 target, float mapScale)
    {
        var v = new Vector2(playerOrigin.X - target.X, playerOrigin.Z - target.Z) / (2f * mapScale);
        float length = v.Length();
        return length > EdgeRadius ? v * (EdgeRadius / length) : v;
    }

    /// <summary>The next zoom step: 1, 4, 7, 10 and round again.</summary>
    public static float NextZoom(float mapScale)
    {
        float next = mapScale + ZoomStep;
        return next > MaxZoom ? 1f : next;
    }

    /// <summary>A marker takes its label's colour: team mates always at 0.8, enemies only as far as their label shows.</summary>
    public static Color MarkerColor(Color labelImage, bool teamMate, float labelAlpha) =>
        labelImage.WithAlpha(teamMate ? FriendAlpha : labelAlpha / 1.5f);
}
