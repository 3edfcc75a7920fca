/*
 * Tags a value with the kind that says which field counts; ToString writes only that field.
 */
using System.Globalization;

namespace Hedgerow.Engine.Preferences;

public enum PreferenceKind : byte
{
    Int,
    Float,
    Text,
}

/// <summary>One stored value: a 32-bit integer, a 32-bit float or a text.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string Text)
{
    /// <summary>
    /// Record equality compares all fields, so the unused ones need the same fillers each time.
    /// </summary>
    public static PreferenceValue OfInt(int v) => new(PreferenceKind.Int, v, 0f, "");
    public static PreferenceValue OfFloat(float v) => new(PreferenceKind.Float, 0, v, "");
    public static PreferenceValue OfText(string v) => new(PreferenceKind.Text, 0, 0f, v);

    /// <summary>
    /// Invariant culture writes 0.5 as "0.5" under any locale, and "R" lets a float parse back
    /// unchanged.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };
}
