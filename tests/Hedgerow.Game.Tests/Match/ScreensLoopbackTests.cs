/*
 * Runs a host and, where needed, a client in one process and checks what the match's screens show:
 * deploy banner, killed-by line, score feed, result panel, HUD layout and flag markers. Each test
 * starts a LoopbackMatch from MatchScene options, steps it until teams or set-up are ready, then
 * presses buttons or writes fields on one peer and reads the UI objects of its GameManager. Screen
 * state is refreshed during a step, so a change to a field usually needs match.Step() before the
 * UI is read. StepUntil takes a frame limit and a description of what is awaited.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class ScreensLoopbackTests
{
    /// <summary>
    /// True once every peer sees a playing team on every soldier it knows, so the assignments have
    /// also reached the copies and not just the host.
    /// </summary>
    private static bool Teams(LoopbackMatch match) =>
        match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team)));

    [Fact]
    public void The_deploy_button_suggests_then_deploys_and_waits_for_the_deployment_to_give_it_back()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch, screens: true));
        match.StepUntil(() => Teams(match), 600, "teams");
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        PlayerControl soldier = client.LocalSoldier!;
        match.StepUntil(() => gm.bottomBanner!.Alpha >= 1f, 60, "the banner fully shown");
        // The button is reached through the fill image: its parent carries the Button, and that
        // parent's second child carries the caption. Moving these objects in the hierarchy breaks
        // the lookup.
        var button = gm.respawnButtStats!.Transform.Parent!.GameObject.GetComponent<Button>()!;
        var caption = gm.respawnButtStats.Transform.Parent!.GetChild(1).GameObject.GetComponent<Text>()!;
        Assert.Equal(1f, gm.respawnButtStats.FillAmount);
        Assert.True(gm.bottomBanner!.GameObject.ActiveSelf);

        // The zero vector means no position is chosen. No step runs between clearing it and
        // pressing, so only the press can have filled it in.
        soldier.choosenSpawnPos = default;
        button.Press();
        Assert.NotEqual(default, soldier.choosenSpawnPos);
        // The first press only suggests a position; the second one asks for the deployment.
        Assert.False(soldier.ready);
        button.Press();
        match.Step();
        // The button stays locked with "..." until the soldier is ready, which keeps a second
        // request from being pressed while the first is under way.
        Assert.Equal("...", caption.Content);
        Assert.False(button.Interactable);

        match.StepUntil(() => soldier.ready, 400, "the deployment");
        match.Step();
        Assert.Equal("复活", caption.Content);
        Assert.True(button.Interactable);
        // The banner fades before it is switched off, so this takes several frames and ends with
        // an alpha of 0.
        match.StepUntil(() => !gm.bottomBanner.GameObject.ActiveSelf, 60, "the banner hidden");
        Assert.Equal(0f, gm.bottomBanner.Alpha);
    }

    [Fact]
    public void The_killed_by_line_names_the_player_or_the_bot()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch, screens: true));
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        PlayerControl soldier = client.LocalSoldier!;
        // This is the client's own copy of the host's soldier, found by network id. Naming only
        // this copy is enough because the line is built from what the client sees.
        PlayerControl attacker = client.Soldier(match.Host.LocalSoldier!.NetId)!;
        attacker._playerID = "Ann";

        soldier.gotHitFrom = attacker.Transform;
        match.Step();
        Assert.Equal("被杀\n   Ann", gm.killStats!.Content);

        // A bare object without a soldier is enough: the NPC name alone makes the line say BOT.
        var bot = client.App.CreateObject("NPC7");
        soldier.gotHitFrom = bot.Transform;
        match.Step();
        Assert.Equal("击倒者\nBOT", gm.killStats.Content);

        soldier.gotHitFrom = null;
        match.Step();
        Assert.Equal("", gm.killStats.Content);
    }

    [Fact]
    public void A_headshot_kill_shows_two_labelled_lines_and_the_total_counts_to_300()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch, screens: true));
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        Assert.Equal("", gm.scoreFeedName!.Content);
        Assert.Equal(4, gm.scoreFeedTextPool.Count);

        gm.AddScoreFeedHistory("Ann", ScoreEvents.KillId, ScoreEvents.KillPlayerPoints);
        gm.AddScoreFeedHistory("Ann", ScoreEvents.HeadshotId, ScoreEvents.HeadshotPoints);
        // Two seconds cover the half-second wait for the second event and the 1.5 s the counter
        // needs to reach 300 at 200 a second, while both lines, which last 3 seconds, are still
        // visible.
        match.Step(60 * 2);

        string[] shown = gm.scoreFeedTextPool.Where(l => l.scoreTimer > 0f).OrderBy(l => l.scoreOrder)
            .Select(l => l.scoreText.Content).ToArray();
        Assert.Equal(["爆头奖励   100", "敌人被杀 200"], shown);
        Assert.Equal("300", gm.scoreFeedScore!.Content);
        Assert.Equal("Ann", gm.scoreFeedName.Content);
        Assert.True(gm.scoreFeed!.GameObject.ActiveSelf);

        // The burst is banked only after its quiet time and fade; the feed is then hidden and the
        // name cleared.
        match.StepUntil(() => gm.overallScore == 300, 60 * 5, "the burst in the match's XP");
        Assert.False(gm.scoreFeed.GameObject.ActiveSelf);
        Assert.Equal("", gm.scoreFeedName.Content);
    }

    [Fact]
    public void The_result_panel_shows_the_line_hides_after_4_seconds_and_the_warning_follows_the_area()
    {
        // Index 0 is the host, so the limit is set there alone. The match then ends within the 65
        // seconds of frames awaited below.
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == 0) prefs.SetInt("TimeLimit", 1); }, screens: true);
        using var match = LoopbackMatch.Start(1, options);
        match.StepUntil(() => Teams(match), 600, "teams");
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        PlayerControl soldier = client.LocalSoldier!;
        // Deploys at X = 600, outside the combat area, so that the warning has to appear; moving
        // the soldier to X = 0 must remove it in the next step.
        soldier.CmdRespawn("600, 2, 0\n0, 0, 0");
        match.StepUntil(() => soldier.ready, 400, "the deployment");
        match.Step();
        Assert.True(gm.returnCombat!.GameObject.ActiveSelf);
        Assert.StartsWith("返回作战区域", gm.returnCombat.Content);
        soldier.Transform.Position = new System.Numerics.Vector3(0, 2, 0);
        match.Step();
        Assert.False(gm.returnCombat.GameObject.ActiveSelf);

        match.StepUntil(() => gm.showResult, 65 * 60, "the end of the match");
        GameManager hostGm = match.Host.Controller();
        Assert.True(gm.resultText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("Draw\n\n0   -   0", gm.resultText.Content);
        Assert.Equal("Draw\n\n0   -   0", hostGm.resultText!.Content);

        // Four seconds of frames, plus 5 to spare, after which the panel must be gone.
        match.Step(60 * 4 + 5);
        Assert.False(gm.resultText.Transform.Parent!.GameObject.ActiveSelf);
    }
}

public class HudLayoutLoopbackTests
{
    /// <summary>
    /// In the first row the usable entries apply although others are bad: "broken" has no position,
    /// Ghost names no control, and Grenade's "x" is not a number. The second row has a valid entry
    /// but no line break, so the whole layout is ignored. The third repeats the good case on the
    /// host.
    /// </summary>
    [Theory]
    [InlineData(1, "Shoot:412.0, 230.5, 0.0\nJump:380.0, 120.0, 0.0\nbroken\nGhost:1.0, 2.0, 3.0\nGrenade:1.0, x, 0.0", true)]
    [InlineData(1, "Shoot:412.0, 230.5, 0.0", false)]
    [InlineData(0, "Shoot:412.0, 230.5, 0.0\nJump:380.0, 120.0, 0.0", true)]
    public void The_stored_layout_moves_the_named_controls_when_it_has_a_line_break(int peer, string layout, bool applied)
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == peer) prefs.SetString("CustomHUDData", layout); }, screens: true);
        using var match = LoopbackMatch.Start(1, options);
        GameManager gm = match.AllPeers.ElementAt(peer).Controller();
        match.StepUntil(() => gm.doneSettingUp, 120, "the set-up");
        match.Step(2);

        // Keyed by object name, so two controls with the same name would make ToDictionary throw.
        var at = gm.allHUDButtons.ToDictionary(t => t.GameObject.Name, t => t.LocalPosition);
        // The position the controls have when no layout moves them.
        var untouched = new System.Numerics.Vector3(10, 10, 0);
        Assert.Equal(applied ? new System.Numerics.Vector3(412f, 230.5f, 0f) : untouched, at["Shoot"]);
        Assert.Equal(applied ? new System.Numerics.Vector3(380f, 120f, 0f) : untouched, at["Jump"]);
        Assert.Equal(untouched, at["Grenade"]);
    }
}

public class MarkerLoopbackTests
{
    /// <summary>
    /// The angles lie on either side of 45 degrees and leave room for float error.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(44f, false)]
    public void A_point_more_than_45_degrees_off_the_view_is_parked_at_x_minus_500(float degrees, bool parked)
    {
        using var match = LoopbackMatch.Start(0, MatchScene.Options(GameManager.MatchType.teamMatch, screens: true));
        match.Step(2);
        GameManager gm = match.Host.Controller();
        Vector3 cam = gm.activeCamera!.Transform.Position;
        float r = degrees * MathF.PI / 180f;
        // The offset is measured from the +Z axis, so the angles hold only while the host's camera
        // looks along +Z, as it does at this stage.
        Vector3 point = cam + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 30f;

        Vector3 screen = gm.WorldToScreenPoint(point);

        // A visible point must match the camera's own projection exactly; for a parked one only X
        // is checked.
        if (parked) Assert.Equal(-500f, screen.X);
        else Assert.Equal(gm.activeCamera.WorldToScreenPoint(point), screen);
    }

    [Fact]
    public void Conquest_markers_sit_over_their_flags_size_by_distance_and_pick_only_a_held_flag()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.conquest, screens: true));
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team))), 600, "teams");
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        match.StepUntil(() => gm.doneSettingUp, 120, "set-up");
        match.Step(2);

        Assert.Equal(["flags_Butt_A", "flags_Butt_B"], gm.flagsUI.Select(m => m!.GameObject.Name));
        FlagUI a = gm.flagsUI[0]!;
        Assert.Equal("A", a._name!.Content);
        // Seen from the overview camera 100 m away while waiting to deploy: scale 1.25 − 0.5, opacity 0.8.
        Assert.Equal(0.75f, a.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, a.canvasGroup!.Alpha, 3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), a.mainCol!.Color);

        PlayerControl soldier = client.LocalSoldier!;
        // A press is ignored until the banner is fully shown. Waiting here means the refused press
        // below can only be due to the flag not being held.
        match.StepUntil(() => gm.bottomBanner!.Alpha >= 1f, 60, "the banner");
        var button = a.GameObject.GetComponent<Button>()!;
        soldier.choosenSpawnPos = default;
        button.Press();
        Assert.Equal(Vector3.Zero, soldier.choosenSpawnPos);

        // Red holds a flag at -1 and Blue at 1. The team is handed out by the match, so the sign
        // is worked out from it.
        float held = soldier.team == "Red" ? -1f : 1f;
        gm.flagsFill[0] = held;
        button.Press();
        Assert.Equal(MatchScene.FlagA, soldier.choosenSpawnPos);
        match.Step();
        // The marker takes blueColor for a flag held by the viewer's own team, whether that team
        // is Red or Blue.
        Assert.Equal(gm.blueColor, a.mainCol.Color);

        match.Step(30);
        Assert.True(gm.spawnPointIndicatorCanvas!.Alpha > 0.5f);
    }
}

public class ChosenFlagLostTests
{
    [Fact]
    public void A_chosen_flag_that_drops_below_full_hold_brings_a_new_suggestion_within_a_second()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.conquest));
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team))), 600, "teams");
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        match.StepUntil(() => gm.doneSettingUp, 120, "set-up");
        PlayerControl soldier = client.LocalSoldier!;
        float own = soldier.team == "Red" ? -1f : 1f;

        // At nine tenths the flag is no longer held outright, so the choice set on the next line
        // is no longer valid.
        gm.flagsFill[0] = own * 0.9f;
        soldier.choosenSpawnPos = MatchScene.FlagA;
        // Two frames more than a second, enough for the check that replaces a lost choice to have
        // run.
        match.Step(62);

        Vector3[] starts = soldier.team == "Red" ? MatchScene.RedStarts : MatchScene.BlueStarts;
        // With no flag fully held the suggestion falls back to the team's start points. Which one
        // is drawn is random, so membership is all that can be checked.
        Assert.Contains(soldier.choosenSpawnPos, starts);
    }
}

public class HudScanTests
{
    [Fact]
    public void The_local_soldier_finds_its_HUD_by_name_and_the_score_feed_is_set_up_once()
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch,
            (index, prefs) => { if (index == 1) prefs.SetFloat("HUDOpacity", 0.6f); }, screens: true);
        using var match = LoopbackMatch.Start(1, options);
        var client = match.Clients[0];
        PlayerControl own = client.LocalSoldier!;

        Assert.Equal("HUD_Player", own.uiControl!.GameObject.Name);
        Assert.Equal(0.6f, own.hudOpacity);
        Assert.Equal("Ammo", own.ammoStats!.GameObject.Name);
        Assert.Equal("Health", own.healthFill!.GameObject.Name);
        Assert.Equal(4, client.Controller().scoreFeedTextPool.Count);
        // Two texts under the feed are not lines. Counting the rest, inactive ones included, would
        // reveal extra lines from a second set-up.
        Assert.Equal(4, client.Controller().scoreFeed!.GetComponentsInChildren<Text>(includeInactive: true).Length - 2);
        // Only the owner connects a soldier to a HUD; the host's copy of the client's soldier has
        // none.
        Assert.Null(match.Host.Soldier(own.NetId)!.uiControl);
    }
}
