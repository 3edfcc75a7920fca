/*
 * Plays matches from joining to the return to the menu over a loopback link, and checks that the
 * peers agree on teams, clock, settings, scores and results. Settings are written into the
 * preferences of peer 0, the host, before the start, and reach the clients through the
 * controller's remote calls. The usual path is to wait for teams, deploy, let the score or the
 * clock end the match, and then read each peer's own GameManager. Later classes cover the
 * directory listing, a deciding kill, leaving, and the remote calls themselves. Limits passed to
 * StepUntil are frames, 60 to the second.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class MatchLoopbackTests
{
    /// <summary>
    /// Looks at each peer's copy of each soldier, so it holds only once the assignments have
    /// reached the clients too. A peer without soldiers passes, as All is true for an empty list.
    /// </summary>
    private static bool AllHaveTeams(LoopbackMatch match) =>
        match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team)));

    /// <summary>
    /// Takes the match from joining to a state where each copy of each soldier is ready. Teams must
    /// come first, because the suggested start point depends on the team. The first press on deploy
    /// only fetches a suggestion when none is set; the next one sends the request.
    /// </summary>
    private static void DeployEveryone(LoopbackMatch match)
    {
        match.StepUntil(() => AllHaveTeams(match), 600, "a team for every soldier");
        foreach (var peer in match.AllPeers)
        {
            GameManager gm = peer.Controller();
            // A peer that already has a point must skip this press, since it would already be the
            // request to deploy.
            if (gm.localPlayer!.choosenSpawnPos == Vector3.Zero)
            {
                gm.RespawnPlayer();
                Assert.NotEqual(Vector3.Zero, gm.localPlayer.choosenSpawnPos);
            }
            gm.RespawnPlayer();
            Assert.Equal(RespawnRules.DeployingCaption, gm.respawnButtonCaption);
        }
        // Ready is awaited on the remote copies as well, so callers can compare soldiers on any
        // peer straight away.
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => s.ready)), 600, "every soldier deployed everywhere");
    }

    [Fact]
    public void Joiners_get_the_smaller_team_and_every_peer_agrees_on_every_team()
    {
        using var match = LoopbackMatch.Start(2, MatchScene.Options(GameManager.MatchType.teamMatch));

        match.StepUntil(() => AllHaveTeams(match), 600, "a team for every soldier");

        var teams = match.Host.Players.ToDictionary(kv => kv.Key, kv => kv.Value.team);
        // The dictionaries are keyed by NetId, so this compares soldier by soldier and also fails
        // if a client lacks one.
        foreach (var peer in match.Clients)
            Assert.Equal(teams, peer.Players.ToDictionary(kv => kv.Key, kv => kv.Value.team));
        int red = teams.Values.Count(t => t == "Red");
        // The host and two clients make three soldiers, so the best split is 2 to 1, a difference
        // of 1; three on one side would give 3.
        Assert.Equal(1, Math.Abs(red - (teams.Count - red)));
        Assert.True(match.Clients[0].Logged("] all clients synced"));
    }

    /// <summary>
    /// The limit is stored in minutes and the clock runs in seconds. The host's 20 minutes give
    /// 1200, while the client starts from its own 15 minutes, 900, until a score update replaces
    /// the value.
    /// </summary>
    [Fact]
    public void A_clients_clock_starts_from_its_own_default_and_is_corrected_by_the_first_score_update()
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == 0) prefs.SetInt("TimeLimit", 20); });
        // The match starts without clients so that the new client's clock can be sampled from the
        // beginning.
        using var match = LoopbackMatch.Start(0, options);
        match.Step(2);
        Assert.InRange(match.Host.Controller().currentTime, 1190f, 1200f);

        var client = match.AddClient();
        GameManager gm = client.Controller();
        var seen = new List<float>();
        // The condition also records the clock at each check, which keeps the uncorrected first
        // value. The threshold of 1000 lies above the client's 900 and below the host's 1190 or
        // so, so only a correction can pass it.
        match.StepUntil(() =>
        {
            seen.Add(gm.currentTime);
            return gm.currentTime > 1000f;
        }, 400, "the client's clock corrected");

        Assert.InRange(seen[0], 880f, 900f);
        Assert.InRange(gm.currentTime - match.Host.Controller().currentTime, -1.5f, 1.5f);
        match.StepUntil(() => gm.doneSettingUp, 120, "the client's set-up");
        // MAX_TIME arrives with the match data and holds minutes, unlike currentTime.
        Assert.Equal(20, gm.MAX_TIME);
    }

    [Fact]
    public void A_second_copy_of_the_match_data_changes_nothing_on_a_set_up_client()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        GameManager first = match.Clients[0].Controller();
        match.StepUntil(() => first.doneSettingUp, 120, "the first client's set-up");
        // Changed only after the first client is set up, so the data sent for the late client
        // differs from what the first one holds.
        match.Host.Controller().MAX_SCORE = 77;

        var late = match.AddClient();
        match.StepUntil(() => late.Controller().doneSettingUp, 120, "the late client's set-up");
        // Gives the second copy of the data time to reach the first client before its value is
        // checked.
        match.Step(30);

        Assert.Equal(77, late.Controller().MAX_SCORE);
        // The first client keeps the 200 it was set up with; taking the second copy would have
        // made it 77.
        Assert.Equal(200, first.MAX_SCORE);
    }

    /// <summary>
    /// Stored 0 selects teamMatch, 1 selects conquest, and 2 keeps what the scene says. The value
    /// is stored on the host alone, so in the second and third cases the client can learn the
    /// changed type only from the host.
    /// </summary>
    [Theory]
    [InlineData(2, GameManager.MatchType.conquest, GameManager.MatchType.conquest)]
    [InlineData(0, GameManager.MatchType.conquest, GameManager.MatchType.teamMatch)]
    [InlineData(1, GameManager.MatchType.teamMatch, GameManager.MatchType.conquest)]
    public void The_stored_match_type_reaches_every_client_and_2_leaves_the_scenes_type(int stored,
        GameManager.MatchType scene, GameManager.MatchType expected)
    {
        var options = MatchScene.Options(scene, (index, prefs) => { if (index == 0) prefs.SetInt("MatchType", stored); });
        using var match = LoopbackMatch.Start(1, options);
        GameManager client = match.Clients[0].Controller();
        match.StepUntil(() => client.doneSettingUp, 120, "the client's set-up");

        Assert.Equal(expected, match.Host.Controller().matchType);
        Assert.Equal(expected, client.matchType);
        // The flag display is sized for the type received from the host: two entries in conquest
        // and none in teamMatch.
        Assert.Equal(expected == GameManager.MatchType.conquest ? 2 : 0, client.flagsFill.Length);
    }

    [Fact]
    public void Deploying_takes_a_suggestion_then_a_request_and_puts_every_copy_at_a_start_point_of_its_team()
    {
        using var match = LoopbackMatch.Start(2, MatchScene.Options(GameManager.MatchType.teamMatch));

        DeployEveryone(match);

        foreach (var peer in match.AllPeers)
        foreach (PlayerControl soldier in peer.Players.Values)
        {
            Vector3[] starts = soldier.team == "Red" ? MatchScene.RedStarts : MatchScene.BlueStarts;
            Vector3 p = soldier.Transform.Position;
            // The deployed position may lie up to 5.5 units from a start point along X and along
            // Z, but its height must match exactly.
            Assert.Contains(starts, s => MathF.Abs(p.X - s.X) <= 5.5f && MathF.Abs(p.Z - s.Z) <= 5.5f && p.Y == s.Y);
            Assert.Equal(100, soldier.health);
            Assert.Equal(Vector3.Zero, soldier.spawnPos);
        }
        foreach (var peer in match.AllPeers)
        {
            // Once the soldier is deployed the button has to leave its deploying caption and be
            // usable again for the next death.
            Assert.Equal(MatchTexts.Deploy.Chinese, peer.Controller().respawnButtonCaption);
            Assert.True(peer.Controller().respawnButtonInteractable);
        }
    }

    [Fact]
    public void A_match_runs_out_of_time_shows_a_draw_everywhere_stores_the_XP_and_returns_to_the_menu()
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == 0) prefs.SetInt("TimeLimit", 1); });
        using var match = LoopbackMatch.Start(2, options);
        match.StepUntil(() => AllHaveTeams(match), 600, "a team for every soldier");

        // One minute is 3600 frames; the limit of 3900 leaves 5 seconds for the set-up and for the
        // result to reach the clients.
        match.StepUntil(() => match.AllPeers.All(p => p.Controller().showResult), 65 * 60, "the end of the match everywhere");
        Assert.InRange(match.Host.App.Time.GameTime, 60f, 62f);
        foreach (var peer in match.AllPeers)
        {
            Assert.Equal("Draw\n\n0   -   0", peer.Controller().resultLine);
            // The default of -1 tells a stored 0 apart from nothing having been stored.
            Assert.Equal(0, peer.App.Preferences.GetInt("MyXP", -1));
            Assert.True(peer.Logged("[GameManager] 0 + 0 new xp added, total score: 0"));
        }

        match.StepUntil(() => match.AllPeers.All(p => p.App.Scenes.ActiveScene.Name == MatchScene.Menu), 8 * 60,
            "every peer back in the menu");
        // Changing the scene is not enough: the host and the clients must also have stopped their
        // networking, or the next match would start on a live session.
        Assert.False(match.Host.Manager.IsNetworkActive);
        Assert.All(match.Clients, c => Assert.False(c.Manager.IsNetworkActive));
    }

    [Fact]
    public void A_conquest_ends_by_the_tick_with_the_same_score_on_every_peer()
    {
        var options = MatchScene.Options(GameManager.MatchType.conquest,
            (index, prefs) => { if (index == 0) prefs.SetInt("MaxScore", 2); });
        using var match = LoopbackMatch.Start(2, options);

        DeployEveryone(match);
        // A score limit of 2 is reached well before the clock runs out, so a result within 40
        // seconds comes from the points ticking up for the held flag.
        match.StepUntil(() => match.AllPeers.All(p => p.Controller().showResult), 40 * 60, "the end of the match everywhere");

        foreach (var peer in match.AllPeers)
        {
            GameManager gm = peer.Controller();
            Assert.Equal((0, 2), (gm.blueScore, gm.redScore));
            // The score reads Blue first on each peer, while the word depends on the local team.
            // The winning text has an extra space before the first number.
            string expected = gm.localPlayer!.team == "Red" ? "胜利\n\n 0   -   2" : "失败\n\n0   -   2";
            Assert.Equal(expected, gm.resultLine);
            // A fill of -1 marks the flag as wholly Red's, in agreement with Red being the side
            // that scored.
            Assert.Equal(-1f, gm.flagsFill[0]);
            Assert.Equal(gm.overallScore, peer.App.Preferences.GetInt("MyXP", -1));
            // Red users stood by flag A for its ten capture seconds: 500 XP, whether or not the burst had ended.
            int earned = gm.overallScore + gm.localScore + gm.scoreFeedHistory.Sum(e => int.Parse(e.Split('~')[2]));
            // Points may sit in overallScore once banked, in localScore during a burst, or in feed
            // entries, whose third field between the ~ signs is the amount. Adding the three gives
            // the same total wherever the burst stood when the match ended.
            Assert.Equal(gm.localPlayer.team == "Red" ? 10 * ScoreEvents.CapturePoints : 0, earned);
        }
        match.StepUntil(() => match.AllPeers.All(p => p.App.Scenes.ActiveScene.Name == MatchScene.Menu), 8 * 60,
            "every peer back in the menu");
    }

    [Fact]
    public void The_single_manual_switch_moves_the_soldier_everywhere_and_the_marker_to_the_new_team()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        match.StepUntil(() => AllHaveTeams(match), 600, "a team for every soldier");
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        PlayerControl own = client.LocalSoldier!;
        string other = own.team == "Red" ? "Blue" : "Red";

        gm.SwitchTeam(other);
        // Asks for the old team again before the host has handled the first request. This second
        // request must have no effect, so the soldier ends on the other team.
        gm.SwitchTeam(own.team);
        match.StepUntil(() => match.Host.Soldier(own.NetId)!.team == other, 120, "the switch on the host");
        match.Step(30);

        Assert.Equal(other, own.team);
        Assert.Equal(2, gm.switchTeamCount);
        Vector3[] starts = other == "Red" ? MatchScene.RedStarts : MatchScene.BlueStarts;
        // The suggestion is compared exactly, without the tolerance used for deployed positions,
        // because the offset is not part of the chosen point.
        Assert.Contains(own.choosenSpawnPos, starts);
    }
}

public class DirectoryListingTests
{
    [Fact]
    public void The_server_lists_its_match_under_the_upper_case_scene_name_with_its_settings_and_players()
    {
        var options = MatchScene.Options(GameManager.MatchType.conquest, (index, prefs) =>
        {
            if (index != 0) return;
            prefs.SetInt("FriendlyFire", 1);
            prefs.SetInt("MaxPing", 150);
        });
        using var match = LoopbackMatch.Start(2, options);
        var info = (Hedgerow.Game.Frontend.IDirectoryServerInfo)match.Host.Controller();

        // Friendly fire and the ping limit appear in the name because both were set on the host;
        // the scene name is put in upper case.
        Assert.Equal("THORNFIELD - CONQUEST - FRIENDLY FIRE - MAX PING 150", info.ListingName);
        Assert.Equal(match.Port, info.NetworkPort);
        // The host's own player counts too: one plus two clients.
        Assert.Equal(3, info.ConnectedPlayers);
        Assert.Equal(32, info.MaxConnections);
    }
}

public class KillToTheEndTests
{
    [Fact]
    public void A_headshot_kill_at_the_score_limit_ends_the_match_everywhere_with_time_left_and_keeps_the_running_burst_out()
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == 0) prefs.SetInt("MaxScore", 1); });
        using var match = LoopbackMatch.Start(1, options);
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team))), 600, "teams");
        var client = match.Clients[0];
        PlayerControl killer = client.LocalSoldier!;
        PlayerControl victim = match.Host.LocalSoldier!;
        // The kill must be between opposing teams, so if both landed on one side the client is
        // moved, and the test waits until the peers have seen it.
        if (killer.team == victim.team)
        {
            client.Controller().SwitchTeam(victim.team == "Red" ? "Blue" : "Red");
            match.StepUntil(() => match.AllPeers.All(p => p.Soldier(killer.NetId)!.team != victim.team), 120, "the switch");
        }
        foreach (var peer in match.AllPeers)
        {
            GameManager gm = peer.Controller();
            if (gm.localPlayer!.choosenSpawnPos == Vector3.Zero) gm.RespawnPlayer();
            gm.RespawnPlayer();
        }
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => s.ready)), 600, "everyone deployed");

        // A damage of 120 exceeds the full health of 100, so this single call kills.
        killer.CmdTakeDmg(120, (int)victim.NetId, 1, true);
        match.StepUntil(() => match.AllPeers.All(p => p.Controller().showResult), 120, "the end everywhere");

        bool redKilled = killer.team == "Red";
        foreach (var peer in match.AllPeers)
        {
            GameManager gm = peer.Controller();
            Assert.Equal(redKilled ? (0, 1) : (1, 0), (gm.blueScore, gm.redScore));
            // The default clock starts at 900 seconds, so more than 800 left shows that the score,
            // not the time, ended the match.
            Assert.True(gm.currentTime > 800f);
            Assert.Equal(1, peer.Soldier(killer.NetId)!.killCount);
            Assert.Equal(1, peer.Soldier(victim.NetId)!.deathCount);
            bool won = gm.localPlayer!.team == killer.team;
            Assert.StartsWith(won ? "胜利\n\n " : "失败\n\n", gm.resultLine);
        }
        GameManager killerGm = client.Controller();
        // The 300 XP of the kill are still in the running burst, split between localScore and the
        // feed. They have not reached overallScore, so the stored total is 0.
        Assert.Equal(300, killerGm.localScore + killerGm.scoreFeedHistory.Sum(e => int.Parse(e.Split('~')[2])));
        Assert.Equal(0, killerGm.overallScore);
        Assert.Equal(0, client.App.Preferences.GetInt("MyXP", -1));
    }
}

public class LeavingTests
{
    [Fact]
    public void Leaving_stops_the_client_removes_its_soldier_and_asks_for_the_advert_once()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var client = match.Clients[0];
        var ads = Hedgerow.Game.Platform.StandInAdvertisingService.For(client.App);
        ads.Initialize("test-game", true, false, new NoListener());
        // Read before leaving, because the client's soldier is gone afterwards and the id is
        // needed to look for it on the host.
        uint id = client.LocalSoldier!.NetId;
        GameManager gm = client.Controller();

        gm.DisconnectPlayer();
        // Leaving already asks for the advert; this second request must not show another, which
        // the single log entry and the shown count confirm.
        gm.ShowAD();
        match.StepUntil(() => match.Host.Soldier(id) == null, 300, "the soldier's removal on the host");
        match.Step(60);

        Assert.False(client.Manager.IsNetworkActive);
        Assert.Single(client.Log, l => l.Text == "[GameManager] ADs called");
        Assert.Equal(1, ads.ShownCount);
        Assert.True(client.Logged("Video completed"));
        Assert.True(match.Host.Manager.IsNetworkActive);
    }

    private sealed class NoListener : Hedgerow.Game.Platform.IAdInitializationListener
    {
        public void OnInitializationComplete() { }
        public void OnInitializationFailed(Hedgerow.Game.Platform.AdInitializationError error, string message) { }
    }
}

public class MatchRemoteCallTests
{
    [Fact]
    public void The_controllers_calls_travel_from_the_server_on_channel_0_and_a_client_cannot_send_them()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var client = match.Clients[0];
        var log = CallLog.On(client);
        GameManager onHost = match.Host.Controller();
        // The server's own 3-second update then says the same.
        (onHost.blueScore, onHost.redScore) = (5, 4);

        onHost.RpcVoteKick(7, 3);
        onHost.RpcUpdateScore("5*4*300");
        // The score call is sent after the vote, so once it has arrived the vote must be in the
        // log as well.
        match.StepUntil(() => log.Of(GameManager.RpcUpdateScoreId).Any(), 120, "the calls");

        var vote = Assert.Single(log.Of(GameManager.RpcVoteKickId));
        Assert.Equal(0, vote.Channel);
        // The two small numbers take one byte each, in the order of the parameters.
        Assert.Equal(new byte[] { 7, 3 }, vote.Arguments);
        Assert.Equal(onHost.NetId, vote.NetId);
        GameManager onClient = client.Controller();
        Assert.Equal((5, 4), (onClient.blueScore, onClient.redScore));
        // The clock restarts from the 300 in the text and may have run for up to 0.1 seconds, 6
        // frames, before it is read.
        Assert.InRange(onClient.currentTime, 299.9f, 300f);

        // Called inside the client's own app context, the method sends nothing and only logs that
        // it was called on the wrong side.
        using (client.App.Enter()) onClient.RpcSyncMatch("teamMatch*1*1*disabled*1*true\n");
        Assert.True(client.Logged("RPC Function RpcSyncMatch called on client."));
    }

    [Fact]
    public void A_broken_score_update_changes_nothing_and_the_next_one_corrects()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        GameManager onHost = match.Host.Controller();
        GameManager onClient = match.Clients[0].Controller();
        // The server's own 3-second update then says the same.
        (onHost.blueScore, onHost.redScore) = (5, 4);
        onHost.RpcUpdateScore("5*4*300");
        match.StepUntil(() => onClient.blueScore == 5, 120, "the first update");

        onHost.RpcUpdateScore("6*x*300");
        match.Step(10);
        // The first field, 6, reads well, yet blue stays at 5: an update is applied whole or not
        // at all.
        Assert.Equal((5, 4), (onClient.blueScore, onClient.redScore));
        Assert.True(match.Clients[0].Logged("[GameManager] ignored a score update that does not read: 6*x*300"));

        // The host's own score is raised too, so that its regular update does not set the client
        // back to 5.
        onHost.blueScore = 6;
        onHost.RpcUpdateScore("6*4*290");
        match.StepUntil(() => onClient.blueScore == 6, 120, "the next update");
    }
}
