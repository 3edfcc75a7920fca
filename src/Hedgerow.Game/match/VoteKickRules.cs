using System.Globalization;

namespace Hedgerow.Game.Match;

/// <summary>The vote kick's rules: its length, when it passes, and the panel's texts.</summary>
public static class VoteKickRules
{
    public const float VoteSeconds = 10f;
    public const int YesNeeded = 10;
    public const string VotedYes = "voted yes";
    public const string VotedNo = "voted no";
    public const string Unknown = "Unknown";
    public const string KickedTitle = "You've been kicked!";
    public const string PlayersVoteReason = "Reason: players vote.";

    /// <summary>At least ten yes votes and more yes than no, whatever the number of players.</summary>
    public static bool Passes(int yes, int no) => yes >= YesNeeded && yes > no;

    public static string Title(string by, float timer) =>
        "Vote by " + by + " " + timer.ToString("(0)", CultureInfo.InvariantCulture);

    public static string Who(string target) => "Kick " + target + "?";

    public static string YesCount(int yes) => "✓<size=10>" + Count(yes) + "</size>";

    public static string NoCount(int no) => "<size=10>" + Count(no) + "</size>✕";

    private static string Count(int n) => n < 1 ? "" : n.ToString(CultureInfo.InvariantCulture);
}
