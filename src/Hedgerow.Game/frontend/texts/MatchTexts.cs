namespace Hedgerow.Game.Frontend.Texts;

/// <summary>
/// The match screens' words: the deploy banner, the death camera, the result panel, the combat area's warning,
/// the scoreboard's headers, the score feed and the HUD's buttons. The 中文 texts are the ones the match has
/// always shown, blanks and line breaks included; the vote panel's and the draw line's words are the same in both.
/// </summary>
public static class MatchTexts
{
    public static readonly UiText Deploy = new("Deploy", "复活");
    public const string Deploying = "...";

    /// <summary>The death camera's line for a soldier's kill, followed by the killer's shown name.</summary>
    public static readonly UiText KilledByPlayer = new("Killed by\n   ", "被杀\n   ");
    public static readonly UiText KilledByBot = new("Killed by\nBOT", "击倒者\nBOT");

    public static readonly UiText Victory = new("Victory\n\n ", "胜利\n\n ");
    public static readonly UiText Defeat = new("Defeat\n\n", "失败\n\n");
    public static readonly UiText Draw = UiText.Same("Draw\n\n");
    public static readonly UiText TotalXp = new(" total XP</size>", " 总计XP</size>");

    public static readonly UiText ReturnToCombatArea = new("Return to the combat area\n       ", "返回作战区域\n       ");

    // Team word, then K, D and the latency column's word: the blanks set where each falls, and the rows follow them.
    public static readonly UiText FriendlyHeader = new(
        new string(' ', 17) + "# Friendly" + new string(' ', 32) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "Ping" + new string(' ', 9),
        new string(' ', 17) + "# 友方" + new string(' ', 41) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "战绩" + new string(' ', 10));
    public static readonly UiText EnemyHeader = new(
        new string(' ', 17) + "# Enemy" + new string(' ', 42) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "Ping" + new string(' ', 6),
        new string(' ', 17) + "# 敌方" + new string(' ', 46) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "战绩" + new string(' ', 7));

    // The score feed's label for each event id, blanks included.
    public static readonly UiText HitLabel = new("Hit    ", "袭击    ");
    public static readonly UiText KillLabel = new("Enemy killed ", "敌人被杀 ");
    public static readonly UiText HeadshotLabel = new("Headshot bonus   ", "爆头奖励   ");
    public static readonly UiText CaptureLabel = new("Capture  ", "夺取  ");
    public static readonly UiText OtherLabel = UiText.Same("XP ");

    // The chat's refusals, as the sender's screen shows them; the server sends the English line whatever it is shown as.
    public static readonly UiText TooSoon = new(Match.ChatRules.TooSoonLine, "未发送：每 5 秒只能发送一条消息。");
    public static readonly UiText TooLong = new(Match.ChatRules.TooLongLine, "未发送：超过 " + Match.ChatRules.MaxLength + " 个字符。");

    public static readonly UiText Red = new("Red", "红队"), Blue = new("Blue", "蓝队");
    public static readonly UiText Scores = new("SCORES", "记分板"), Leave = new("LEAVE", "离开"), Chat = new("CHAT", "聊天");

    // The touch controls' captions.
    public static readonly UiText Fire = new("FIRE", "开火"), Aim = new("AIM", "瞄准"), Reload = new("RELOAD", "换弹");
    public static readonly UiText Jump = new("JUMP", "跳跃"), Stance = new("STANCE", "姿态"), Prone = new("PRONE", "卧倒");
    public static readonly UiText Sprint = new("SPRINT", "冲刺"), Grenade = new("GRENADE", "手榴弹"), Switch = new("SWITCH", "切换");
}
