using System.Globalization;

namespace Hedgerow.Game.World;

/// <summary>The label next to a settings slider: a percentage, a named step, or the plain number.</summary>
public static class SliderStatText
{
    public const string DefaultPercentSuffix = "%";

    public static string Format(float value, float maxValue, bool isPercent, string percentPrefix, bool isString, string[]? valueNames)
    {
        var inv = CultureInfo.InvariantCulture;
        if (isPercent)
            // A 0..1 slider is a fraction shown with one decimal; any other range already counts in percent.
            return (maxValue == 1f ? value.ToString("0.0", inv) : value.ToString(inv)) + percentPrefix;
        if (isString)
        {
            int index = (int)value;
            // A slider position without a name shows its number rather than failing every frame.
            if (valueNames != null && index >= 0 && index < valueNames.Length) return valueNames[index];
            return value.ToString(inv);
        }
        return value.ToString(inv);
    }
}
