using System.Numerics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Match;

/// <summary>
/// The respawn request: the position, a line break, then the rotation's Euler angles, each group three whole
/// numbers separated by ", " ("12, 3, -40\n0, 90, 0"). The reader takes any float with blanks around it.
/// </summary>
public static class SpawnText
{
    /// <summary>
    /// Largest coordinate or angle a request may carry. Every honest point lies on the map, a few hundred metres
    /// from its centre; a value beyond this would only throw the soldier out of the physics world.
    /// </summary>
    public const float MaxComponent = 100_000f;

    public static string Format(Vector3 position, Vector3 eulerAngles)
    {
        var w = new WireWriter(stackalloc char[160]);
        AppendGroup(ref w, position);
        w.Append('\n');
        AppendGroup(ref w, eulerAngles);
        return w.ToString();
    }

    private static void AppendGroup(ref WireWriter w, Vector3 v)
    {
        w.AppendWhole(v.X);
        w.Append(", ");
        w.AppendWhole(v.Y);
        w.Append(", ");
        w.AppendWhole(v.Z);
    }

    /// <summary>True when the text has the line break the deployment needs; without it the request is refused.</summary>
    public static bool HasLineBreak(ReadOnlySpan<char> text) => text.Contains('\n');

    /// <summary>
    /// Reads both lines; false, with nothing taken, unless there are exactly two lines of three finite numbers
    /// within <see cref="MaxComponent"/>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Vector3 position, out Vector3 eulerAngles)
    {
        position = eulerAngles = default;
        Span<Range> lines = stackalloc Range[3];
        if (text.Split(lines, '\n') != 2) return false;
        if (!WireNumber.TryParseVector(text[lines[0]], out Vector3 p)) return false;
        if (!WireNumber.TryParseVector(text[lines[1]], out Vector3 r)) return false;
        if (!Within(p) || !Within(r)) return false;
        position = p;
        eulerAngles = r;
        return true;
    }

    private static bool Within(Vector3 v) =>
        MathF.Abs(v.X) <= MaxComponent && MathF.Abs(v.Y) <= MaxComponent && MathF.Abs(v.Z) <= MaxComponent;
}
