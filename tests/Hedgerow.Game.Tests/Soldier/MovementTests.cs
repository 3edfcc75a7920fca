/*
 * Drives a soldier through simulated input and checks the state its control step leaves behind:
 * stance, wanted direction, view angles and the body's velocity. Most tests take a settled soldier
 * from Start, set keys, axes or touches, and then step the match, because input has no effect
 * until a frame runs. Tests with clients also look at the soldier's copies on other peers, which
 * follow some frames later. The frame counts assume 60 frames a second.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Soldier;

/// <summary>The owner's control step in a real match: the host's own soldier on flat ground, driven by input.</summary>
public class MovementTests
{
    /// <summary>
    /// The caller owns the returned match and has to dispose it. A using declaration cannot
    /// deconstruct a tuple, so the tests bind the match a second time as _m.
    /// </summary>
    private static (LoopbackMatch Match, PlayerControl Soldier, Input Input) Start(int clients = 0)
    {
        var match = SoldierMatch.Start(clients);
        var soldier = match.Host.LocalSoldier!;
        match.Deploy(soldier, "Blue", Vector3.Zero);
        match.Step(10); // settle on the ground
        return (match, soldier, match.Host.Input());
    }

    /// <summary>Holds a key for one frame and releases it for the next: two frames.</summary>
    private static void Press(LoopbackMatch match, Input input, KeyCode key)
    {
        // Both steps are needed: the first frame sees the key go down, the second sees it
        // released. Without the second, another press of the same key would look like one long
        // hold.
        input.SetKey(key, true);
        match.Step();
        input.SetKey(key, false);
        match.Step();
    }

    [Theory]
    [InlineData(9, true)]    // 0.15 s apart at 60 frames a second
    [InlineData(15, false)]  // 0.25 s apart
    public void Two_sprint_presses_close_together_jump(int framesApart, bool jumps)
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        Assert.True(soldier.grounded);
        Press(match, input, KeyCode.LeftShift);
        // The first press already took two frames, so 7 more put the second key-down 9 frames
        // after the first.
        match.Step(framesApart - 2);
        Press(match, input, KeyCode.LeftShift);
        match.Step(12);
        Assert.Equal(jumps, soldier.Transform.Position.Y > 0.3f);
        // The count must be back at zero in both rows, or a later single press could complete an
        // old pair.
        Assert.Equal(0, soldier.tapped);
    }

    [Fact]
    public void Jump_button_jumps_only_from_the_ground()
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        Press(match, input, KeyCode.Space);
        match.Step(5);
        float risen = soldier.Transform.Position.Y;
        Assert.True(risen > 0.2f);
        Assert.False(soldier.grounded);
        // Taken before the second press: gravity alone can only lower it, so a higher value
        // afterwards would mean another impulse.
        float rising = soldier.myRigid!.Velocity.Y;
        input.SetKey(KeyCode.Space, true); // in the air: no second impulse
        match.Step();
        input.SetKey(KeyCode.Space, false);
        Assert.True(soldier.myRigid.Velocity.Y <= rising);
    }

    [Fact]
    public void Auto_sprint_runs_at_full_stick_stops_after_a_shot_and_walks_at_0_8()
    {
        var (match, soldier, input) = Start(clients: 1);
        using var _m = match;
        var remote = match.Clients[0].Soldier(soldier.NetId)!;
        soldier.autoSprint = true;
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        match.StepUntil(() => remote.running, 60, "the run on the other peer");
        Assert.True(soldier.running);
        match.Step(20);
        Assert.Equal(7.5f, new Vector2(soldier._moveDir.X, soldier._moveDir.Z).Length(), 3);
        // The wanted speed is exact, but the physics body only comes near it, hence a tolerance of
        // 0.15 either way.
        Assert.InRange(new Vector2(soldier.myRigid!.Velocity.X, soldier.myRigid.Velocity.Z).Length(), 7.35f, 7.65f);

        soldier.tryingToAttack = MovementRules.ShotSprintLockout; // what the fire button does
        match.Step();
        Assert.False(soldier.running);
        // With the step before, this makes 26 frames without running, and ten more must bring it
        // back. The lockout thus ends between about 0.43 s and 0.6 s, with the stick held at full
        // all along.
        match.Step(25);
        Assert.False(soldier.running);
        match.Step(10);
        Assert.True(soldier.running);

        input.SetVirtualAxis(PlayerControl.VerticalAxis, 0.8f);
        match.Step();
        Assert.False(soldier.running);
        // The owner walks after one step, but the other peer has to hear of it first, so its copy
        // is waited for.
        match.StepUntil(() => !remote.running, 60, "the walk on the other peer");
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void Without_auto_sprint_the_held_button_runs_past_half_stick(float stick, bool runs)
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        input.SetVirtualAxis(PlayerControl.VerticalAxis, stick);
        // The key goes down once and stays down, so this is a held sprint and not the double press
        // that jumps.
        input.SetKey(KeyCode.LeftShift, true);
        match.Step(3);
        Assert.Equal(runs, soldier.running);
        input.SetKey(KeyCode.LeftShift, false);
        match.Step();
        Assert.False(soldier.running);
    }

    [Fact]
    public void The_prone_key_and_its_touch_button_drop_straight_down_and_get_up_beside_the_stance_cycle()
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        Press(match, input, KeyCode.LeftControl);
        Assert.Equal(1, soldier.crouch);
        // From a crouch this key goes to prone, and from prone to standing without passing the
        // crouch; the stance key instead steps 0, 1, 2 and back to 0.
        Press(match, input, KeyCode.Z);
        Assert.Equal(2, soldier.crouch);
        Press(match, input, KeyCode.Z);
        Assert.Equal(0, soldier.crouch);
        // The soldier stands at this point, so the button must go from 0 to 2 directly.
        input.SetVirtualButton(PlayerControl.ProneButton, true);
        match.Step();
        input.SetVirtualButton(PlayerControl.ProneButton, false);
        match.Step();
        Assert.Equal(2, soldier.crouch);
    }

    [Fact]
    public void Prone_limits_the_pitch_and_crawls_at_five_thirds_exposed()
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        Press(match, input, KeyCode.LeftControl);
        Assert.Equal(1, soldier.crouch);
        Press(match, input, KeyCode.LeftControl);
        Assert.Equal(2, soldier.crouch);
        // Set directly to a pitch beyond the prone limit, so that the control step has to pull it
        // back to -30.
        soldier._lookDir = new Vector2(-50f, soldier._lookDir.Y);
        input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        match.Step(30);
        Assert.Equal(-30f, soldier._lookDir.X);
        Assert.Equal(5f / 3f, new Vector2(soldier._moveDir.X, soldier._moveDir.Z).Length(), 3);
        Assert.InRange(new Vector2(soldier.myRigid!.Velocity.X, soldier.myRigid.Velocity.Z).Length(), 1.4f, 1.7f);
        Assert.True(soldier.exposeTimer > 0f);
        Assert.False(soldier.running);
        Press(match, input, KeyCode.LeftControl);
        Assert.Equal(0, soldier.crouch);
    }

    [Fact]
    public void A_touch_on_the_left_half_does_not_turn_the_view_and_one_on_the_right_does()
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        match.Host.App.Environment.IsMobile = true;
        // At a width of 1280 the halves meet at x = 640: the first finger moves from 200 to 260,
        // the second from 900 to 910.
        input.SetScreenSize(1280, 720);
        var before = soldier._lookDir;
        input.SetTouches([new TouchPoint(1, new Vector2(200f, 300f))]);
        match.Step();
        // The same touch id in two successive frames makes this a drag; a new id would be a fresh
        // finger with no movement yet.
        input.SetTouches([new TouchPoint(1, new Vector2(260f, 330f))]);
        match.Step();
        Assert.Equal(before, soldier._lookDir);

        input.SetTouches([new TouchPoint(2, new Vector2(900f, 300f))]);
        match.Step();
        input.SetTouches([new TouchPoint(2, new Vector2(910f, 300f))]);
        match.Step();
        // The drag of 10 pixels gives 10 × 3 × 0.5 = 15 degrees, wrapped in case the starting yaw
        // is near the end of the circle.
        Assert.Equal(MovementRules.WrapYaw(before.Y + 10f * 3f * 0.5f), soldier._lookDir.Y, 3);
    }

    [Fact]
    public void Mouse_look_wraps_the_yaw_from_359_to_0()
    {
        var (match, soldier, input) = Start();
        using var _m = match;
        input.CursorCaptured = true;
        soldier._lookDir = new Vector2(0f, 359f);
        input.AddMouseDelta(new Vector2(5f, 0f)); // "Mouse X" 0.5 at sensitivity 3: +3 degrees
        match.Step();
        // 359 + 3 = 362 passes the end of the circle, and the yaw becomes exactly 0, not the 2 a
        // modulo would leave.
        Assert.Equal(0f, soldier._lookDir.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Falling_below_the_world_kills_the_soldier_once_on_every_peer(bool friendlyFire)
    {
        var match = SoldierMatch.Start(clients: 2);
        using var _m = match;
        match.ForEachPeer(p => p.Scores().friendlyFire = friendlyFire);
        var faller = match.Clients[0].LocalSoldier!;
        // The logs are attached before the deployment so that no report is missed, and made into
        // an array so that each peer gets one log, in the order the Zip below relies on.
        var logs = match.AllPeers.Select(CallLog.On).ToArray();
        // A height of -2 starts the soldier below the flat ground, so it falls at once.
        match.Deploy(faller, "Red", new Vector3(50f, -2f, 50f));
        match.StepUntil(() => logs.All(l => l.Of(PlayerControl.RpcTakeDmgId).Any()), 240, "the report on every peer");
        // The wait above ends at the first report; another 60 frames give a repeated one time to
        // arrive, which the Single below would catch.
        match.Step(60);
        foreach (var (peer, log) in match.AllPeers.Zip(logs))
        {
            var copy = peer.Soldier(faller.NetId)!;
            Assert.Single(log.Of(PlayerControl.RpcTakeDmgId));
            Assert.True(copy.health <= 0);
            // One death and no kill: nobody is credited for a fall, and neither team scores, with
            // friendly fire on or off.
            Assert.Equal((1, 0), (copy.deathCount, copy.killCount));
            Assert.Equal((0, 0), (peer.Scores().RedScore, peer.Scores().BlueScore));
        }
    }
}
