/*
 * Plays vote kicks through a host and its clients: a chat command or a direct command opens the
 * vote, every peer shows the panel, and the host settles it after 10 seconds. Requests are
 * followed by a few steps so that they reach the host and the result reaches the peers. Tallies
 * are written straight into the host's GameManager where a test needs more votes than there are
 * players. A removed player first gets the reason in its preferences and is disconnected a few
 * seconds later.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class VoteKickLoopbackTests
{
    /// <summary>
    /// Nine votes against none are too few and 10 to 10 is a tie, so removal takes at least ten yes
    /// votes and more yes than no.
    /// </summary>
    [Theory]
    [InlineData(9, 0, false)]
    [InlineData(10, 9, true)]
    [InlineData(10, 10, false)]
    public void The_server_decides_when_the_10_s_are_up(int yes, int no, bool removed)
    {
        using var match = HudMatch.Start(2);
        var starter = match.Clients[0];
        var target = match.Clients[1];
        uint targetId = target.LocalSoldier!.NetId;

        starter.LocalSoldier!.CmdSendChat("/votekick " + targetId);
        match.Step(10);
        foreach (var peer in match.AllPeers)
        {
            GameManager gm = GameManager.Of(peer.App)!;
            Assert.True(gm.voteKickPanel!.ActiveSelf);
            Assert.Equal(targetId, gm.voteKickTarget);
        }
        GameManager server = GameManager.Of(match.Host.App)!;
        // Only the host's tally is changed, so the outcome must come from its numbers and not from
        // those of the clients.
        server.votedYes = yes;
        server.votedNo = no;

        match.StepSeconds(10f);
        foreach (var peer in match.AllPeers) Assert.False(GameManager.Of(peer.App)!.voteKickPanel!.ActiveSelf);
        Assert.Equal(removed, target.App.Preferences.HasKey(PlayerControl.ErrorTitleKey));
        if (removed) Assert.Equal("Reason: players vote.", target.App.Preferences.GetString(PlayerControl.ErrorReasonKey));
        match.StepSeconds(3.5f);
        // The connection is read 3.5 seconds after the reason, since the target stays connected
        // for a while to receive it.
        Assert.Equal(!removed, target.Network.ClientActive);
    }

    [Fact]
    public void The_host_is_never_voted_out()
    {
        using var match = HudMatch.Start(1);
        match.Clients[0].LocalSoldier!.CmdSendChat("/votekick " + match.Host.LocalSoldier!.NetId);
        match.Step(10);
        GameManager server = GameManager.Of(match.Host.App)!;
        // The vote does open against the host; it is the outcome that spares it.
        Assert.True(server.voteKickTimer > 0f);
        // Thirty to none would remove any other player.
        server.votedYes = 30;
        // Covers the 10 seconds of voting and the delay before a disconnect.
        match.StepSeconds(14f);
        Assert.False(match.Host.App.Preferences.HasKey(PlayerControl.ErrorTitleKey));
        Assert.True(match.Clients[0].Network.ClientActive);
        Assert.NotNull(match.Host.LocalSoldier);
    }

    [Fact]
    public void The_title_counts_down_in_real_time_while_the_game_is_slowed()
    {
        using var match = HudMatch.Start(1);
        var client = match.Clients[0];
        // The name is set on both the client's soldier and the host's copy, because the title
        // checked below is the one on the host.
        client.LocalSoldier!._playerID = "Ann";
        match.Host.CopyOf(client.LocalSoldier)._playerID = "Ann";
        match.Host.LocalSoldier!.CmdSendChat("/timescale 0.25");
        client.LocalSoldier.CmdSendChat("/votekick " + match.Host.LocalSoldier.NetId);
        match.Step(5);
        GameManager gm = GameManager.Of(match.Host.App)!;
        match.StepSeconds(1f);
        Assert.Equal("Vote by Ann (9)", gm.voteKickTitle!.Content);
        // At a time scale of 0.25 these 3 seconds are only 0.75 of game time, yet the title drops
        // from 9 to 6.
        match.StepSeconds(3f);
        Assert.Equal("Vote by Ann (6)", gm.voteKickTitle.Content);
    }

    [Fact]
    public void The_first_message_with_yes_or_no_is_the_vote_and_a_later_button_press_is_ignored()
    {
        using var match = HudMatch.Start(2);
        var voter = match.Clients[1];
        match.Clients[0].LocalSoldier!.CmdSendChat("/votekick " + match.Host.LocalSoldier!.NetId);
        match.Step(10);
        // "nothing" begins with "no", so this message is taken as a no vote.
        voter.LocalSoldier!.CmdSendChat("nothing to add");
        match.Step(10);
        // The voter has already voted, so this press must leave the tally at 0 to 1.
        GameManager.Of(voter.App)!.voteKickYes!.Press();
        match.Step(10);
        foreach (var peer in match.AllPeers)
        {
            GameManager gm = GameManager.Of(peer.App)!;
            Assert.Equal(0, gm.votedYes);
            Assert.Equal(1, gm.votedNo);
        }
    }

    [Fact]
    public void A_player_starts_one_vote_and_a_request_during_a_vote_does_not_use_it_up()
    {
        using var match = HudMatch.Start(2);
        PlayerControl first = match.Clients[0].LocalSoldier!, second = match.Clients[1].LocalSoldier!;
        uint hostId = match.Host.LocalSoldier!.NetId;
        first.CmdVoteKick(hostId, first.NetId);
        match.Step(10);
        // The first vote is still running, so this request is turned down without marking the
        // sender as having used its vote.
        second.CmdVoteKick(hostId, second.NetId);
        match.Step(10);
        Assert.False(match.Host.CopyOf(second).voteKicked);
        // Lets the first vote run out, so that the next refusal is due to the sender and not to a
        // running vote.
        match.StepSeconds(10.5f);

        first.CmdVoteKick(hostId, first.NetId);
        match.Step(10);
        // A timer of 0 means that no vote is running: the first player has used up its one vote.
        Assert.Equal(0f, GameManager.Of(match.Host.App)!.voteKickTimer);
        second.CmdVoteKick(hostId, second.NetId);
        match.Step(10);
        Assert.True(GameManager.Of(match.Host.App)!.voteKickTimer > 0f);
    }

    [Fact]
    public void Votes_switched_off_in_the_match_settings_open_nothing()
    {
        // Only the peer with index 0 gets the setting; the check is made on the client's panel.
        using var match = HudMatch.Start(1, (i, prefs) => { if (i == 0) prefs.SetInt("Votekick", 0); });
        match.Clients[0].LocalSoldier!.CmdSendChat("/votekick " + match.Host.LocalSoldier!.NetId);
        match.Step(20);
        Assert.False(GameManager.Of(match.Clients[0].App)!.voteKickPanel!.ActiveSelf);
    }

    /// <summary>
    /// A word, a missing argument and a negative number all fail to give a network id, which is
    /// unsigned.
    /// </summary>
    [Theory]
    [InlineData("/votekick bob")]
    [InlineData("/votekick")]
    [InlineData("/votekick -2")]
    public void A_votekick_without_a_network_id_is_only_chat_and_keeps_the_senders_vote(string chat)
    {
        using var match = HudMatch.Start(2);
        PlayerControl sender = match.Clients[0].LocalSoldier!;
        sender.CmdSendChat(chat);
        match.Step(20);
        foreach (var peer in match.AllPeers)
        {
            Assert.False(GameManager.Of(peer.App)!.voteKickPanel!.ActiveSelf);
            // The line must appear exactly once on each peer, after the sender's name.
            Assert.Single(peer.ChatLines(), l => l.EndsWith(": " + chat, StringComparison.Ordinal));
        }
        // Nothing went to the server, so a proper request later still opens a vote.
        match.StepSeconds(5.5f);
        sender.CmdSendChat("/votekick " + match.Clients[1].LocalSoldier!.NetId);
        match.Step(20);
        Assert.True(GameManager.Of(match.Host.App)!.voteKickPanel!.ActiveSelf);
    }

    [Fact]
    public void The_starter_is_the_sender_whatever_the_call_claims()
    {
        using var match = HudMatch.Start(1);
        PlayerControl client = match.Clients[0].LocalSoldier!;
        match.Host.LocalSoldier!._playerID = "Boss";
        // The second argument names the host's soldier as the starter, although the client sends
        // the call.
        client.CmdVoteKick(client.NetId, match.Host.LocalSoldier.NetId);
        match.Step(10);
        Assert.NotEqual("Boss", GameManager.Of(match.Host.App)!.voteKickBy);
    }
}
