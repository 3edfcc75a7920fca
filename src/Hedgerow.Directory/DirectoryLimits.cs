namespace Hedgerow.Shared;

/// <summary>
/// What a directory entry may hold. The directory refuses anything else, and the game checks its own configuration
/// with the same rules before it ever registers: this file is compiled into both, so the two cannot disagree.
/// </summary>
internal static class DirectoryLimits
{
    public const int MaxNameLength = 100;
    public const int MaxRegionLength = 32;
    public const int MaxVersionLength = 32;
    public const int MaxPlayers = 9999;

    /// <summary>
    /// The page size the game asks for, and the header of a listing answer that tells how many rows match in all,
    /// on every page, so a client can offer the pages there are.
    /// </summary>
    public const int GamePageSize = 64;
    public const string ListingTotalHeader = "X-Listing-Total";

    public const char FieldSeparator = '\u2014';
    public const string RowSeparator = "<br>";

    /// <summary>
    /// Why a text cannot be listed in a field, or null when it can: its length (in UTF-16 units, as both sides
    /// count), control characters, the listing's own separators, and for names, markup.
    /// </summary>
    public static string? ListedTextProblem(string field, string text, int minLength, int maxLength, bool refuseMarkup = false)
    {
        if (text.Length < minLength || text.Length > maxLength) return $"{field} must be {minLength} to {maxLength} characters";
        if (HasControl(text) || text.Contains(FieldSeparator) || text.Contains(RowSeparator, StringComparison.Ordinal))
            return $"{field} may not hold control characters, \"\u2014\" or \"<br>\"";
        if (refuseMarkup && HasMarkup(text)) return $"{field} may not hold markup (a \"<\" closed by a \">\")";
        return null;
    }

    /// <summary>A "&lt;" with a "&gt;" after it: the form of every rich-text tag (size, colour, bold…).</summary>
    public static bool HasMarkup(string text)
    {
        int open = text.IndexOf('<');
        return open >= 0 && text.IndexOf('>', open + 1) > open;
    }

    public static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
