using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Networking;

/// <summary>One soldier pose as it travels between peers.</summary>
public readonly record struct PoseData(Vector3 Position, int Yaw, int Pitch, int WeaponId, int Crouch);

/// <summary>
/// The pose text: "x,y,z*yaw*pitch*weaponId*crouch". Positions go with one decimal (halves to even) and angles as
/// whole degrees to keep the text short; the position is a short prediction so that remote copies lead rather
/// than trail the owner.
/// </summary>
public static class PoseText
{
    /// <summary>How far ahead of the owner the sent position may lie, in metres.</summary>
    public const float MaxLead = 2f;

    private const int MaxStance = 2;

    /// <summary>The position to send: current position plus velocity, at most 2 m ahead, never up or down.</summary>
    public static Vector3 Predict(Vector3 position, Vector3 velocity)
    {
        Vector3 lead = VectorMath.ClampMagnitude(velocity, MaxLead);
        return position + new Vector3(lead.X, 0f, lead.Z);
    }

    /// <summary>Builds the text; <paramref name="lookDir"/> is (pitch, yaw) in degrees, floored for the wire.</summary>
    public static string Format(Vector3 predictedPosition, Vector2 lookDir, int weaponId, int crouch) =>
        Format(new PoseData(predictedPosition, (int)MathF.Floor(lookDir.Y), (int)MathF.Floor(lookDir.X), weaponId, crouch));

    public static string Format(in PoseData pose)
    {
        var w = new WireWriter(stackalloc char[160]);
        w.AppendTenthsEven(pose.Position.X);
        w.Append(',');
        w.AppendTenthsEven(pose.Position.Y);
        w.Append(',');
        w.AppendTenthsEven(pose.Position.Z);
        w.Append('*');
        w.AppendInt(pose.Yaw);
        w.Append('*');
        w.AppendInt(pose.Pitch);
        w.Append('*');
        w.AppendInt(pose.WeaponId);
        w.Append('*');
        w.AppendInt(pose.Crouch);
        return w.ToString();
    }

    /// <summary>
    /// Reads a pose; false, with nothing taken, unless the text has exactly five fields, three finite coordinates,
    /// whole-number angles and weapon id, and a stance of 0, 1 or 2.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out PoseData pose)
    {
        pose = default;
        Span<Range> fields = stackalloc Range[6];
        if (text.Split(fields, '*') != 5) return false;
        if (!WireNumber.TryParseVector(text[fields[0]], out Vector3 position)) return false;
        if (!WireNumber.TryParseInt(text[fields[1]], out int yaw)) return false;
        if (!WireNumber.TryParseInt(text[fields[2]], out int pitch)) return false;
        if (!WireNumber.TryParseInt(text[fields[3]], out int weaponId) || weaponId < -1) return false;
        if (!WireNumber.TryParseInt(text[fields[4]], out int crouch) || crouch < 0 || crouch > MaxStance) return false;
        pose = new PoseData(position, yaw, pitch, weaponId, crouch);
        return true;
    }
}
