/*
 * Runs the real menu and match in this process and checks what the player is told when the link to
 * a server fails. Three tests pick a free UDP port, start ConnectionLossMenu and step it until the
 * match, the error panel or the countdown appears, while dedicated servers in their own processes
 * are started or killed on that same port. The last test uses FaultyMatch instead, cutting the
 * link by its loss rate and bounding its waits in frames. Results are read from the panel's texts
 * and from the captured logs.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Launch;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// What a player's menu says when the link to a dedicated server ends before the match does, and the way back in:
/// the server killed outright, a full server, and a join made before the server is up.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class ConnectionLossTests
{
    [Fact]
    public void A_server_killed_outright_brings_the_menu_with_why_and_a_reconnect_that_joins_it_once_it_is_back()
    {
        int port = FreePort.Udp();
        using var player = new ConnectionLossMenu();
        // Held by try and finally rather than using, because this server has to be gone before a
        // second one is started on the same port further down.
        var server = player.StartServer(port);
        try
        {
            player.Menu!.JoinAddress("127.0.0.1", port);
            player.StepUntil(() => player.InMatch, "the match");

            server.Kill();
            // The wait for the panel is timed only from here, when the process is surely dead, so
            // the time it takes to die does not count against the limit.
            server.WaitForExit(ConnectionLossMenu.Limit);
            // The limit follows the client's own setting, turned from milliseconds into seconds:
            // 10000 would give 10.0, and the panel would then have to show in under 20 s.
            double timeout = NetworkSystem.For(player.App).Settings.DisconnectTimeoutMs / 1000.0;
            var waited = player.StepUntil(() => player.ErrorPanelShown, "the error panel");
            // Nothing hangs: the link is given up at the transport's time-out, and the menu follows at once.
            Assert.True(waited.TotalSeconds < timeout + 10, $"{waited.TotalSeconds:0.0} s to the panel");
            Assert.Equal(ConnectionLossTexts.LostTitle.English, player.ErrorTitle);
            Assert.Equal($"The server at 127.0.0.1:{port} stopped answering.", player.ErrorReason);
            Assert.NotNull(player.ReconnectButton);
            Assert.Contains(player.Lines(), l => l.EndsWith($"[Menu] error panel: Connection lost: The server at 127.0.0.1:{port} stopped answering.", StringComparison.Ordinal));
        }
        finally { server.Dispose(); }

        // The port must be the same, since the reconnect goes back to the address that was lost.
        // StartServer returns only after the server has printed its port, so Enter is not pressed
        // too early.
        using var again = player.StartServer(port);
        player.PressEnter();
        player.StepUntil(() => player.InMatch, "the match after reconnecting");
        Assert.False(player.ErrorPanelShown);
        // The remembered loss has to be gone once the player is back in a match.
        Assert.Null(ConnectionLoss.Of(player.App));
        Assert.Contains(player.Lines(), l => l.EndsWith($"[Menu] reconnecting to 127.0.0.1:{port}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_server_says_it_is_full_and_offers_to_try_again()
    {
        int port = FreePort.Udp();
        using var player = new ConnectionLossMenu();
        using var server = player.StartServer(port, "max players=1\n");
        // The one place is taken by a headless client.
        using var occupant = new GameProcess("--join", $"127.0.0.1:{port}", "--headless", "--data-dir", player.FolderFor("occupant"), "--quit-after", "300");
        // The occupant must be in before the player tries; otherwise the player could get the
        // single place and no refusal would come.
        occupant.WaitFor(ConnectionLossMenu.Limit, "[HeadlessClient] joined the match");

        player.Menu!.JoinAddress("127.0.0.1", port);
        player.StepUntil(() => player.ErrorPanelShown, "the error panel");

        Assert.Equal(ConnectionLossTexts.FullTitle.English, player.ErrorTitle);
        Assert.Equal($"The server at 127.0.0.1:{port} has no free place. Try again later.", player.ErrorReason);
        Assert.NotNull(player.ReconnectButton);
        Assert.Contains(player.Lines(), l => l.EndsWith("[NetworkManager] Client Disconnected: ServerFull", StringComparison.Ordinal));
        // The server's line comes from another process and may arrive after the panel is up, so it
        // is waited for and not just looked up.
        server.WaitFor(ConnectionLossMenu.Limit, "is refused: the server is full (1 connections)");
        // The menu's own join tries no more by itself: the player asked once.
        Assert.Equal("", player.Countdown);
    }

    [Fact]
    public void A_join_made_before_the_server_is_up_counts_down_to_its_next_try_and_gets_in_once_the_server_is_there()
    {
        int port = FreePort.Udp();
        using var player = new ConnectionLossMenu(join: ("127.0.0.1", port));
        // Given a join, the constructor does not wait for the menu, so these steps also carry the
        // game through start-up. Countdown reads as empty until a menu is there.
        player.StepUntil(() => player.Countdown.StartsWith("Trying again in ", StringComparison.Ordinal), "the countdown");
        Assert.Equal(ConnectionLossTexts.NoConnectionTitle.English, player.ErrorTitle);
        Assert.Equal($"No server answered at 127.0.0.1:{port}.", player.ErrorReason);
        // The panel may be read at any second of the wait, hence 1 to 5; the log line below pins
        // the full 5 s. The panel names the coming try (2), the log the one that failed (1).
        Assert.Matches($@"^Trying again in [1-5] s \(try 2 of {JoinRetry.DefaultAttempts}\)\.$", player.Countdown);
        Assert.Contains(player.Lines(), l => l.EndsWith($"no server answered at 127.0.0.1:{port} (try 1 of {JoinRetry.DefaultAttempts}); trying again in 5 s",
            StringComparison.Ordinal));

        using var server = player.StartServer(port);
        player.StepUntil(() => player.InMatch, "the match");
        Assert.False(player.ErrorPanelShown);
        // The try number is left open, because it depends on how long the server took to start.
        Assert.Contains(player.Lines(), l => l.Contains($"[QuickMatch] joining 127.0.0.1:{port} (try ", StringComparison.Ordinal));
        // Tries that found no server may log a disconnect as an error; an error of another kind
        // fails the test.
        Assert.DoesNotContain(player.Errors(), e => !e.StartsWith("[NetworkManager] Client Disconnected: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_partition_mid_match_is_told_as_a_lost_connection_but_one_after_the_result_is_the_match_ending(bool afterTheResult)
    {
        using var match = FaultyMatch.Start(clients: 0, LinkFaults.None, seed: 9);
        var client = match.Join("Kite");
        match.Step(30);
        if (afterTheResult)
        {
            // The client must have seen the result before the link goes dead, or it could not tell
            // this end from a lost connection.
            match.Host.Controller!.redScore = match.Host.Controller.MAX_SCORE;
            match.StepUntil(() => client.Peer.Controller?.showResult == true, 600, "the result on the client");
        }
        // Nothing gets through any more, either way, for longer than the transport waits.
        client.Link.Faults = new LinkFaults(Loss: 1.0, LatencySeconds: 0);
        // A loss of 1.0 drops each new datagram, as NextDouble stays below 1.0, though those
        // already in flight still arrive. The limit is 20 s expressed as a number of frames.
        match.StepUntil(() => NetworkSystem.For(client.Peer.App).Client == null, (int)(20 / FaultyMatch.FrameTime), "the client's time-out");

        const string told = "[NetworkManager] the menu will show: ";
        if (afterTheResult) Assert.DoesNotContain(client.Peer.Log, l => l.Text.StartsWith(told, StringComparison.Ordinal));
        else Assert.Contains(client.Peer.Log, l => l.Text.StartsWith(told + "Connection lost: The server at ", StringComparison.Ordinal)
                                                   && l.Text.EndsWith(" stopped answering.", StringComparison.Ordinal));
    }
}
