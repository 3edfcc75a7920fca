/*
 * Pins down the arithmetic and thresholds of soldier movement through static MovementRules calls,
 * without physics or input. Stances are the numbers 0 standing, 1 crouched and 2 prone throughout.
 * Most tests make one call and compare its result; the look tests instead pass one LookState by
 * reference through an apply step, for touch a settle step, and then LimitLook, so the order of
 * those calls matters. In look vectors X is the pitch and Y the yaw, both in degrees.
 */
using System.Numerics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Soldier;

public class MovementRulesTests
{
    /// <summary>
    /// Passing an end jumps to the other end and drops the excess: 362 becomes 0, not 2, and -1
    /// becomes 360, not 359. Exactly 360 is left alone.
    /// </summary>
    [Theory]
    [InlineData(359f + 3f, 0f)]
    [InlineData(-1f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(180.5f, 180.5f)]
    public void Yaw_wraps_to_the_other_end_of_the_circle(float yaw, float expected) =>
        Assert.Equal(expected, MovementRules.WrapYaw(yaw));

    /// <summary>
    /// The allowed pitch is -90 to 60 standing, -60 to 60 crouched and -30 to 10 prone. Values
    /// inside the range pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, -120f, -90f)]
    [InlineData(0, 75f, 60f)]
    [InlineData(1, -75f, -60f)]
    [InlineData(1, 61f, 60f)]
    [InlineData(2, -45f, -30f)]
    [InlineData(2, 20f, 10f)]
    [InlineData(2, 5f, 5f)]
    public void Pitch_is_limited_by_stance(int crouch, float pitch, float expected) =>
        Assert.Equal(expected, MovementRules.ClampPitch(pitch, crouch));

    /// <summary>
    /// A positive tryingToAttack means a recent shot still blocks running; -0.1 stands for a timer
    /// that has run out. Length alone is not enough: a full stick pulled back has length 1 but
    /// inputY -1 and must not run.
    /// </summary>
    [Theory]
    // auto sprint: the stick alone decides, and a shot locks it out
    [InlineData(true, 1.0f, 1.0f, false, 0, -0.1f, false, true)]
    [InlineData(true, 0.9f, 0.9f, false, 0, -0.1f, false, false)]
    [InlineData(true, 0.8f, 0.8f, false, 0, -0.1f, false, false)]
    [InlineData(true, 1.0f, 1.0f, false, 0, 0.3f, false, false)]
    [InlineData(true, 1.0f, 1.0f, true, 0, -0.1f, false, false)]
    [InlineData(true, 1.0f, 1.0f, false, 1, -0.1f, false, false)]
    [InlineData(true, 1.0f, -1.0f, false, 0, -0.1f, false, false)]
    // without auto sprint the button must be held and the stick past half way
    [InlineData(false, 0.6f, 0.6f, false, 0, -0.1f, true, true)]
    [InlineData(false, 0.4f, 0.4f, false, 0, -0.1f, true, false)]
    [InlineData(false, 0.6f, 0.6f, false, 0, -0.1f, false, false)]
    [InlineData(false, 0.6f, 0.6f, false, 0, 0.2f, true, false)]
    [InlineData(false, 0.6f, 0.6f, false, 2, -0.1f, true, false)]
    public void Sprint_decision(bool autoSprint, float length, float inputY, bool aiming, int crouch, float tryingToAttack,
        bool shiftHeld, bool runs) =>
        Assert.Equal(runs, MovementRules.WantsToRun(autoSprint, length, inputY, aiming, crouch, tryingToAttack, shiftHeld));

    /// <summary>
    /// From a base of 5, running multiplies by 1.5, crouching divides by 2 and lying divides by 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 7.5f)]
    [InlineData(false, 0, 5f)]
    [InlineData(false, 1, 2.5f)]
    [InlineData(false, 2, 5f / 3f)]
    public void Speeds_by_stance(bool running, int crouch, float expected) =>
        Assert.Equal(expected, MovementRules.Speed(5f, running, crouch), 5);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void Stance_cycles(int from, int to) => Assert.Equal(to, MovementRules.NextStance(from));

    /// <summary>
    /// Crouched goes to prone, not to standing, so two presses from a crouch end upright.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void The_prone_button_lies_down_from_any_stance_and_stands_up_from_lying(int from, int to) =>
        Assert.Equal(to, MovementRules.ToggleProne(from));

    /// <summary>
    /// The stick must be pushed past 0.25, not just to it, and only the prone stance exposes.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2, true)]
    [InlineData(0.25f, 2, false)]
    [InlineData(1f, 1, false)]
    public void Crawling_exposes(float stick, int crouch, bool exposed) =>
        Assert.Equal(exposed, MovementRules.CrawlExposes(stick, crouch));

    /// <summary>
    /// A still stick gives 0.2 rather than 0, and lying down halves a full stick to 0.5. Crouched
    /// at 0.3 also ends at 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(0f, 0, 0.2f)]
    [InlineData(1f, 2, 0.5f)]
    [InlineData(0.3f, 1, 0.2f)]
    public void Aim_spread_follows_movement_and_stance(float stick, int crouch, float expected) =>
        Assert.Equal(expected, MovementRules.AccuracyTarget(stick, crouch), 5);

    /// <summary>
    /// Both limits belong to the world: -1.5 and 1000 are still inside.
    /// </summary>
    [Theory]
    [InlineData(-1.51f, true)]
    [InlineData(-1.5f, false)]
    [InlineData(1000f, false)]
    [InlineData(1000.1f, true)]
    public void World_height_bounds(float y, bool outside) => Assert.Equal(outside, MovementRules.IsOutOfWorld(y));

    /// <summary>
    /// The middle is the width halved as a whole number. For 1081 that is 540, so 540.5 already
    /// turns the view, while at 1280 a touch on 640 itself does not.
    /// </summary>
    [Theory]
    [InlineData(640f, 1280, false)]
    [InlineData(641f, 1280, true)]
    [InlineData(200f, 1280, false)]
    [InlineData(541f, 1081, true)]
    [InlineData(540.5f, 1081, true)]
    public void Only_the_right_half_of_the_screen_looks(float x, int width, bool looks) =>
        Assert.Equal(looks, MovementRules.TouchTurnsView(x, width));

    [Fact]
    public void Mouse_look_turns_and_pulling_down_eats_recoil()
    {
        var look = new MovementRules.LookState { LookDir = new Vector2(0f, 10f), RecoilSpring = new Vector2(5f, 0f) };
        // Each axis turns by value times sensitivity times 2: yaw 10 + 1 * 3 * 2 = 16, pitch 0 + 2
        // * 3 * 2 = 12. Pulling down by 2 also takes 2 from the recoil, 5 to 3.
        MovementRules.ApplyMouseLook(ref look, mouseXAxis: 1f, mouseYAxis: -2f, sensitivity: 3f);
        MovementRules.LimitLook(ref look, MovementRules.Standing);
        Assert.Equal(new Vector2(12f, 16f), look.LookDir);
        Assert.Equal(3f, look.RecoilSpring.X);
        Assert.Equal((1f, 2f), (look.MouseX, look.MouseY));
    }

    [Fact]
    public void Touch_look_uses_half_the_sensitivity_and_limits_the_look_deltas()
    {
        var look = new MovementRules.LookState { LookDir = new Vector2(0f, 100f), RecoilSpring = new Vector2(2f, 0f) };
        // The factor is 0.5 here: yaw 100 + 40 * 3 * 0.5 = 160 and pitch 0 + 10 * 3 * 0.5 = 15.
        // Recoil drops by the full 10 pixels to -8, because this step does not yet limit anything.
        MovementRules.ApplyTouchLook(ref look, new Vector2(40f, -10f), sensitivity: 3f, fixedStep: 0.02f);
        Assert.Equal(new Vector2(15f, 160f), look.LookDir);
        Assert.Equal(-8f, look.RecoilSpring.X);
        Assert.Equal(40f * 0.2f, look.MouseX, 4);
        // Settling and limiting come after the raw values were checked: recoil -8 ends at 0, pitch
        // 15 at the prone limit of 10, and the look delta of 8 at 3.
        MovementRules.SettleTouchLook(ref look, 0.02f);
        MovementRules.LimitLook(ref look, MovementRules.Prone);
        Assert.Equal(0f, look.RecoilSpring.X);
        Assert.Equal(10f, look.LookDir.X);
        Assert.Equal(3f, look.MouseX);
    }

    [Fact]
    public void Recoil_springs_back_at_ten_degrees_a_second()
    {
        // In 0.1 s the spring gives back 1 degree of length, so 4 becomes 3. The second vector is
        // only about 0.71 long and must stop at zero instead of swinging past it.
        Assert.Equal(new Vector2(3f, 0f), MovementRules.ReturnRecoil(new Vector2(4f, 0f), 0.1f));
        Assert.Equal(Vector2.Zero, MovementRules.ReturnRecoil(new Vector2(0.5f, 0.5f), 0.1f));
    }

    [Fact]
    public void A_soldier_standing_still_is_left_to_the_physics_engine()
    {
        // One step of gravity is 9.81 * 0.02 = 0.1962, which cancels the upward 0.196 almost
        // exactly. With no wanted movement and practically no vertical speed the result is false,
        // and no velocity needs to be set.
        Assert.False(MovementRules.StepVelocity(Vector3.Zero, 0.196f, -9.81f, 0.02f, out _, out float vy));
        Assert.Equal(0f, vy, 3);
        Assert.True(MovementRules.StepVelocity(new Vector3(5f, 0f, 0f), -1f, -9.81f, 0.02f, out var v, out _));
        Assert.Equal(new Vector3(5f, -1f - 9.81f * 0.02f, 0f), v);
    }

    [Fact]
    public void The_wanted_direction_is_at_most_one_long()
    {
        // Both axes at full would give a length of about 1.41, making diagonal movement faster
        // than straight.
        var d = MovementRules.WantedDirection(Vector3.UnitX, Vector3.UnitZ, 1f, 1f);
        Assert.Equal(1f, d.Length(), 5);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Two_taps_make_a_jump(int taps, bool jumps) => Assert.Equal(jumps, MovementRules.TapsMakeJump(taps));
}
