using System.Globalization;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Match;

/// <summary>One queued score event of the local user.</summary>
public readonly record struct ScoreEvent(string TargetName, string Id, int Points);

/// <summary>
/// A queued score event as text: the target name with every "~" removed, "~", the event id, "~", the points.
/// </summary>
public static class ScoreEventText
{
    public static string Format(string targetName, string id, int points) =>
        string.Concat(targetName.Replace("~", "", StringComparison.Ordinal), "~", id, "~",
            points.ToString(CultureInfo.InvariantCulture));

    /// <summary>False unless the text splits into exactly three fields with whole-number points.</summary>
    public static bool TryParse(string text, out ScoreEvent scoreEvent)
    {
        scoreEvent = default;
        ReadOnlySpan<char> span = text;
        Span<Range> fields = stackalloc Range[4];
        if (span.Split(fields, '~') != 3) return false;
        if (!WireNumber.TryParseInt(span[fields[2]], out int points)) return false;
        scoreEvent = new ScoreEvent(span[fields[0]].ToString(), span[fields[1]].ToString(), points);
        return true;
    }
}
