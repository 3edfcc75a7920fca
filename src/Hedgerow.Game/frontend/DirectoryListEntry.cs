namespace Hedgerow.Game.Frontend;

/// <summary>
/// One server in the menu's list, as its panel shows it: three labels, a join button, and whether joining is allowed.
/// A full server or one of another version stays listed with its button disabled.
/// </summary>
public sealed class DirectoryListEntry
{
    public const string NoPingLabel = Texts.ServerListTexts.NoPing;

    private DirectoryListEntry(DirectoryRow row, bool full, bool otherVersion, bool local, int? pingMs)
    {
        Row = row;
        IsFull = full;
        IsOtherVersion = otherVersion;
        IsLocal = local;
        PingMs = pingMs;
    }

    /// <summary>Found by asking this machine or the local network, not listed by the directory.</summary>
    public bool IsLocal { get; }

    /// <summary>The round trip this client measured to the server, when it answered.</summary>
    public int? PingMs { get; }

    /// <summary>"12 ms", or a dash while the server has not answered.</summary>
    public string PingLabel => PingMs is { } ping ? Texts.ServerListTexts.PingOf(ping) : NoPingLabel;

    public DirectoryRow Row { get; }

    /// <summary>First label: the server's name.</summary>
    public string NameLabel => Row.Name;

    /// <summary>Second label: current/maximum players.</summary>
    public string PlayersLabel => Row.Players;

    /// <summary>Third label: "v" and the server's version; drawn red when <see cref="IsOtherVersion"/>.</summary>
    public string VersionLabel => "v" + Row.Version;

    /// <summary>address:port, joined when the button is pressed.</summary>
    public string Address => Row.Address;

    public bool IsFull { get; }
    public bool IsOtherVersion { get; }
    public bool CanJoin => !IsFull && !IsOtherVersion;

    /// <summary>The button's label, or null to keep the entry template's own; another version wins over full.</summary>
    public string? ButtonLabel(Texts.Language language) =>
        IsOtherVersion ? Texts.ServerListTexts.OtherVersion : IsFull ? Texts.ServerListTexts.Full.In(language) : null;

    /// <summary>The mark of a game found nearby, empty for the directory's.</summary>
    public string LocalLabel(Texts.Language language) => IsLocal ? Texts.ServerListTexts.Local.In(language) : "";

    public static DirectoryListEntry From(DirectoryRow row, string ownVersion, bool local = false, int? pingMs = null) =>
        new(row, DirectoryRowText.IsFull(row.Players), !string.Equals(row.Version, ownVersion, StringComparison.Ordinal), local, pingMs);

    /// <summary>The same entry with another measured ping.</summary>
    public DirectoryListEntry WithPing(int? pingMs) => new(Row, IsFull, IsOtherVersion, IsLocal, pingMs);
}
