namespace Hedgerow.Game.Frontend;

/// <summary>The column the server list is sorted by; <see cref="Listed"/> keeps the local games first, then the directory's order.</summary>
public enum ServerListColumn
{
    Listed,
    Name,
    Players,
    Ping,
}

/// <summary>
/// How the server list orders its rows. A first click sorts the way a player looks first: names A to Z, the fullest
/// servers first, the lowest ping first; a second click reverses it. Rows with nothing to compare (no ping yet,
/// players that are not a count) stay at the bottom either way, and equal rows keep the order they were listed in.
/// </summary>
public static class ServerListOrder
{
    public static List<DirectoryListEntry> Sort(IReadOnlyList<DirectoryListEntry> entries, ServerListColumn column, bool reversed)
    {
        var indexed = entries.Select((entry, index) => (entry, index)).ToList();
        if (column == ServerListColumn.Listed)
            return indexed.OrderBy(e => e.entry.IsLocal ? 0 : 1).ThenBy(e => e.index).Select(e => e.entry).ToList();
        indexed.Sort((a, b) =>
        {
            int order;
            if (column == ServerListColumn.Name)
            {
                order = string.Compare(a.entry.NameLabel, b.entry.NameLabel, StringComparison.OrdinalIgnoreCase);
            }
            else
            {
                int? x = Key(a.entry, column), y = Key(b.entry, column);
                if (x is null || y is null)
                    return x is null && y is null ? a.index.CompareTo(b.index) : x is null ? 1 : -1;
                order = column == ServerListColumn.Players ? y.Value.CompareTo(x.Value) : x.Value.CompareTo(y.Value);
            }
            if (reversed) order = -order;
            return order != 0 ? order : a.index.CompareTo(b.index);
        });
        return indexed.Select(e => e.entry).ToList();
    }

    private static int? Key(DirectoryListEntry entry, ServerListColumn column) => column switch
    {
        ServerListColumn.Players => CurrentPlayers(entry.PlayersLabel),
        _ => entry.PingMs,
    };

    /// <summary>The count before "/" of "current/maximum", or null when there is none.</summary>
    public static int? CurrentPlayers(string players)
    {
        int slash = players.IndexOf('/');
        string current = slash < 0 ? players : players[..slash];
        return int.TryParse(current, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count) ? count : null;
    }
}
