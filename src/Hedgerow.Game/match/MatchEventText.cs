using System.Globalization;

namespace Hedgerow.Game.Match;

/// <summary>
/// One match event as a line of text, the time first in seconds with three decimals:
/// "12.350 kill NPC12 Red 3", "12.350 death NPC7 Blue", "60.000 capture B Blue", "63.000 score 4 7" (Red's score,
/// then Blue's). Ids are object names ("NPC…", "Player…"), which hold no blanks. The same events always give the
/// same text, so the text is what a match's digest is made of.
/// </summary>
public static class MatchEventText
{
    public const string KillWord = "kill";
    public const string DeathWord = "death";
    public const string CaptureWord = "capture";
    public const string ScoreWord = "score";

    public static string Format(in MatchEvent e)
    {
        string time = FormatTime(e.Milliseconds);
        return e.Kind switch
        {
            MatchEventKind.Kill => string.Create(CultureInfo.InvariantCulture, $"{time} {KillWord} {e.Who} {e.Team} {e.First}"),
            MatchEventKind.Death => $"{time} {DeathWord} {e.Who} {e.Team}",
            MatchEventKind.Capture => $"{time} {CaptureWord} {e.Who} {e.Team}",
            _ => string.Create(CultureInfo.InvariantCulture, $"{time} {ScoreWord} {e.First} {e.Second}"),
        };
    }

    /// <summary>Whole milliseconds as seconds with three decimals, "0.000" up.</summary>
    public static string FormatTime(long milliseconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{milliseconds / 1000}.{milliseconds % 1000:000}");

    /// <summary>False, with nothing taken, unless the line is one that <see cref="Format"/> writes.</summary>
    public static bool TryParse(string line, out MatchEvent e)
    {
        e = default;
        var f = line.Split(' ');
        if (f.Length < 3 || !TryParseTime(f[0], out long ms)) return false;
        switch (f[1])
        {
            case KillWord when f.Length == 5 && Named(f[2], f[3]) && TryCount(f[4], out int kills):
                e = MatchEvent.Kill(ms, f[2], f[3], kills);
                return true;
            case DeathWord when f.Length == 4 && Named(f[2], f[3]):
                e = MatchEvent.Death(ms, f[2], f[3]);
                return true;
            case CaptureWord when f.Length == 4 && Named(f[2], f[3]):
                e = MatchEvent.Capture(ms, f[2], f[3]);
                return true;
            case ScoreWord when f.Length == 4 && TryCount(f[2], out int red) && TryCount(f[3], out int blue):
                e = MatchEvent.Score(ms, red, blue);
                return true;
            default:
                return false;
        }
    }

    private static bool Named(string who, string team) => who.Length > 0 && team.Length > 0;

    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryParseTime(string text, out long milliseconds)
    {
        milliseconds = 0;
        int dot = text.IndexOf('.');
        if (dot <= 0 || text.Length - dot != 4) return false;
        if (!long.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long s)) return false;
        if (!int.TryParse(text.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int ms)) return false;
        milliseconds = s * 1000 + ms;
        return true;
    }
}
