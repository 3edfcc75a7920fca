using System.Globalization;
using System.Text;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

/// <summary>What a joiner learns about one soldier: its player id, shown name, counts and team.</summary>
public readonly record struct PlayerDataLine(string PlayerId, string ShownName, int Kills, int Deaths, string Team);

/// <summary>
/// The player-data text the server sends a joiner: one "playerId*name*kills*deaths*team\n" line per soldier,
/// cut into pieces when long.
/// </summary>
public static class PlayerDataText
{
    /// <summary>Size below which the text goes whole, and the least size of every piece but the last.</summary>
    public const int PieceSize = 500;

    /// <summary>
    /// Longest text a joiner accepts. Far above any real roster (a line is at most ~70 characters) and small enough
    /// that a broken size can never make a peer hold on to megabytes.
    /// </summary>
    public const int MaxTextLength = 64 * 1024;

    public static string Format(IEnumerable<PlayerDataLine> lines)
    {
        var text = new StringBuilder(256);
        foreach (PlayerDataLine line in lines) AppendLine(text, line);
        return text.ToString();
    }

    public static void AppendLine(StringBuilder text, in PlayerDataLine line) =>
        text.Append(line.PlayerId).Append('*')
            .Append(line.ShownName).Append('*')
            .Append(line.Kills.ToString(CultureInfo.InvariantCulture)).Append('*')
            .Append(line.Deaths.ToString(CultureInfo.InvariantCulture)).Append('*')
            .Append(line.Team).Append('\n');

    /// <summary>
    /// Cuts the text for sending. Up to 500 characters it goes whole; a longer text of length L goes as
    /// n = L div 500 pieces of L div n characters each, then one last piece with whatever is left, so every piece
    /// but the last holds 500 to 999 characters.
    /// </summary>
    public static List<string> CutPieces(string text)
    {
        int length = text.Length;
        var pieces = new List<string>();
        if (length <= PieceSize)
        {
            pieces.Add(text);
            return pieces;
        }
        int count = length / PieceSize;
        int size = length / count;
        for (int i = 0; i < count; i++) pieces.Add(text.Substring(i * size, size));
        int sent = count * size;
        if (sent < length) pieces.Add(text[sent..]);
        return pieces;
    }

    /// <summary>
    /// Reads every well-formed line into <paramref name="lines"/> (cleared first). Lines shorter than two
    /// characters are blank; a line without exactly five fields, with counts that are not whole numbers from 0 up,
    /// or with a team other than "Red", "Blue" or "Lobby" is skipped whole and the others are still read. Shown
    /// names pass the name sanitiser, so a broken server cannot put separators into this peer's labels.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, List<PlayerDataLine> lines)
    {
        lines.Clear();
        Span<Range> fields = stackalloc Range[6];
        foreach (Range range in text.Split('\n'))
        {
            ReadOnlySpan<char> line = text[range];
            if (line.Length < 2) continue;
            if (line.Split(fields, '*') != 5) continue;
            if (!WireNumber.TryParseInt(line[fields[2]], out int kills) || kills < 0) continue;
            if (!WireNumber.TryParseInt(line[fields[3]], out int deaths) || deaths < 0) continue;
            string? team = TeamNames.Recognise(line[fields[4]]);
            if (team is null) continue;
            string playerId = line[fields[0]].ToString();
            string name = PlayerNameSanitizer.Sanitize(line[fields[1]].ToString(), playerId);
            lines.Add(new PlayerDataLine(playerId, name, kills, deaths, team));
        }
    }
}
