using System.Globalization;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The menu's match-setting steps and labels. Steps wrap to the opposite end rather than stopping at a limit:
/// stepping the time limit down from 5 gives 50.
/// </summary>
public static class MatchSettingsRules
{
    public const int MinTimeLimit = 5, MaxTimeLimit = 50;
    public const int MinMaxScore = 100, MaxMaxScore = 2000;

    public static int StepMatchType(int matchType, int add) => Wrap(matchType + add, 0, 1);

    public static int StepTimeLimit(int minutes, int add) => Wrap(minutes + add, MinTimeLimit, MaxTimeLimit);

    public static int StepMaxScore(int score, int add) => Wrap(score + add, MinMaxScore, MaxMaxScore);

    public static int FlipFriendlyFire(int friendlyFire) => friendlyFire == 0 ? 1 : 0;

    // Below the range goes to the top first; the top check then runs on the result (as the buttons always did).
    private static int Wrap(int v, int min, int max)
    {
        if (v < min) v = max;
        if (v > max) v = min;
        return v;
    }

    /// <summary>The match type's label; null for a value that is neither type (the label then keeps its text).</summary>
    public static string? MatchTypeLabel(int matchType, Language language) => matchType switch
    {
        0 => MenuTexts.TeamMatch.In(language),
        1 => MenuTexts.Conquest.In(language),
        _ => null,
    };

    public static string TimeLimitLabel(int minutes, Language language) =>
        minutes.ToString(CultureInfo.InvariantCulture) + MenuTexts.MinutesSuffix.In(language);

    public static string MaxScoreLabel(int score) => score.ToString(CultureInfo.InvariantCulture);

    public static string FriendlyFireLabel(int friendlyFire, Language language) =>
        (friendlyFire != 0 ? MenuTexts.FriendlyFireOn : MenuTexts.FriendlyFireOff).In(language);
}
