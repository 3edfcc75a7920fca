namespace Hedgerow.Game.Frontend;

/// <summary>One listing row as the game reads it: name (field 1), address:port (2), players (4), version (5).</summary>
public readonly record struct DirectoryRow(string Name, string Address, string Players, string Version);

/// <summary>
/// The listing answer: rows separated by "&lt;br&gt;" or a line feed, fields by the em dash. Rows of 10 characters or
/// fewer and rows with fewer than six fields are skipped, so a bad row never stops the listing.
/// </summary>
public static class DirectoryRowText
{
    public const char FieldSeparator = '\u2014';
    public const string RowSeparator = "<br>";
    public const int MinimumRowLength = 11;
    public const int FieldCount = 6;

    /// <summary>Whether the answer is a listing at all; one without "&lt;br&gt;" means there is nothing to list.</summary>
    public static bool IsListing(string answer) => answer.Contains(RowSeparator, StringComparison.Ordinal);

    /// <summary>The rows of a listing answer in order, the skipped ones left out.</summary>
    public static List<DirectoryRow> ParseListing(string answer)
    {
        var rows = new List<DirectoryRow>();
        foreach (var line in RowLines(answer))
            if (TryParseRow(line, out var row)) rows.Add(row);
        return rows;
    }

    /// <summary>
    /// The texts of the rows the game reads, in order, still unsplit: a listing of thousands of rows is counted and
    /// paged through these, and only the rows of the page shown are read into fields.
    /// </summary>
    public static List<string> RowLines(string answer)
    {
        var lines = new List<string>();
        foreach (var line in answer.Replace(RowSeparator, "\n", StringComparison.Ordinal).TrimEnd().Split('\n'))
            if (IsRow(line)) lines.Add(line);
        return lines;
    }

    /// <summary>Long enough, with at least six fields.</summary>
    public static bool IsRow(string line) => line.Length >= MinimumRowLength && line.AsSpan().Count(FieldSeparator) >= FieldCount - 1;

    public static bool TryParseRow(string line, out DirectoryRow row)
    {
        row = default;
        if (!IsRow(line)) return false;
        var fields = line.Split(FieldSeparator);
        row = new DirectoryRow(fields[1], fields[2], fields[4], fields[5]);
        return true;
    }

    /// <summary>Writes a row the way a directory does; fields 0 and 3 are the directory's own.</summary>
    public static string FormatRow(string field0, DirectoryRow row, string field3) =>
        string.Join(FieldSeparator, field0, row.Name, row.Address, field3, row.Players, row.Version) + RowSeparator;

    /// <summary>Full when the text before "/" equals the text after it (16/16); a players text without "/" is not full.</summary>
    public static bool IsFull(string players)
    {
        int slash = players.IndexOf('/');
        return slash >= 0 && players.AsSpan(0, slash).SequenceEqual(players.AsSpan(slash + 1));
    }

    /// <summary>
    /// Splits an entry's address:port at the first ":"; the port must be a whole number from 1 to 65535, or the entry
    /// cannot be joined.
    /// </summary>
    public static bool TrySplitAddress(string address, out string host, out int port)
    {
        int colon = address.IndexOf(':');
        host = colon < 0 ? address : address[..colon];
        port = 0;
        return colon >= 0
            && int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }
}
