namespace Hedgerow.Game.Match;

/// <summary>The local user's scoring events: their ids, the XP each gives and the feed label each shows.</summary>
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
    public static string LabelFor(string id) => id switch
    {
        HitId => "袭击    ",
        KillId => "敌人被杀 ",
        HeadshotId => "爆头奖励   ",
        CaptureId => "夺取  ",
        _ => "XP ",
    };

    public static string LineText(string id, int points) =>
        string.Concat(LabelFor(id), points.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
