/*
 * Supplies the start-up and advert texts: fixed pairs chosen by UiText.In, and two countdown lines
 * built at each call from a number and a language.
 */
namespace Hedgerow.Game.Frontend.Texts;

/// <summary>The start-up gate's words and the house advert's.</summary>
public static class StartupTexts
{
    public static readonly UiText Tagline = new("Two teams. One hedgerow.", "两支队伍，一道树篱。");
    public static readonly UiText Loading = new("LOADING", "加载中");
    public static readonly UiText Terms = new("Terms of use", "使用条款");
    /// <summary>
    /// The blank that ends the first English piece keeps its last sentence apart from the next once
    /// the two are joined.
    /// </summary>
    public static readonly UiText TermsBody = new(
        "Hedgerow is an online game: other players see your soldier's name and hear what you type in chat. " +
        "Matches show adverts between rounds. Please read our policy and accept it to play.",
        "Hedgerow 是一款网络游戏：其他玩家会看到你的士兵名称和你在聊天中输入的内容。比赛间隙会播放广告。请阅读并接受我们的政策后开始游戏。");
    public static readonly UiText ReadPolicy = new("Read the policy", "阅读政策");
    public static readonly UiText Accept = new("Accept", "接受");

    public static readonly UiText Advertisement = new("ADVERTISEMENT", "广告");
    public static readonly UiText Skip = new("Skip ›", "跳过 ›");

    /// <summary>
    /// The names --server and ServerConfig.txt are typed literally, so they stay the same in both
    /// languages.
    /// </summary>
    public static readonly UiText[] AdvertLines =
    [
        new("Bring a friend: host a match from the menu and share your address.", "带上朋友：在菜单中主持比赛并分享你的地址。"),
        new("Dedicated servers run headless with --server and ServerConfig.txt.", "专用服务器使用 --server 和 ServerConfig.txt 无界面运行。"),
        new("Lay out your touch controls in the HUD layout editor.", "在界面布局编辑器中摆放你的触控按钮。"),
    ];

    /// <summary>
    /// 5 gives "Skip in 5" or "5 秒后可跳过". LocalizedText does not rewrite a bound label when only the
    /// seconds change, so a new count needs a new Bind or a direct write.
    /// </summary>
    public static string SkipIn(int seconds, Language language) =>
        language == Language.Chinese ? $"{seconds} 秒后可跳过" : $"Skip in {seconds}";

    public static string SecondsLeft(int seconds, Language language) => language == Language.Chinese ? $"{seconds} 秒" : $"{seconds} s";
}
