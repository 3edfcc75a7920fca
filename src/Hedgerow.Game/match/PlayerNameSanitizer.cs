using System.Globalization;
using System.Text;

namespace Hedgerow.Game.Match;

/// <summary>
/// Makes a user-given name safe for every wire text and label. Removed: the wire separators "*", ",", ":" and
/// "~", the rich-text brackets "&lt;" and "&gt;", line breaks (including the Unicode line and paragraph
/// separators), every other control character, and the invisible direction overrides that would turn the text
/// after a name around in a feed line. Blanks at either end are trimmed and the result is capped at
/// <see cref="MaxLength"/> characters without splitting a character in two. A name left empty becomes the
/// fallback (normally the soldier's player id).
/// Runs wherever a name enters: the name field, "--name", "username=" and the server's receipt of a name.
/// </summary>
public static class PlayerNameSanitizer
{
    public const int MaxLength = 24;

    public static string Sanitize(string? name, string fallback)
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        if (IsClean(name)) return name;

        var clean = new StringBuilder(Math.Min(name.Length, MaxLength * 2));
        foreach (Rune rune in name.EnumerateRunes())
            if (!IsRemoved(rune)) clean.Append(rune.ToString());

        string result = Trim(clean.ToString());
        if (result.Length > MaxLength) result = Trim(CutAt(result, MaxLength));
        return result.Length == 0 ? fallback : result;
    }

    /// <summary>True when the name would come back unchanged, so the common case allocates nothing.</summary>
    public static bool IsClean(string name)
    {
        if (name.Length == 0 || name.Length > MaxLength) return false;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        foreach (Rune rune in name.EnumerateRunes())
            if (IsRemoved(rune)) return false;
        return true;
    }

    private static bool IsRemoved(Rune rune)
    {
        int c = rune.Value;
        if (c is '*' or ',' or ':' or '~' or '<' or '>') return true;
        if (c == Rune.ReplacementChar.Value) return true; // what a broken surrogate reads as
        if (c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0x200E or 0x200F or 0x061C) return true;
        UnicodeCategory category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.Control or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator;
    }

    private static string Trim(string text) => text.Trim();

    private static string CutAt(string text, int length)
    {
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }
}
