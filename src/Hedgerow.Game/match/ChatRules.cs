using System.Globalization;

namespace Hedgerow.Game.Match;

/// <summary>A "/kick" command as the host typed it: the target's network id (as typed) and the reason shown to it.</summary>
public readonly record struct KickCommand(string TargetId, string Reason);

/// <summary>
/// The chat's slash commands and rules, without a scene: what each command reads from a message, the vote a
/// message casts, the sending lock and the server's per-sender rate limit.
/// </summary>
public static class ChatRules
{
    public const string Kick = "/kick";
    public const string TimeScale = "/timescale";
    public const string Debug = "/debug";
    public const string VoteKick = "/votekick";
    public const string NoReason = "Reason: none.";
    public const string ReasonPrefix = "Reason: ";

    /// <summary>Seconds the chat input stays locked after a message.</summary>
    public const float SendLockSeconds = 5f;

    /// <summary>
    /// Real seconds the server wants between two messages of one sender: the client's own lock, less a little for
    /// messages that travel at different speeds.
    /// </summary>
    public const float ServerMinInterval = SendLockSeconds - 0.25f;

    /// <summary>
    /// Longer messages are dropped by the server: a chat line, not a payload. Counted in characters as the chat
    /// field counts them (<see cref="LengthOf"/>), so whatever the field lets a player type, the server takes.
    /// </summary>
    public const int MaxLength = 200;

    /// <summary>What the server sends the sender when it drops its line (its screen shows it in the player's language).</summary>
    public const string TooSoonLine = "Not sent: one message per 5 s.";
    public static readonly string TooLongLine = "Not sent: longer than " + MaxLength + " characters.";

    public const float ChatLineSeconds = 8f;
    public const float KillLineSeconds = 5f;

    /// <summary>Time scales the host may set; outside them (or not a number) the command does nothing.</summary>
    public const float MinTimeScale = 0f, MaxTimeScale = 100f;

    public static bool IsCommand(string chat) => chat.StartsWith('/');

    /// <summary>"/kick" id [reason…]; the reason is everything after the id, from the blank after it.</summary>
    public static bool TryParseKick(string chat, out KickCommand command)
    {
        command = default;
        if (!chat.Contains(Kick, StringComparison.Ordinal) || !chat.Contains(' ')) return false;
        string[] words = chat.Split(' ');
        string id = words[1];
        if (words.Length < 3)
        {
            command = new KickCommand(id, NoReason);
            return true;
        }
        int restStart = words[0].Length + 1 + id.Length;
        command = new KickCommand(id, ReasonPrefix + chat[restStart..]);
        return true;
    }

    /// <summary>"/timescale" factor: the second word as a number within the allowed range.</summary>
    public static bool TryParseTimeScale(string chat, out float factor)
    {
        factor = 1f;
        if (!chat.Contains(TimeScale, StringComparison.Ordinal) || !chat.Contains(' ')) return false;
        string[] words = chat.Split(' ');
        return float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out factor)
               && float.IsFinite(factor) && factor >= MinTimeScale && factor <= MaxTimeScale;
    }

    /// <summary>Only the exact message "/debug" toggles the log console.</summary>
    public static bool IsDebug(string chat) => chat == Debug;

    /// <summary>"/votekick" id: the second word read as an unsigned 32-bit network id.</summary>
    public static bool TryParseVoteKick(string chat, out uint id)
    {
        id = 0;
        if (!chat.Contains(VoteKick, StringComparison.Ordinal) || !chat.Contains(' ')) return false;
        string[] words = chat.Split(' ');
        return uint.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>The vote a message casts: +1 when it contains "yes", −1 when it contains "no", else 0.</summary>
    public static int VoteOf(string chat)
    {
        if (chat.Contains("yes", StringComparison.Ordinal)) return 1;
        if (chat.Contains("no", StringComparison.Ordinal)) return -1;
        return 0;
    }

    /// <summary>A message's length in characters (code points), the unit of the chat field's limit.</summary>
    public static int LengthOf(string chat) => Engine.UI.CodePoints.Count(chat);

    /// <summary>
    /// Why the server drops a message, or <see cref="ChatRefusal.None"/> when it takes it: too long, or too soon after
    /// the sender's last one. A vote answer is never too soon: pressing yes or no must count however lately the
    /// player chatted, and each player answers a vote only once, so it cannot flood.
    /// </summary>
    public static ChatRefusal ServerRefusal(string chat, double now, double? lastAccepted, bool voteAnswer)
    {
        if (LengthOf(chat) > MaxLength) return ChatRefusal.TooLong;
        if (voteAnswer || lastAccepted is not { } last || now - last >= ServerMinInterval) return ChatRefusal.None;
        return ChatRefusal.TooSoon;
    }

    /// <summary>The line the sender sees for a refusal.</summary>
    public static string RefusalLine(ChatRefusal refusal) => refusal == ChatRefusal.TooLong ? TooLongLine : TooSoonLine;

    /// <summary>
    /// A refusal line as the sender's screen shows it: the line the server sent is the same in every language, and
    /// one of the two this game sends is written in the player's; anything else is shown as it came.
    /// </summary>
    public static string RefusalShown(string line, Frontend.Texts.Language language) =>
        line == TooSoonLine ? Frontend.Texts.MatchTexts.TooSoon.In(language)
        : line == TooLongLine ? Frontend.Texts.MatchTexts.TooLong.In(language)
        : line;
}

/// <summary>Why the server dropped a chat message.</summary>
public enum ChatRefusal
{
    None,
    TooLong,
    TooSoon,
}
