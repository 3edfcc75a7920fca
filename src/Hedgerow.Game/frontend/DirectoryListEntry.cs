namespace Hedgerow.Game.Frontend;

/// <summary>
/// One server in the menu's list, as its panel shows it: three labels, a join button, and whether joining is allowed.
/// A full server or one of another version stays listed with its button disabled.
/// </summary>
public sealed class DirectoryListEntry
{
    public const string FullLabel = "满 ";
    public const string VersionMismatchLabel = "X";

    private DirectoryListEntry(DirectoryRow row, bool full, bool otherVersion)
    {
        Row = row;
        IsFull = full;
        IsOtherVersion = otherVersion;
    }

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
    public string? ButtonLabel => IsOtherVersion ? VersionMismatchLabel : IsFull ? FullLabel : null;

    public static DirectoryListEntry From(DirectoryRow row, string ownVersion) =>
        new(row, DirectoryRowText.IsFull(row.Players), !string.Equals(row.Version, ownVersion, StringComparison.Ordinal));
}
