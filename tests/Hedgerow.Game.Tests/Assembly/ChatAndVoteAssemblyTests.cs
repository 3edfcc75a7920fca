/*
 * Plays the chat and the votes through a host and one joined client, both with screens. Commands
 * go out from a soldier on one peer, the peers are stepped together until the effect arrives, and
 * the chat lines of each peer are then read back. The tests cover the server's refusals, the vote
 * buttons, the length limit and the lock on the chat field while the clock is stopped.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The chat's rate and length rules and the vote buttons, in the assembled match with its HUD on host and client.</summary>
public sealed class ChatAndVoteAssemblyTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true);
    private readonly GamePeers.Peer _client;

    public ChatAndVoteAssemblyTests() => _client = _peers.Join(screens: true);

    public void Dispose() => _peers.Dispose();

    private static List<string> ChatLines(GamePeers.Peer peer) => Hud.HudMatch.ChatLines(peer.App);

    /// <summary>
    /// Compares the whole line: a refusal stands alone, without the sender's name in front.
    /// </summary>
    private static bool IsRefusal(string line) => line == MatchTexts.TooSoon.Chinese || line == MatchTexts.TooLong.Chinese;

    [Fact]
    public void A_vote_press_right_after_a_chat_line_counts_on_every_peer()
    {
        PlayerControl voter = _client.LocalSoldier!;
        // The vote is against the client's own soldier, whose player then votes yes.
        _peers.Host.LocalSoldier!.CmdSendChat("/votekick " + voter.NetId);
        _peers.StepUntil(() => _client.Controller!.voteKickTimer > 0f, 120, "the vote on the client");

        voter.SendChatFromInput("hello");
        // Waiting for the line on the host makes sure the server has taken it before the button is
        // pressed, so a rate rule that also covered votes would show here.
        _peers.StepUntil(() => ChatLines(_peers.Host).Any(l => l.EndsWith(": hello")), 120, "the chat line on the host");
        _client.Controller!.voteKickYes!.Press();

        _peers.StepUntil(() => _peers.Peers.All(p => p.Controller!.votedYes == 1), 120, "the yes vote counted on every peer");
        Assert.DoesNotContain(ChatLines(_client), IsRefusal);
    }

    [Fact]
    public void A_line_the_server_drops_is_named_on_the_senders_screen_only()
    {
        PlayerControl sender = _client.LocalSoldier!;
        sender.CmdSendChat("one");
        // No step between the two, so the second comes too soon after the first.
        sender.CmdSendChat("two");
        _peers.StepUntil(() => ChatLines(_client).Contains(MatchTexts.TooSoon.Chinese), 120, "the refusal on the sender's screen");
        // Ten more frames, so that a line wrongly passed on would have time to arrive before its
        // absence is checked.
        _peers.Step(10);

        Assert.DoesNotContain(ChatLines(_peers.Host), l => l.EndsWith(": two") || IsRefusal(l));
        Assert.DoesNotContain(ChatLines(_client), l => l.EndsWith(": two"));
    }

    [Fact]
    public void Whatever_the_chat_field_lets_a_player_type_the_server_takes()
    {
        PlayerControl sender = _client.LocalSoldier!;
        // Characters outside the basic plane: two UTF-16 units each, one character in the field.
        string smiles = string.Concat(Enumerable.Repeat("\U0001F600", ChatRules.MaxLength + 10));
        sender.chatInput!.Text = smiles;
        string typed = sender.chatInput.Text;
        // Counted in code points: the string itself is twice as long in UTF-16 units.
        Assert.Equal(ChatRules.MaxLength, Engine.UI.CodePoints.Count(typed));

        sender.SendChatFromInput(typed);
        _peers.StepUntil(() => ChatLines(_peers.Host).Any(l => l.EndsWith(": " + typed)), 120, "the full-length line on the host");

        // One character more, as only a modified client could send, is dropped and the sender told why.
        _peers.Step(6 * 60);
        // Sent as a command, past the field that would cut it. The six seconds stepped before keep
        // the rate rule from refusing it first.
        sender.CmdSendChat(typed + "!");
        _peers.StepUntil(() => ChatLines(_client).Contains(MatchTexts.TooLong.Chinese), 120, "the refusal on the sender's screen");
    }

    [Fact]
    public void The_host_can_type_again_after_stopping_the_clock()
    {
        PlayerControl host = _peers.Host.LocalSoldier!;
        host.SendChatFromInput("/timescale 0");
        _peers.Step(10);
        Assert.Equal(0f, _peers.Host.App.Time.TimeScale);

        // Scaled time stands still at a scale of 0, so the lock has to run out on a clock the
        // scale does not touch.
        _peers.Step((int)(ChatRules.SendLockSeconds * 60) + 10);
        Assert.True(host.chatInput!.Interactable, "the chat field is still locked with the clock stopped");
        host.SendChatFromInput("/timescale 1");
        _peers.Step(10);
        Assert.Equal(1f, _peers.Host.App.Time.TimeScale);
    }
}
