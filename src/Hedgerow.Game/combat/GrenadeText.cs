using System.Numerics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Combat;

/// <summary>One thrown grenade as it travels to the other peers.</summary>
public readonly record struct GrenadeLaunch(Vector3 Position, Vector3 EulerAngles, Vector3 Velocity, Vector3 Spin);

/// <summary>
/// The grenade text: five lines, the thrower's object name then position, Euler angles, launch velocity (without
/// the thrower's own) and spin impulse, each as x,y,z with one decimal. Receivers ignore the first line.
/// </summary>
public static class GrenadeText
{
    public static string Format(string throwerId, in GrenadeLaunch launch)
    {
        int size = throwerId.Length + 4 * 3 * WireNumber.MaxChars + 16;
        var w = new WireWriter(size <= 512 ? stackalloc char[size] : new char[size]);
        w.Append(throwerId);
        w.Append('\n');
        w.AppendVectorOneDecimal(launch.Position);
        w.Append('\n');
        w.AppendVectorOneDecimal(launch.EulerAngles);
        w.Append('\n');
        w.AppendVectorOneDecimal(launch.Velocity);
        w.Append('\n');
        w.AppendVectorOneDecimal(launch.Spin);
        return w.ToString();
    }

    /// <summary>False, with nothing taken, unless there are exactly five lines and lines 1 to 4 hold three finite numbers.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out GrenadeLaunch launch)
    {
        launch = default;
        Span<Range> lines = stackalloc Range[6];
        if (text.Split(lines, '\n') != 5) return false;
        if (!WireNumber.TryParseVector(text[lines[1]], out Vector3 position)) return false;
        if (!WireNumber.TryParseVector(text[lines[2]], out Vector3 euler)) return false;
        if (!WireNumber.TryParseVector(text[lines[3]], out Vector3 velocity)) return false;
        if (!WireNumber.TryParseVector(text[lines[4]], out Vector3 spin)) return false;
        launch = new GrenadeLaunch(position, euler, velocity, spin);
        return true;
    }
}
