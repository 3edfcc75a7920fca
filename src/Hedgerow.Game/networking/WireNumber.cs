using System.Globalization;

namespace Hedgerow.Game.Networking;

/// <summary>
/// Number writing and reading for the plain-text wire formats. Every text uses "." as the decimal point whatever
/// the machine's culture, and a value that rounds to zero is written without a minus sign so that the same state
/// always gives the same text on every peer. All writers append into a caller's buffer and never allocate.
/// </summary>
internal static class WireNumber
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Longest text any writer here produces for one number (a float in "R" form is at most 15).</summary>
    public const int MaxChars = 32;

    /// <summary>One decimal place, halves to the even neighbour, whole numbers without a decimal part: 12.2, 3, -4.8.</summary>
    public static int WriteRoundedTenthsEven(Span<char> destination, float value) =>
        WriteShortest(destination, Math.Round((double)value, 1, MidpointRounding.ToEven));

    /// <summary>Three decimal places, halves to the even neighbour, in shortest form: 0.013, -0.2, 1.</summary>
    public static int WriteRoundedThousandthsEven(Span<char> destination, float value) =>
        WriteShortest(destination, Math.Round((double)value, 3, MidpointRounding.ToEven));

    /// <summary>Exactly one decimal place ("0.0" format): 1.5 → "1.5", 2 → "2.0", 0.25 → "0.3".</summary>
    public static int WriteOneDecimal(Span<char> destination, float value) => WriteFormatted(destination, value, "0.0");

    /// <summary>The nearest whole number ("0" format, halves away from zero): 2.5 → "3", -0.4 → "0".</summary>
    public static int WriteWhole(Span<char> destination, float value) => WriteFormatted(destination, value, "0");

    public static int WriteInt(Span<char> destination, int value)
    {
        if (!value.TryFormat(destination, out int written, default, Invariant))
            throw new ArgumentException("Destination too short for a number.", nameof(destination));
        return written;
    }

    private static int WriteShortest(Span<char> destination, double value)
    {
        if (value == 0) value = 0; // turns -0 into +0
        if (!value.TryFormat(destination, out int written, "R", Invariant))
            throw new ArgumentException("Destination too short for a number.", nameof(destination));
        return written;
    }

    private static int WriteFormatted(Span<char> destination, float value, ReadOnlySpan<char> format)
    {
        if (!value.TryFormat(destination, out int written, format, Invariant))
            throw new ArgumentException("Destination too short for a number.", nameof(destination));
        if (destination[0] == '-' && IsAllZeroDigits(destination[1..written]))
        {
            destination[1..written].CopyTo(destination);
            written--;
        }
        return written;
    }

    private static bool IsAllZeroDigits(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c != '0' && c != '.') return false;
        return true;
    }

    /// <summary>A finite float; blanks around it are allowed, an exponent is not needed by any writer but accepted.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, Invariant, out value) && float.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>A decimal integer with an optional leading minus, nothing else.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out value);

    /// <summary>Three floats joined by ","; false unless there are exactly three and all are finite.</summary>
    public static bool TryParseVector(ReadOnlySpan<char> text, out System.Numerics.Vector3 vector)
    {
        vector = default;
        Span<float> parts = stackalloc float[3];
        int count = 0;
        foreach (Range range in text.Split(','))
        {
            if (count == 3 || !TryParseFloat(text[range], out parts[count])) return false;
            count++;
        }
        if (count != 3) return false;
        vector = new System.Numerics.Vector3(parts[0], parts[1], parts[2]);
        return true;
    }
}
