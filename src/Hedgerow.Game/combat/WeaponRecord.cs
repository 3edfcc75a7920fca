using System.Globalization;
using System.Text;
using Hedgerow.Engine.Diagnostics;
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

    /// <summary>
    /// Stores <paramref name="value"/> as the <paramref name="item"/> entry of the record under <paramref name="key"/>,
    /// replacing the entry in place when it exists and appending it otherwise; logs the record it stored.
    /// </summary>
    public static string WeaponSet(PreferenceStore store, string key, string item, string value, Logger? log = null)
    {
        string record = Set(store.GetString(key, ""), item, value);
        log?.Info("[Menu] saving to inventory >> " + key + ":" + record);
        store.SetString(key, record);
        return record;
    }

    /// <summary>
    /// The writing rule on a record text: a well-formed record is rebuilt piece by piece, so anything after its last
    /// ")" and any entry with an empty value's brackets are dropped, and the entries keep their order.
    /// </summary>
    public static string Set(string record, string item, string value)
    {
        var rebuilt = new StringBuilder(record.Length + item.Length + value.Length + 2);
        if (record.Contains('(') && record.Contains(')'))
        {
            string[] pieces = record.Split('(', ')');
            bool replaced = false;
            for (int i = 0; i < pieces.Length - 1; i++)
            {
                if ((i & 1) == 1)
                {
                    if (pieces[i].Length > 0) rebuilt.Append('(').Append(pieces[i]).Append(')');
                    continue;
                }
                if (pieces[i] == item)
                {
                    pieces[i + 1] = value;
                    replaced = true;
                }
                rebuilt.Append(pieces[i]);
            }
            if (replaced) return rebuilt.ToString();
        }
        else
        {
            rebuilt.Append(record);
        }
        return rebuilt.Append(item).Append('(').Append(value).Append(')').ToString();
    }

    /// <summary>A magnification in its shortest form with "." as the decimal point: 1.5, 1.25, 5, 10.</summary>
    public static string FormatMagnification(float magnification) =>
        magnification.ToString(CultureInfo.InvariantCulture);
}
