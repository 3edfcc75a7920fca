/*
 * Turns a finished server link into the words a player reads, each held as an English and Chinese
 * pair. The static fields are templates whose numbered placeholders stay open until
 * PlayerText.Format fills both languages at once. For picks a title and a reason template by the
 * loss's network error, and for a time-out also by whether a match was running, then fills in the
 * address. ConnectionLoss.Record calls it as the link closes and logs the English half of the
 * result.
 */
using System.Globalization;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Frontend;

/// <summary>One text a player reads, in English and in Chinese; the screen around it decides which is shown.</summary>
public readonly record struct PlayerText(string English, string Chinese)
{
    /// <summary>
    /// Both languages get the same arguments, so a placeholder number must mean the same thing in
    /// each, though the order in the sentence may differ. A number with no matching argument throws
    /// a FormatException. The template itself is left unchanged, so the shared static fields can be
    /// reused.
    /// </summary>
    public PlayerText Format(params object[] args) => new(
        string.Format(CultureInfo.InvariantCulture, English, args), string.Format(CultureInfo.InvariantCulture, Chinese, args));
}

/// <summary>
/// What the menu tells a player whose link to a server ended, in both languages: the error panel's title and
/// reason for each way a link ends, its reconnect button, and the countdown of a join that tries again by itself.
/// </summary>
public static class ConnectionLossTexts
{
    public static readonly PlayerText Reconnect = new("Reconnect", "重新连接");
    public static readonly PlayerText Dismiss = new("OK", "确定");

    public static readonly PlayerText LostTitle = new("Connection lost", "连接中断");
    public static readonly PlayerText NoConnectionTitle = new("Could not connect", "无法连接");
    public static readonly PlayerText FullTitle = new("Server full", "服务器已满");
    public static readonly PlayerText ClosedTitle = new("Server closed", "服务器已关闭");
    public static readonly PlayerText RefusedTitle = new("Connection refused", "连接被拒绝");
    public static readonly PlayerText DisconnectedTitle = new("Disconnected", "已断开连接");

    public static readonly PlayerText StoppedAnswering = new("The server at {0} stopped answering.", "服务器 {0} 停止了响应。");
    public static readonly PlayerText NoAnswer = new("No server answered at {0}.", "{0} 没有服务器响应。");
    public static readonly PlayerText Unreachable = new("{0} cannot be reached from this network.", "从此网络无法到达 {0}。");
    public static readonly PlayerText UnknownHost = new("The address {0} is not known.", "地址 {0} 无法解析。");
    public static readonly PlayerText Full = new("The server at {0} has no free place. Try again later.", "服务器 {0} 已满，请稍后再试。");
    public static readonly PlayerText AddressFull = new("The server at {0} already holds as many players from your address as it takes.",
        "服务器 {0} 已接纳了您的地址所允许的最多玩家。");
    public static readonly PlayerText ShutDown = new("The server at {0} has shut down.", "服务器 {0} 已关闭。");
    public static readonly PlayerText ClosedByServer = new("The server at {0} closed the connection.", "服务器 {0} 关闭了连接。");
    public static readonly PlayerText Refused = new("The server at {0} refused the connection; it may run another version of the game.",
        "服务器 {0} 拒绝了连接，它可能运行着另一个版本的游戏。");
    /// <summary>
    /// {0} is the address and {1} the NetworkError value, which formats as its enum name, so the
    /// Chinese sentence also carries the English identifier, such as Kicked.
    /// </summary>
    public static readonly PlayerText Removed = new("The server at {0} disconnected you ({1}).", "服务器 {0} 断开了您的连接（{1}）。");
    public static readonly PlayerText Other = new("The connection to {0} ended ({1}).", "与 {0} 的连接已结束（{1}）。");

    /// <summary>
    /// {0} is the seconds left, {1} the current try and {2} the total; RetryNow has no seconds, so
    /// its try numbers start at {0}.
    /// </summary>
    public static readonly PlayerText RetryCountdown = new("Trying again in {0} s (try {1} of {2}).", "{0} 秒后重试（第 {1} 次，共 {2} 次）。");
    public static readonly PlayerText RetryNow = new("Trying again (try {0} of {1})…", "正在重试（第 {0} 次，共 {1} 次）…");

    /// <summary>The panel's title and reason for a loss.</summary>
    public static (PlayerText Title, PlayerText Reason) For(ConnectionLoss loss)
    {
        string where = loss.Where;
        // Arms are tested from the top, so the guarded Timeout must stay above the plain one: a
        // time-out during a match gives "Connection lost", while one before it falls through to
        // "Could not connect". An error without its own arm reaches the last one, which shows its
        // name.
        return loss.Reason switch
        {
            NetworkError.Timeout when loss.WasInMatch => (LostTitle, StoppedAnswering.Format(where)),
            NetworkError.Timeout or NetworkError.ConnectionFailed => (NoConnectionTitle, NoAnswer.Format(where)),
            NetworkError.HostUnreachable or NetworkError.NetworkUnreachable => (NoConnectionTitle, Unreachable.Format(where)),
            NetworkError.DnsFailure => (NoConnectionTitle, UnknownHost.Format(where)),
            NetworkError.ServerFull => (FullTitle, Full.Format(where)),
            NetworkError.AddressFull => (FullTitle, AddressFull.Format(where)),
            NetworkError.ServerStopped => (ClosedTitle, ShutDown.Format(where)),
            NetworkError.Ok => (ClosedTitle, ClosedByServer.Format(where)),
            NetworkError.Rejected => (RefusedTitle, Refused.Format(where)),
            NetworkError.Kicked or NetworkError.Flooding or NetworkError.BadMessage or NetworkError.NoPlayer =>
                (DisconnectedTitle, Removed.Format(where, loss.Reason)),
            _ => (LostTitle, Other.Format(where, loss.Reason)),
        };
    }
}
