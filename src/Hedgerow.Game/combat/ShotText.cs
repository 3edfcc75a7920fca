using System.Numerics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Combat;

/// <summary>
/// The shot text: the shot direction as x,y,z, each taken to three decimals (halves to even) in shortest form,
/// for example "0.013,-0.2,0.999".
/// </summary>
public static class ShotText
{
    /// <summary>
    /// Largest component an honest shot can have. The direction is a unit vector plus spread, a tiny lift and the
    /// lean offset, so every component stays well inside this; anything beyond it is not a shot of ours.
    /// </summary>
    public const float MaxComponent = 8f;

    public static string Format(Vector3 direction)
    {
        var w = new WireWriter(stackalloc char[3 * WireNumber.MaxChars + 2]);
        w.AppendThousandthsEven(direction.X);
        w.Append(',');
        w.AppendThousandthsEven(direction.Y);
        w.Append(',');
        w.AppendThousandthsEven(direction.Z);
        return w.ToString();
    }

    /// <summary>False, with nothing taken, unless the text is three finite numbers within <see cref="MaxComponent"/>.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Vector3 direction)
    {
        if (WireNumber.TryParseVector(text, out direction)
            && MathF.Abs(direction.X) <= MaxComponent
            && MathF.Abs(direction.Y) <= MaxComponent
            && MathF.Abs(direction.Z) <= MaxComponent)
            return true;
        direction = default;
        return false;
    }
}
