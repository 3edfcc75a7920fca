/*
 * Runs whole matches over a loopback link, a host and its clients stepped frame by frame, to check
 * how a soldier deploys, dies, waits and deploys again, and how death poses, stored options and
 * the slow-motion key behave. Each peer keeps its own copy of a soldier, found by NetId, so a test
 * changes state on one peer, steps the match, and then reads that copy or another peer's. Waits
 * are counted in frames at 60 to the second. Deployment comes first wherever a test needs a living
 * soldier, because health, death and area checks start from a ready one.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class LifeCycleLoopbackTests
{
    /// <summary>
    /// The first line is the position and the second the Euler angles in degrees; the line break
    /// between them is required.
    /// </summary>
    private const string SpawnAt10_2_30 = "10, 2, 30\n0, 90, 0";

    /// <summary>
    /// Tests the condition before each step, so a condition that already holds gives 0. The result
    /// is the number of steps taken; a condition that first holds after the last of max steps still
    /// throws.
    /// </summary>
    private static int FramesUntil(LoopbackMatch match, Func<bool> condition, int max)
    {
        for (int f = 0; f < max; f++)
        {
            if (condition()) return f;
            match.Step();
        }
        throw new TimeoutException("the condition did not come about");
    }

    [Fact]
    public void A_respawn_request_deploys_the_remote_copies_after_3_seconds_and_the_owner_once_the_spot_is_clear()
    {
        using var match = LoopbackMatch.Start(2, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        PlayerControl onHost = match.Host.Soldier(soldier.NetId)!;

        // Another soldier's body stands on the spot, as the owner's peer sees it.
        PlayerControl blocker = owner.Soldier(match.Host.LocalSoldier!.NetId)!;
        blocker.Transform.Position = new Vector3(10f, 2f, 30f);

        soldier.CmdRespawn(SpawnAt10_2_30);
        int remoteFrames = FramesUntil(match, () => onHost.ready, 400);
        // Three seconds are 180 frames; the range leaves a few frames for the request to travel.
        // The blocker was moved only in the owner's peer, so it does not hold up the host's copy.
        Assert.InRange(remoteFrames, 178, 186);
        Assert.Equal(new Vector3(10, 2, 30), onHost.Transform.Position);
        Assert.Equal(90f, onHost.Transform.EulerAngles.Y, 3);
        Assert.Equal(100, onHost.health);

        // Two more seconds show that the owner is held by the body on its spot and is not merely
        // late.
        match.Step(120);
        Assert.False(soldier.ready);

        blocker.Transform.Position = new Vector3(0f, 10000f, 0f);
        int ownerFrames = FramesUntil(match, () => soldier.ready, 60);
        // A result of 0 would mean the owner was ready before the spot was cleared, hence the
        // lower bound of 1.
        Assert.InRange(ownerFrames, 1, 38);
        Assert.Equal(new Vector3(10, 2, 30), soldier.Transform.Position);
        // The look direction has to take over the yaw of the spawn, with no pitch, or the view
        // would disagree with the body.
        Assert.Equal(new Vector2(0f, soldier.Transform.EulerAngles.Y), soldier._lookDir);
        Assert.Equal(Vector3.Zero, soldier.spawnPos);
    }

    [Fact]
    public void A_spawn_text_without_a_line_break_leaves_the_soldier_waiting_with_a_warning()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;

        soldier.CmdRespawn("10, 2, 30");
        // Four seconds outlast the 3-second deployment, so a soldier that is still not ready was
        // refused, not delayed.
        match.Step(240);

        Assert.False(soldier.ready);
        Assert.False(match.Host.Soldier(soldier.NetId)!.ready);
        Assert.Contains(owner.Log, l => l.Level == LogLevel.Warning && l.Text == $"[{soldier.GameObject.Name}] invalid spawn point data..");
    }

    [Fact]
    public void A_death_makes_the_soldier_wait_8_seconds_parks_it_and_suggests_a_new_point()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        // The team has to be known first, since the start points compared further down depend on
        // it.
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => s.team != "Lobby")), 600, "teams");
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        soldier.CmdRespawn(SpawnAt10_2_30);
        match.StepUntil(() => soldier.ready, 400, "the deployment");

        soldier.health = 0;
        match.Step(2);
        Assert.True(soldier.dead);
        Assert.False(soldier.ready);
        // Rounding to one decimal accepts a timer that has run for two frames: 8 - 2/60 is about
        // 7.97, which rounds to 8.0.
        Assert.Equal(8f, soldier.respawnTimer, 1);
        Assert.Equal(new Vector3(10, 2, 30), soldier.Transform.Position);
        // Clearing the choice makes the later check prove that a new point was suggested during
        // the wait.
        soldier.choosenSpawnPos = Vector3.Zero;

        // With the two frames above this is 432 frames, or 7.2 seconds, so the soldier is parked
        // and has its suggestion while about 0.8 seconds of the wait remain. The press that
        // follows therefore changes nothing.
        match.Step(60 * 7 + 10);
        Assert.Equal(PlayerControl.ParkedPosition, soldier.Transform.Position);
        Vector3[] starts = soldier.team == "Red" ? MatchScene.RedStarts : MatchScene.BlueStarts;
        Assert.Contains(soldier.choosenSpawnPos, starts);

        GameManager gm = owner.Controller();
        gm.RespawnPlayer();
        Assert.Equal(MatchTexts.Deploy.Chinese, gm.respawnButtonCaption);
        match.StepUntil(() => soldier.respawnTimer == 0f, 120, "the end of the wait");
        // One more frame lets the button's fill catch up with a timer that has just reached 0.
        match.Step();
        Assert.Equal(1f, gm.respawnButtonFill);
        gm.RespawnPlayer();
        Assert.Equal(RespawnRules.DeployingCaption, gm.respawnButtonCaption);
        match.StepUntil(() => soldier.ready, 400, "the next deployment");
        Assert.False(soldier.dead);
        Assert.Equal(100, soldier.health);
    }

    [Fact]
    public void A_press_on_deploy_while_the_wait_runs_does_nothing()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        GameManager gm = owner.Controller();
        soldier.respawnTimer = 5f;
        // With a point already chosen, only the running timer can hold the press back.
        soldier.choosenSpawnPos = new Vector3(1, 0, 1);

        gm.RespawnPlayer();
        // Four seconds are longer than a deployment and shorter than the 5-second wait, so the
        // timer is still running when the result is read.
        match.Step(240);

        Assert.False(soldier.ready);
        Assert.Equal(MatchTexts.Deploy.Chinese, gm.respawnButtonCaption);
    }

    [Fact]
    public void Falling_below_the_world_kills_the_soldier_at_once_on_its_own_peer_and_tells_the_others()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        soldier.CmdRespawn(SpawnAt10_2_30);
        match.StepUntil(() => soldier.ready, 400, "the deployment");
        var hostLog = CallLog.On(match.Host);

        soldier.Transform.Position = new Vector3(10f, -1.6f, 30f);
        match.Step();

        // The owner's copy loses its health within a single step, before the test waits for the
        // damage call to show up on the host.
        Assert.True(soldier.health <= 0);
        match.StepUntil(() => hostLog.Of(PlayerControl.CmdTakeDmgId).Any(), 60, "the damage call");
        match.Step(2);
        Assert.True(soldier.dead);
        Assert.Equal(8f, soldier.respawnTimer, 1);
    }

    [Fact]
    public void Leaving_the_combat_area_counts_down_10_seconds_and_then_kills()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        GameManager gm = owner.Controller();
        // X = 500 still counts as inside the area and 500.5 does not, so these two positions
        // enclose the limit.
        soldier.CmdRespawn("500, 2, 0\n0, 0, 0");
        match.StepUntil(() => soldier.ready, 400, "the deployment");
        match.Step(30);
        Assert.Equal("", gm.returnCombatText);
        Assert.Equal(10f, gm.returnCombatTimer);

        soldier.Transform.Position = new Vector3(500.5f, 2f, 0f);
        match.Step(2);
        Assert.Equal("返回作战区域\n       10", gm.returnCombatText);
        int frames = FramesUntil(match, () => soldier.health <= 0, 700);
        // Ten seconds are 600 frames, less the 2 already stepped since leaving: about 598.
        Assert.InRange(frames, 590, 602);
    }
}

public class DeathAnimationLoopbackTests
{
    /// <summary>
    /// Gives the soldier a hand-built animator holding the death states by name, and four layers
    /// above the base one, so that the weights of layers 1 to 4 can be read after the death.
    /// </summary>
    private static Engine.Animation.Animator GiveBody(PlayerControl soldier)
    {
        var controller = new Engine.Animation.AnimatorController("body");
        controller.BaseLayer.AddState("Idle");
        foreach (string state in new[] { DeathAnimation.Prone, DeathAnimation.Front, DeathAnimation.Back, DeathAnimation.Falling,
                     DeathAnimation.MovingFront, DeathAnimation.MovingBack, DeathAnimation.MovingLeft })
            controller.BaseLayer.AddState(state);
        for (int i = 1; i <= 4; i++) controller.AddLayer("Layer" + i);
        controller.AddBool("Mirror");
        var animator = soldier.GameObject.AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;
        soldier._anim = animator;
        return animator;
    }

    /// <summary>
    /// Stance 2 decides the pose by itself. For stance 0 the shooter's place decides: the soldier
    /// deploys with yaw 0, so an attacker 10 units along +Z gives Front and one 10 units along -Z
    /// gives Back.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, DeathAnimation.Prone)]
    [InlineData(0, 10f, DeathAnimation.Front)]
    [InlineData(0, -10f, DeathAnimation.Back)]
    public void A_dying_soldier_plays_the_death_its_stance_and_the_shot_call_for(int stance, float attackerZ, string expected)
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        var owner = match.Clients[0];
        PlayerControl soldier = owner.LocalSoldier!;
        soldier.CmdRespawn("10, 2, 30\n0, 0, 0");
        match.StepUntil(() => soldier.ready, 400, "the deployment");
        var animator = GiveBody(soldier);
        match.Step(2);
        var attacker = owner.App.CreateObject("NPC3");
        attacker.Transform.Position = soldier.Transform.Position + new System.Numerics.Vector3(0f, 0f, attackerZ);
        soldier.gotHitFrom = attacker.Transform;
        soldier.crouch = stance;

        soldier.health = 0;
        match.Step(2);

        var current = animator.GetCurrentAnimatorStateInfo(0);
        var next = animator.GetNextAnimatorStateInfo(0);
        // Two frames after the death the animator may still be blending, so the expected state may
        // be the current or the next one.
        Assert.True(current.IsName(expected) || next.IsName(expected), $"{current.Name} → {next.Name}");
        // The upper layers must drop to weight 0, or their poses would cover the death on the base
        // layer.
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(0f, animator.GetLayerWeight(4));
        Assert.Equal(0, soldier.crouch);
    }
}

public class LocalSettingsTests
{
    [Fact]
    public void The_owner_takes_its_options_and_a_sanitised_name_from_the_settings_and_others_keep_the_defaults()
    {
        var options = MatchScene.Options(GameManager.MatchType.teamMatch, (index, prefs) =>
        {
            // The callback runs for each peer with its index; 0 is the host and 1 the first
            // client, so the host keeps its defaults.
            if (index != 1) return;
            prefs.SetFloat("ADSSensitivity", 150f);
            prefs.SetInt("LookSensitivity", 250);
            prefs.SetFloat("FOVSlider", 70f);
            prefs.SetString("AutoSprint", "true");
            prefs.SetString("Headbob", "false");
            prefs.SetString("ManualBolt", "no");
            prefs.SetString("Username", "<b>Ro*ok</b>");
        });
        using var match = LoopbackMatch.Start(1, options);
        PlayerControl own = match.Clients[0].LocalSoldier!;

        // Both sensitivities are stored as percentages, 150 giving 1.5 and 250 giving 2.5, while
        // the field of view is taken as it is.
        Assert.Equal((1.5f, 2.5f, 70f), (own.adsSensitivity, own.camSensitivity, own.camFov));
        Assert.Equal((true, false, false), (own.autoSprint, own.headBob, own.manualBoltAction));
        Assert.True(own.joystickLean);
        // The characters <, > and * are dropped and the slash stays, so the name can no longer act
        // as a markup tag.
        Assert.Equal("bRook/b", own._playerID);
        Assert.Equal("bRook/b", match.Host.Soldier(own.NetId)!._playerID);

        PlayerControl hostOwn = match.Host.LocalSoldier!;
        Assert.Equal((3f, 3f, 50f, false), (hostOwn.adsSensitivity, hostOwn.camSensitivity, hostOwn.camFov, hostOwn.autoSprint));
    }
}

public class SlowMotionKeyTests
{
    [Fact]
    public void The_servers_c_key_toggles_slow_motion_once_per_press_however_many_soldiers_it_holds()
    {
        using var match = LoopbackMatch.Start(2, MatchScene.Options(GameManager.MatchType.teamMatch));
        // Input has to be installed on each peer before Input.Of can be used on its app.
        foreach (var peer in match.AllPeers) Engine.Input.InputSystem.Install(peer.App);
        var hostInput = Engine.Input.Input.Of(match.Host.App)!;
        var clientInput = Engine.Input.Input.Of(match.Clients[0].App)!;

        hostInput.SetKey(Engine.Input.KeyCode.C, true);
        clientInput.SetKey(Engine.Input.KeyCode.C, true);
        match.Step(3);
        Assert.Equal(0.2f, match.Host.App.Time.TimeScale);
        Assert.Equal(1f, match.Clients[0].App.Time.TimeScale);

        hostInput.SetKey(Engine.Input.KeyCode.C, false);
        match.Step(2);
        hostInput.SetKey(Engine.Input.KeyCode.C, true);
        // The key is down for two frames. One toggle per press takes 0.2 back to 1; one per frame
        // would end on 0.2 again.
        match.Step(2);
        Assert.Equal(1f, match.Host.App.Time.TimeScale);
    }
}
