using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>
/// The local user's scoring events: their ids (the same in every language), the XP each gives and the feed label
/// each shows in the player's language.
/// </summary>
public static class ScoreEvents
{
    public const string HitId = "击";
    public const string KillId = "KILL";
    public const string HeadshotId = "爆头  ";
    public const string CaptureId = "CAPTURE";

    public const int HitPlayerPoints = 50;
    public const int HitBotPoints = 25;
    public const int KillPlayerPoints = 200;
    public const int KillBotPoints = 100;
    public const int HeadshotPoints = 100;
    public const int CapturePoints = 50;

    /// <summary>The name a bot victim goes by in events and feeds.</summary>
    public const string BotName = "BOT";

    /// <summary>The label a feed line shows in front of the points; "XP " for an id it does not know.</summary>
    public static string LabelFor(string id, Language language) => (id switch
    {
        HitId => MatchTexts.HitLabel,
        KillId => MatchTexts.KillLabel,
        HeadshotId => MatchTexts.HeadshotLabel,
        CaptureId => MatchTexts.CaptureLabel,
        _ => MatchTexts.OtherLabel,
    }).In(language);

    public static string LineText(string id, int points, Language language) =>
        string.Concat(LabelFor(id, language), points.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
