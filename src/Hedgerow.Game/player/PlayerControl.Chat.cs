using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

// Chat and the vote kick as the soldier carries them: the chat input's send and lock, the server's relay with its
// rate limit and the host's "/kick" and "/timescale", every peer's chat line with the vote it may cast, and the
// sender's own "/debug" and "/votekick".
public sealed partial class PlayerControl
{
    /// <summary>The HUD's chat input, found by name at the owner's creation.</summary>
    public InputField? chatInput;

    /// <summary>Seconds until the chat input accepts typing again; it does while below 0.</summary>
    public float chatCoolDown;

    private double? _lastChatAccepted;
    private bool _chatDropLogged;

    /// <summary>The chat input's end of edit: a non-empty text goes out; the input always empties and locks for 5 s.</summary>
    public void SendChatFromInput(string text)
    {
        if (!string.IsNullOrEmpty(text)) CmdSendChat(text);
        chatInput?.SetTextWithoutNotify("");
        chatCoolDown = ChatRules.SendLockSeconds;
    }

    partial void UpdateChatCoolDown()
    {
        // Real time, like the server's own rate limit: a host who sets "/timescale 0" must still be able to type the
        // command that starts the clock again.
        chatCoolDown -= Time.UnscaledDeltaTime;
        bool open = chatCoolDown < 0f;
        if (chatInput.IsAlive() && chatInput.Interactable != open) chatInput.Interactable = open;
    }

    partial void HandleChatOnServer(string chat)
    {
        // The host's own user is the server's operator and keeps its own pace.
        if (!IsLocalPlayer)
        {
            double now = App.Time.UnscaledTimeAsDouble;
            bool voteAnswer = gameManager.IsAlive() && gameManager.IsVoteAnswer(this, chat);
            ChatRefusal refusal = ChatRules.ServerRefusal(chat, now, _lastChatAccepted, voteAnswer);
            if (refusal != ChatRefusal.None)
            {
                if (!_chatDropLogged)
                {
                    _chatDropLogged = true;
                    App.Log.Warning(LogName + " chat dropped: faster than one message per 5 s or longer than "
                                    + ChatRules.MaxLength + " characters. Later drops from this sender are not logged.");
                }
                RpcChatRefused(ChatRules.RefusalLine(refusal));
                return;
            }
            // A vote answer leaves the sender's chat pace alone: its next line is as welcome as it was before.
            if (!voteAnswer) _lastChatAccepted = now;
        }

        // The operator reads the match's chat in the server's log; control characters could forge its lines.
        App.Log.Info(LogName + " chat: " + string.Concat(chat.Select(c => char.IsControl(c) ? ' ' : c)));
        RpcSendChat(chat);
        // A server without a client of its own never sees the relayed line, but it decides votes: it counts here.
        if (!ClientActive && gameManager.IsAlive()) gameManager.CountVote(this, chat);

        if (!IsLocalPlayer || !ChatRules.IsCommand(chat)) return;
        if (ChatRules.TryParseKick(chat, out KickCommand kick))
        {
            PlayerControl? target = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + kick.TargetId);
            if (target == null) return;
            target.RemoveFromMatch(KickedTitle, kick.Reason);
            if (gameManager.IsAlive()) gameManager.CreateChat(_playerID + ": kicked " + target._playerID);
        }
        else if (ChatRules.TryParseTimeScale(chat, out float factor))
        {
            App.Time.TimeScale = factor;
        }
    }

    partial void ShowChat(string chat)
    {
        if (gameManager.IsAlive())
        {
            gameManager.CreateChat(_playerID + ": " + chat);
            gameManager.CountVote(this, chat);
        }
        if (!IsLocalPlayer || !ChatRules.IsCommand(chat)) return;
        if (ChatRules.IsDebug(chat))
        {
            Frontend.MyLog.Of(App)?.ToggleLog();
        }
        else if (ChatRules.TryParseVoteKick(chat, out uint id))
        {
            CmdVoteKick(id, NetId);
        }
    }

    partial void ShowChatRefused(string line)
    {
        // The server names the refusal in its own words; a refusal this game knows is shown in the player's language.
        if (gameManager.IsAlive()) gameManager.CreateChat(ChatRules.RefusalShown(line, gameManager.ScreenLanguage));
    }

    /// <summary>
    /// Server: one vote at a time, one per player object per match, and only where the match allows votes. The
    /// starter is the sender itself, whatever the call claims.
    /// </summary>
    partial void StartVoteKick(uint id, uint by)
    {
        GameManager? match = gameManager;
        if (!match.IsAlive() || match.voteKickTimer != 0f || !match.allowVotekick || voteKicked) return;
        voteKicked = true;
        match.RpcVoteKick(id, NetId);
        if (!ClientActive) match.OpenVote(id, NetId);
    }
}
