using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// The vote kick on the match controller: every peer opens the vote for 10 s of real time and counts the votes as
// they arrive in the chat; when the time is up the server alone decides and removes the player. Also the chat
// line the "/kick" command writes, which goes to the kill feed's list.
public sealed partial class GameManager
{
    public GameObject? voteKickPanel;
    public Text? voteKickTitle;
    public Text? voteKickWho;
    public Button? voteKickYes;
    public Button? voteKickNo;

    /// <summary>Name of the player who started the running vote.</summary>
    public string voteKickBy = VoteKickRules.Unknown;

    /// <summary>Network id of the player voted on.</summary>
    public uint voteKickTarget;

    /// <summary>Real seconds left in the running vote; 0 means no vote.</summary>
    public float voteKickTimer;

    public int votedYes;
    public int votedNo;

    // The vote is open on this peer until it is decided; a headless server has no panel to tell it so.
    private bool _voteOpen;
    private int _shownYes = -1, _shownNo = -1;

    /// <summary>A chat line in the shared feed list.</summary>
    public void CreateChat(string _chat) => KillFeed.Of(App)?.CreateChat(_chat);

    partial void ShowVoteKick(uint id, uint by) => OpenVote(id, by);

    /// <summary>Opens the vote on player <paramref name="id"/> on this peer; without that player here nothing opens.</summary>
    public void OpenVote(uint id, uint by)
    {
        PlayerControl? target = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + id);
        PlayerControl? starter = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + by);
        voteKickBy = starter != null ? starter._playerID : VoteKickRules.Unknown;
        if (target == null) return;

        voteKickTarget = id;
        voteKickTimer = VoteKickRules.VoteSeconds;
        votedYes = votedNo = 0;
        _shownYes = _shownNo = -1;
        foreach (PlayerControl player in players.Values)
            if (player.IsAlive()) player.voted = false;
        _voteOpen = true;

        if (voteKickPanel.IsAlive()) voteKickPanel.SetActive(true);
        if (voteKickWho.IsAlive()) voteKickWho.Content = VoteKickRules.Who(target._playerID);
        BindVoteButton(voteKickYes, VoteKickRules.VotedYes);
        BindVoteButton(voteKickNo, VoteKickRules.VotedNo);
    }

    private void BindVoteButton(Button? button, string message)
    {
        if (!button.IsAlive()) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            if (localPlayer.IsAlive() && !localPlayer.voted) localPlayer.CmdSendChat(message);
        });
    }

    /// <summary>A chat message of <paramref name="sender"/> is its vote when it is the first during the vote to say yes or no.</summary>
    public bool IsVoteAnswer(PlayerControl sender, string chat) => voteKickTimer > 0f && !sender.voted && ChatRules.VoteOf(chat) != 0;

    public void CountVote(PlayerControl sender, string chat)
    {
        if (!IsVoteAnswer(sender, chat)) return;
        if (ChatRules.VoteOf(chat) > 0) votedYes++;
        else votedNo++;
        sender.voted = true;
    }

    partial void StepVoteKick()
    {
        voteKickTimer = Mathf.MoveTowards(voteKickTimer, 0f, Time.UnscaledDeltaTime);
        if (voteKickTimer != 0f)
        {
            if (voteKickTitle.IsAlive()) voteKickTitle.Content = VoteKickRules.Title(voteKickBy, voteKickTimer);
            if (_shownYes != votedYes && ButtonCaption(voteKickYes) is { } yes)
            {
                _shownYes = votedYes;
                yes.Content = VoteKickRules.YesCount(votedYes);
            }
            if (_shownNo != votedNo && ButtonCaption(voteKickNo) is { } no)
            {
                _shownNo = votedNo;
                no.Content = VoteKickRules.NoCount(votedNo);
            }
            return;
        }
        if (!_voteOpen) return;
        _voteOpen = false;
        if (IsServer) DecideVote();
        if (voteKickPanel.IsAlive()) voteKickPanel.SetActive(false);
    }

    /// <summary>Server: a passed vote removes its target, unless the target is the host's own user.</summary>
    private void DecideVote()
    {
        if (!VoteKickRules.Passes(votedYes, votedNo)) return;
        PlayerControl? target = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + voteKickTarget);
        if (target == null || target.IsLocalPlayer) return;
        target.RemoveFromMatch(VoteKickRules.KickedTitle, VoteKickRules.PlayersVoteReason);
        if (localPlayer.IsAlive()) localPlayer.CmdSendChat("kicked " + target._playerID);
        App.Log.Info(LogPrefix + "votekicked: " + target._playerID);
    }

    private static Text? ButtonCaption(Button? button) =>
        button.IsAlive() && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
}
