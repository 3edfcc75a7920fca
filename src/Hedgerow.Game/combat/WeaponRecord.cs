using System.Globalization;
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Game.Combat;

/// <summary>
/// A weapon's modification record, stored under its model name: entries written back to back as name(value),
/// for example "magnification(5)sight(Scope)". Names and values hold no brackets.
/// </summary>
public static class WeaponRecord
{
    public const string Magnification = "magnification";
    public const string Sight = "sight";
    public const string ScopeSight = "Scope";

    /// <summary>The record a weapon gets when it has none.</summary>
    public const string Default = "magnification(1.5)";

    /// <summary>
    /// One value of the record stored under <paramref name="key"/>; the whole record when <paramref name="item"/>
    /// is null; "" when the record is absent, has no brackets or has no such entry.
    /// </summary>
    public static string WeaponGet(PreferenceStore store, string key, string? item) =>
        Get(store.GetString(key, ""), item);

    /// <summary>The reading rule on a record text already at hand.</summary>
    public static string Get(string record, string? item)
    {
        if (item is null) return record;
        return TryGet(record, item, out ReadOnlySpan<char> value) ? value.ToString() : "";
    }

    /// <summary>
    /// The record is cut at every "(" and ")"; the pieces at even positions are names and each is followed by its
    /// value. The last piece (whatever trails the final bracket) is never a name.
    /// </summary>
    public static bool TryGet(ReadOnlySpan<char> record, ReadOnlySpan<char> item, out ReadOnlySpan<char> value)
    {
        value = default;
        if (record.IndexOf('(') < 0 || record.IndexOf(')') < 0) return false;

        int index = 0;
        ReadOnlySpan<char> rest = record;
        while (true)
        {
            int cut = rest.IndexOfAny('(', ')');
            if (cut < 0) return false; // rest is the last piece
            ReadOnlySpan<char> piece = rest[..cut];
            rest = rest[(cut + 1)..];
            if ((index & 1) == 0 && piece.SequenceEqual(item))
            {
                int end = rest.IndexOfAny('(', ')');
                value = end < 0 ? rest : rest[..end];
                return true;
            }
            index++;
        }
    }

    /// <summary>The magnification entry when it reads as a number ("." decimal point).</summary>
    public static bool TryGetMagnification(string record, out float magnification)
    {
        magnification = 0;
        return TryGet(record, Magnification, out ReadOnlySpan<char> text)
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out magnification)
            && float.IsFinite(magnification);
    }

    /// <summary>Whether the record's sight entry is exactly "Scope".</summary>
    public static bool HasScope(string record) =>
        TryGet(record, Sight, out ReadOnlySpan<char> sight) && sight.SequenceEqual(ScopeSight);
}
