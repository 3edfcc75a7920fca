/*
 * Sends chat messages and slash commands through a loopback match of a host and its clients, then
 * reads what the peers show. Messages enter either through SendChatFromInput, which also locks the
 * sender's input field, or through CmdSendChat, where a client meets the server's own limit of one
 * message per 5 s. The match has to be stepped after a send before the outcome is read on the
 * peers. Waits are whole frames of 1/60 s, so plain steps add to the elapsed time too.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class ChatLoopbackTests
{
    [Fact]
    public void A_message_shows_on_every_peer_as_typed_and_locks_the_senders_input_for_5_s()
    {
        using var match = HudMatch.Start(2);
        var sender = match.Clients[0];
        PlayerControl soldier = sender.LocalSoldier!;
        soldier._playerID = "Ann";
        // The name is written on each peer's copy by hand, so the expected "Ann: " prefix does not
        // depend on the name travelling between peers.
        foreach (var peer in match.AllPeers) peer.CopyOf(soldier)._playerID = "Ann";
        InputField input = soldier.chatInput!;
        Assert.NotNull(input);

        soldier.SendChatFromInput("hello <b>world</b>");
        match.Step(10);
        foreach (var peer in match.AllPeers) Assert.Equal(["Ann: hello <b>world</b>"], peer.ChatLines());
        Text line = KillFeed.Of(sender.App)!.killFeedParent!.GetChild(0).GameObject.GetComponent<KillFeedObject>()!._chat!;
        Assert.False(line.SupportRichText);
        Assert.False(input.Interactable);
        Assert.Equal("", input.Text);

        // The 10 steps above already used 0.17 s, so this looks at about 4.67 s after sending; the
        // next wait reaches about 5.27 s, just past the lock.
        match.StepSeconds(4.5f);
        Assert.False(input.Interactable);
        match.StepSeconds(0.6f);
        Assert.True(input.Interactable);
        match.StepSeconds(3f);
        foreach (var peer in match.AllPeers) Assert.Empty(peer.ChatLines());
    }

    [Fact]
    public void An_empty_message_sends_nothing_but_still_locks()
    {
        using var match = HudMatch.Start(1);
        PlayerControl soldier = match.Clients[0].LocalSoldier!;
        soldier.SendChatFromInput("");
        match.Step(10);
        Assert.Empty(match.Host.ChatLines());
        // Precision 0 compares whole seconds: after 10 frames about 4.83 s are left, which rounds
        // to 5.
        Assert.Equal(ChatRules.SendLockSeconds, soldier.chatCoolDown, 0);
    }

    [Fact]
    public void The_server_drops_a_clients_chat_faster_than_one_per_5_s_logs_it_once_and_tells_the_sender_each_time()
    {
        using var match = HudMatch.Start(1);
        PlayerControl soldier = match.Clients[0].LocalSoldier!;
        soldier.CmdSendChat("one");
        match.Step(5);
        soldier.CmdSendChat("two");
        soldier.CmdSendChat("three");
        match.Step(10);
        Assert.Single(match.Host.ChatLines());
        // Leaving out the delivered line keeps the two refusals, one for "two" and one for
        // "three", while the host's log gets a single entry for both.
        Assert.Equal([MatchTexts.TooSoon.Chinese, MatchTexts.TooSoon.Chinese], match.Clients[0].ChatLines().Where(l => !l.EndsWith(": one")));
        Assert.Single(match.Host.Log, l => l.Text.Contains("chat dropped"));
        match.StepSeconds(5f);
        soldier.CmdSendChat("four");
        match.Step(10);
        Assert.Contains(match.Host.ChatLines(), l => l.EndsWith(": four"));
    }

    /// <summary>
    /// The tail follows the id directly, so " spam" keeps its own space and the reason shows two
    /// spaces after the colon.
    /// </summary>
    [Theory]
    [InlineData(" spam", "Reason:  spam")]
    [InlineData("", "Reason: none.")]
    public void The_hosts_kick_tells_the_player_why_and_disconnects_it_3_s_later(string tail, string reason)
    {
        using var match = HudMatch.Start(1);
        var client = match.Clients[0];
        PlayerControl host = match.Host.LocalSoldier!;
        uint id = client.LocalSoldier!.NetId;
        host._playerID = "Boss";
        match.Host.CopyOf(client.LocalSoldier!)._playerID = "Bob";

        host.CmdSendChat("/kick " + id + tail);
        match.Step(10);
        Assert.Equal("You've been kicked!", client.App.Preferences.GetString(PlayerControl.ErrorTitleKey));
        Assert.Equal(reason, client.App.Preferences.GetString(PlayerControl.ErrorReasonKey));
        Assert.Contains("Boss: kicked Bob", match.Host.ChatLines());
        Assert.True(client.Network.ClientActive);

        // With the 10 steps above, about 3.67 s have passed since the command, beyond the 3 s for
        // which the kicked client stays connected.
        match.StepSeconds(3.5f);
        Assert.False(client.Network.ClientActive);
        Assert.Single(match.Host.Players.Values, p => p.IsAlive());
    }

    [Fact]
    public void A_clients_kick_and_timescale_are_only_chat()
    {
        using var match = HudMatch.Start(1);
        var client = match.Clients[0];
        uint hostId = match.Host.LocalSoldier!.NetId;
        client.LocalSoldier!.CmdSendChat("/kick " + hostId);
        // Waiting past 5 s keeps the rate limit from dropping the second message, so both lines
        // can be counted as plain chat.
        match.StepSeconds(5.1f);
        client.LocalSoldier!.CmdSendChat("/timescale 0.5");
        match.StepSeconds(1f);
        Assert.Equal(2, match.Host.ChatLines().Count);
        Assert.True(client.Network.ClientActive);
        Assert.False(client.App.Preferences.HasKey(PlayerControl.ErrorTitleKey));
        Assert.False(match.Host.App.Preferences.HasKey(PlayerControl.ErrorTitleKey));
        Assert.Equal(1f, match.Host.App.Time.TimeScale);
    }

    [Fact]
    public void The_hosts_timescale_slows_the_servers_clock()
    {
        using var match = HudMatch.Start(0);
        GameManager gm = GameManager.Of(match.Host.App)!;
        match.Host.LocalSoldier!.CmdSendChat("/timescale 0.5");
        // The command has to take effect before the clock is read, or part of the measured time
        // would run at full speed.
        match.Step(2);
        Assert.Equal(0.5f, match.Host.App.Time.TimeScale);
        float before = gm.currentTime;
        match.StepSeconds(2f);
        // currentTime counts down, and 2 s of frames at half speed take 1 s off it.
        Assert.Equal(1f, before - gm.currentTime, 1);
    }

    [Fact]
    public void Debug_alone_toggles_the_senders_console_and_nothing_else_does()
    {
        using var match = HudMatch.Start(1);
        var client = match.Clients[0];
        Hedgerow.Game.Frontend.MyLog console = Hedgerow.Game.Frontend.MyLog.Of(client.App)!;
        Assert.True(console.debug);
        client.LocalSoldier!.CmdSendChat("/debug please");
        match.Step(10);
        Assert.True(console.debug);
        match.StepSeconds(5f);
        client.LocalSoldier!.CmdSendChat("/debug");
        match.Step(10);
        Assert.False(console.debug);
        Assert.True(Hedgerow.Game.Frontend.MyLog.Of(match.Host.App)!.debug);
    }
}
