using System.Globalization;
using System.Text;

namespace Hedgerow.Directory;

/// <summary>
/// One row of a listing answer: entry number — name — address:port — region — players/maximum — version, closed by
/// "&lt;br&gt;". The game reads fields 1, 2, 4 and 5; 0 and 3 are ours and tell an operator which entry and region a row is.
/// </summary>
public static class ListingRow
{
    public const char FieldSeparator = '\u2014';
    public const string RowEnd = "<br>";

    /// <summary>The answer to a listing with nothing on its page; it holds no "&lt;br&gt;", as the game expects.</summary>
    public const string Empty = "no servers";

    public static void Append(StringBuilder into, long id, string name, string host, int port, string region, int players, int maxPlayers, string version)
    {
        var c = CultureInfo.InvariantCulture;
        into.Append(id.ToString(c)).Append(FieldSeparator)
            .Append(name).Append(FieldSeparator)
            .Append(host).Append(':').Append(port.ToString(c)).Append(FieldSeparator)
            .Append(region).Append(FieldSeparator)
            .Append(players.ToString(c)).Append('/').Append(maxPlayers.ToString(c)).Append(FieldSeparator)
            .Append(version).Append(RowEnd);
    }
}
