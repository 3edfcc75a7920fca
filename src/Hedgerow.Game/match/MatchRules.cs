using System.Globalization;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>The match controller's rules that need no scene: limits, the end, the result, the clock, the map name.</summary>
public static class MatchRules
{
    public const int DefaultMaxTime = 15;
    public const int DefaultMaxScore = 200;
    public const int DefaultMaxPing = 300;

    /// <summary>After the end the result panel shows this long, then the scoreboard.</summary>
    public const float ResultPanelSeconds = 4f;

    /// <summary>The server stops host and client this long after its own end of the match.</summary>
    public const float StopAfterEndSeconds = 6f;

    public const string ScoreSeparator = "   -   ";

    public static readonly Color OwnTeamColor = new(0.2f, 0.3f, 1f, 1f);
    public static readonly Color OtherTeamColor = new(1f, 0.2f, 0.2f, 1f);

    /// <summary>The match ends when the clock has run out or either team has reached the score limit.</summary>
    public static bool IsOver(float currentTime, int redScore, int blueScore, int maxScore) =>
        currentTime <= 0f || redScore >= maxScore || blueScore >= maxScore;

    public const string DrawWord = "draw";

    /// <summary>The side with the higher score, "Red" or "Blue", or "draw" when the scores are level.</summary>
    public static string Winner(int redScore, int blueScore) =>
        redScore > blueScore ? TeamNames.Red : blueScore > redScore ? TeamNames.Blue : DrawWord;

    /// <summary>
    /// The result line as the local user's team sees it, Blue's score always first. A user without a team gets
    /// only the draw line; null means the panel keeps the text it has.
    /// </summary>
    public static string? ResultText(string? localTeam, int blueScore, int redScore, Language language)
    {
        UiText? headline = null;
        if (localTeam == TeamNames.Blue)
            headline = blueScore < redScore ? MatchTexts.Defeat : redScore < blueScore ? MatchTexts.Victory : null;
        else if (localTeam == TeamNames.Red)
            headline = blueScore < redScore ? MatchTexts.Victory : redScore < blueScore ? MatchTexts.Defeat : null;
        if (blueScore == redScore) headline = MatchTexts.Draw;
        if (headline is null) return null;
        return string.Concat(headline.In(language), blueScore.ToString(CultureInfo.InvariantCulture), ScoreSeparator,
            redScore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"MatchType" 1 gives a conquest, 0 a team match; any other stored value leaves the type alone.</summary>
    public static GameManager.MatchType ApplyMatchTypeSetting(int stored, GameManager.MatchType current) => stored switch
    {
        0 => GameManager.MatchType.teamMatch,
        1 => GameManager.MatchType.conquest,
        _ => current,
    };

    /// <summary>The clock moves toward 0 by the frame's game time and never below.</summary>
    public static float TickClock(float currentTime, float gameDelta) => Mathf.MoveTowards(currentTime, 0f, gameDelta);

    /// <summary>Minutes and seconds, both floored, as "mm:ss".</summary>
    public static string ClockText(float currentTime)
    {
        int minutes = (int)MathF.Floor(currentTime / 60f);
        int seconds = (int)MathF.Floor(currentTime - minutes * 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>A kill raises the killer's team score: "Red" raises Red's, any other team Blue's.</summary>
    public static void AddTeamPoint(string? killerTeam, ref int redScore, ref int blueScore)
    {
        if (killerTeam == TeamNames.Red) redScore++;
        else blueScore++;
    }

    /// <summary>
    /// The colours this user sees: its own team always in blue, the other in red. Returns the values of the
    /// Blue team's and the Red team's display colour.
    /// </summary>
    public static (Color Blue, Color Red) DisplayColours(string? localTeam) =>
        localTeam == TeamNames.Red ? (OtherTeamColor, OwnTeamColor) : (OwnTeamColor, OtherTeamColor);

    /// <summary>A 0 → 1 → 0 wave with a period of one second.</summary>
    public static float PingPong(float gameTime) => Mathf.PingPong(2f * gameTime, 1f);

    /// <summary>The server's name in the directory: scene, type, friendly fire, and the ping limit when tight.</summary>
    public static string GetMapName(string scene, GameManager.MatchType type, bool friendlyFire, int maxPing)
    {
        string name = scene + (type == GameManager.MatchType.conquest ? " - CONQUEST" : " - TEAM DEATH-MATCH");
        if (friendlyFire) name += " - FRIENDLY FIRE";
        if (maxPing <= 200) name += " - MAX PING " + maxPing.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>
    /// The XP line of the result panel: "+" and the counting total, then the stored lifetime XP plus its whole
    /// part, both with thousands grouped.
    /// </summary>
    public static string XpResultText(float smoothOverallScore, int currentScore, Language language) =>
        string.Concat("+", Grouped(smoothOverallScore), "\n<size=14>",
            Grouped(currentScore + MathF.Floor(smoothOverallScore)), MatchTexts.TotalXp.In(language));

    /// <summary>Thousands grouped with ","; nothing at all for 0 ("#,#").</summary>
    public static string Grouped(float value) => value.ToString("#,#", CultureInfo.InvariantCulture);

    /// <summary>The result panel's XP count reaches its total in two real seconds.</summary>
    public static float SmoothOverallScore(float smooth, int overallScore, float realDelta) =>
        Mathf.MoveTowards(smooth, overallScore, overallScore * 0.5f * realDelta);
}
