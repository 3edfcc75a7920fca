using System.Globalization;
using System.Text;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Match;

/// <summary>The match settings as the host sends them to each client once.</summary>
public sealed record MatchSettings(
    GameManager.MatchType? Type,
    string TypeName,
    int MaxTime,
    int MaxScore,
    bool FriendlyFire,
    int MaxPing,
    bool AllowVotekick);

/// <summary>One flag's capture state as it travels in the match data.</summary>
public readonly record struct FlagFill(string Name, float Fill);

/// <summary>
/// The match data text. Line 1: type name, time limit (minutes), score limit, "enabled"/"disabled" friendly
/// fire, ping limit, "true"/"false" vote kick, joined by "*" and ended by "\n". Line 2, conquest only: one
/// "name:fill*" per flag, the fill with one decimal. Example: "conquest*15*200*disabled*300*true\nA:-1.0*B:0.3*".
/// </summary>
public static class MatchDataText
{
    public const string FriendlyFireOn = "enabled";
    public const string FriendlyFireOff = "disabled";

    public static string Format(GameManager.MatchType type, int maxTime, int maxScore, bool friendlyFire, int maxPing,
        bool allowVotekick, IReadOnlyList<FlagFill>? flags)
    {
        var text = new StringBuilder(64);
        text.Append(type.ToString()).Append('*')
            .Append(maxTime.ToString(CultureInfo.InvariantCulture)).Append('*')
            .Append(maxScore.ToString(CultureInfo.InvariantCulture)).Append('*')
            .Append(friendlyFire ? FriendlyFireOn : FriendlyFireOff).Append('*')
            .Append(maxPing.ToString(CultureInfo.InvariantCulture)).Append('*')
            .Append(allowVotekick ? "true" : "false").Append('\n');
        if (type == GameManager.MatchType.conquest && flags is not null)
        {
            Span<char> number = stackalloc char[WireNumber.MaxChars];
            foreach (FlagFill flag in flags)
            {
                int n = WireNumber.WriteOneDecimal(number, flag.Fill);
                text.Append(flag.Name).Append(':').Append(number[..n]).Append('*');
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads the whole text before anything is applied. False, and nothing read, when line 1 lacks a field or
    /// holds a limit that is not a whole number, when there are more than two lines, or when a conquest's flag
    /// piece has a fill that is not a number from −1 to 1. An unknown type name reads as "no change"
    /// (<see cref="MatchSettings.Type"/> null). Flag pieces are only read for a conquest; pieces without ":"
    /// (the empty one after the last "*") are skipped.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out MatchSettings settings, List<FlagFill> flags)
    {
        settings = null!;
        flags.Clear();
        Span<Range> lines = stackalloc Range[3];
        int lineCount = text.Split(lines, '\n');
        if (lineCount > 2) return false;
        ReadOnlySpan<char> head = text[lines[0]];
        ReadOnlySpan<char> flagLine = lineCount == 2 ? text[lines[1]] : default;

        Span<Range> fields = stackalloc Range[7];
        if (head.Split(fields, '*') != 6) return false;
        ReadOnlySpan<char> typeName = head[fields[0]];
        if (!WireNumber.TryParseInt(head[fields[1]], out int maxTime)) return false;
        if (!WireNumber.TryParseInt(head[fields[2]], out int maxScore)) return false;
        if (!WireNumber.TryParseInt(head[fields[4]], out int maxPing)) return false;

        GameManager.MatchType? type = typeName.SequenceEqual(nameof(GameManager.MatchType.teamMatch))
            ? GameManager.MatchType.teamMatch
            : typeName.SequenceEqual(nameof(GameManager.MatchType.conquest)) ? GameManager.MatchType.conquest : null;

        if (type == GameManager.MatchType.conquest && !TryParseFlags(flagLine, flags))
        {
            flags.Clear();
            return false;
        }

        settings = new MatchSettings(type, typeName.ToString(), maxTime, maxScore,
            head[fields[3]].SequenceEqual(FriendlyFireOn), maxPing, head[fields[5]].SequenceEqual("true"));
        return true;
    }

    private static bool TryParseFlags(ReadOnlySpan<char> line, List<FlagFill> flags)
    {
        foreach (Range range in line.Split('*'))
        {
            ReadOnlySpan<char> piece = line[range];
            int colon = piece.IndexOf(':');
            if (colon < 0) continue;
            if (!WireNumber.TryParseFloat(piece[(colon + 1)..], out float fill) || fill < -1f || fill > 1f)
                return false;
            flags.Add(new FlagFill(piece[..colon].ToString(), fill));
        }
        return true;
    }
}
