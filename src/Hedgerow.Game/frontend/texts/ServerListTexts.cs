namespace Hedgerow.Game.Frontend.Texts;

/// <summary>The server list's words: headers, status line, page, the row's marks and buttons.</summary>
public static class ServerListTexts
{
    public static readonly UiText Join = MenuTexts.Join;
    public static readonly UiText SearchLocalNetwork = new("Also search the local network", "同时搜索局域网");
    public static readonly UiText Refresh = new("Refresh", "刷新");
    public static readonly UiText Name = new("Name", "名称"), Players = new("Players", "玩家"), Ping = new("Ping", "延迟"), Version = new("Version", "版本");

    /// <summary>The status line while a list with no entries loads; the 中文 text is the one the list has always shown.</summary>
    public static readonly UiText Loading = new("Loading.. ", "加载.. ");
    /// <summary>In front of the transport's own error text, which is shown as it came.</summary>
    public static readonly UiText ErrorPrefix = new("Error: ", "错: ");
    /// <summary>A listing answer with no rows; both languages keep the list's own words.</summary>
    public static readonly UiText NoServer = UiText.Same("NO SERVER");

    /// <summary>A full server's disabled button.</summary>
    public static readonly UiText Full = new("Full", "满 ");
    /// <summary>A server of another version: its button's mark.</summary>
    public const string OtherVersion = "X";
    /// <summary>A game found on this machine or the local network rather than listed by the directory.</summary>
    public static readonly UiText Local = new("LOCAL", "本地");
    public const string NoPing = "–";

    public static string PingOf(int milliseconds) => milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";

    /// <summary>"Page 2 / 313", or "Page 2" when the directory did not say how many there are.</summary>
    public static string Page(int page, int? count, Language language) => language == Language.Chinese
        ? count is { } c ? $"第 {page} / {c} 页" : $"第 {page} 页"
        : count is { } n ? $"Page {page} / {n}" : $"Page {page}";
}
