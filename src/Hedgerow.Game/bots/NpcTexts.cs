using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Bots;

/// <summary>A bot's pose as the host sends it once a second at most.</summary>
/// <param name="Position">Where the bot will be: its position plus its flat velocity (limited to 10).</param>
/// <param name="Yaw">Whole degrees, 0 to 359.</param>
/// <param name="Aim">The aim pivot's local pitch in whole degrees, 0 to 359 (above 270 aims upward).</param>
public readonly record struct NpcPose(Vector3 Position, int Yaw, int Aim, string Team, bool Running, int Crouch);

/// <summary>
/// The bot's wire texts. The pose text: predicted position (one decimal or none) * yaw * aim * team (1 Blue, 0
/// otherwise) * "True"/"False" * stance. The shot text: the direction's three components to two decimals (halves
/// to even), joined by ",".
/// </summary>
public static class NpcTexts
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A shot direction is a unit vector plus a little spread; anything far beyond is not a bot's shot.</summary>
    public const float MaxShotComponent = 2f;

    /// <summary>The longest pose text <see cref="WritePose"/> writes.</summary>
    public const int MaxPoseChars = 3 * WireNumber.MaxChars + 40;

    /// <summary>The longest shot text <see cref="WriteShot"/> writes.</summary>
    public const int MaxShotChars = 3 * WireNumber.MaxChars + 2;

    /// <summary>The pose text of a bot at <paramref name="position"/> moving at <paramref name="velocity"/>.</summary>
    public static string FormatPose(Vector3 position, Vector3 velocity, float yaw, float aimPitch, string team, bool running, int crouch)
    {
        Span<char> buffer = stackalloc char[MaxPoseChars];
        return new string(buffer[..WritePose(buffer, position, velocity, yaw, aimPitch, team, running, crouch)]);
    }

    /// <summary>The pose text into <paramref name="buffer"/> (at least <see cref="MaxPoseChars"/> long); its length.</summary>
    public static int WritePose(Span<char> buffer, Vector3 position, Vector3 velocity, float yaw, float aimPitch, string team, bool running, int crouch)
    {
        Vector3 v = VectorMath.ClampMagnitude(velocity, 10f);
        Vector3 predicted = position + new Vector3(v.X, 0f, v.Z);
        var w = new WireWriter(buffer);
        w.AppendTenthsEven(predicted.X);
        w.Append(',');
        w.AppendTenthsEven(predicted.Y);
        w.Append(',');
        w.AppendTenthsEven(predicted.Z);
        w.Append('*');
        w.AppendInt(WholeDegrees(yaw));
        w.Append('*');
        w.AppendInt(WholeDegrees(aimPitch));
        w.Append('*');
        w.Append(team == TeamNames.Blue ? '1' : '0');
        w.Append('*');
        w.Append(running ? "True" : "False");
        w.Append('*');
        w.AppendInt(crouch);
        return w.Length;
    }

    /// <summary>The greatest whole number of degrees not above the angle, in 0..359.</summary>
    public static int WholeDegrees(float degrees)
    {
        int d = (int)MathF.Floor(Rotations.Wrap360(degrees));
        return d >= 360 ? 0 : d;
    }

    /// <summary>False, with nothing taken, unless the text has six fields of the right kinds.</summary>
    public static bool TryParsePose(ReadOnlySpan<char> text, out NpcPose pose)
    {
        pose = default;
        Span<Range> fields = stackalloc Range[7];
        if (text.Split(fields, '*') != 6) return false;
        if (!WireNumber.TryParseVector(text[fields[0]], out Vector3 position)) return false;
        if (!WireNumber.TryParseInt(text[fields[1]], out int yaw)) return false;
        if (!WireNumber.TryParseInt(text[fields[2]], out int aim)) return false;
        if (!WireNumber.TryParseInt(text[fields[3]], out int team)) return false;
        var runningText = text[fields[4]];
        bool running;
        if (runningText.SequenceEqual("True")) running = true;
        else if (runningText.SequenceEqual("False")) running = false;
        else return false;
        if (!WireNumber.TryParseInt(text[fields[5]], out int crouch) || crouch is < 0 or > 2) return false;
        pose = new NpcPose(position, yaw, aim, team == 1 ? TeamNames.Blue : TeamNames.Red, running, crouch);
        return true;
    }

    public static string FormatShot(Vector3 direction)
    {
        Span<char> buffer = stackalloc char[MaxShotChars];
        return new string(buffer[..WriteShot(buffer, direction)]);
    }

    /// <summary>The shot text into <paramref name="buffer"/> (at least <see cref="MaxShotChars"/> long); its length.</summary>
    public static int WriteShot(Span<char> buffer, Vector3 direction)
    {
        int n = WriteHundredths(buffer, direction.X);
        buffer[n++] = ',';
        n += WriteHundredths(buffer[n..], direction.Y);
        buffer[n++] = ',';
        n += WriteHundredths(buffer[n..], direction.Z);
        return n;
    }

    /// <summary>False, with nothing taken, unless the text is three finite numbers of a plausible size.</summary>
    public static bool TryParseShot(ReadOnlySpan<char> text, out Vector3 direction)
    {
        if (WireNumber.TryParseVector(text, out direction)
            && MathF.Abs(direction.X) <= MaxShotComponent
            && MathF.Abs(direction.Y) <= MaxShotComponent
            && MathF.Abs(direction.Z) <= MaxShotComponent)
            return true;
        direction = default;
        return false;
    }

    private static int WriteHundredths(Span<char> destination, float value)
    {
        double rounded = Math.Round((double)value, 2, MidpointRounding.ToEven);
        if (rounded == 0) rounded = 0; // no "-0"
        rounded.TryFormat(destination, out int written, "R", Invariant);
        return written;
    }
}
