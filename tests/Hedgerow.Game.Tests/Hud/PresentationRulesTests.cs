/*
 * Checks the calculations that decide how soldiers and the HUD look: labels, detail levels, health
 * bar, vignette, crosshair, stance, footsteps and death camera. They are called with plain values,
 * so no match or application is started and the tests share nothing. Some results feed the next
 * call, as in play: the timer from ExposeTimer goes into Label, and the fill from HealthFill goes
 * into Vignette. The data rows sit on either side of a switching point, so a changed limit shows
 * up as a failed row.
 */
using System.Numerics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class PresentationRulesTests
{
    [Theory]
    [InlineData(40f, true, true, false)]   // an enemy 40 from the camera: label, no name
    [InlineData(9f, true, true, true)]     // within 10: name too
    [InlineData(49.9f, true, true, false)]
    [InlineData(60f, false, false, false)] // beyond 50 and not spotted: hidden
    public void A_remote_soldier_near_the_camera_shows_its_label_and_its_name_only_close_by(float distance, bool shown, bool _, bool name)
    {
        // The timer starts at 0, so the distance alone decides here: 49.9 brings up the label and
        // 60 does not.
        float expose = PresentationRules.ExposeTimer(0f, hasLocalSoldier: true, otherTeamThanLocal: true, distance, health: 100);
        LabelLook look = PresentationRules.Label(expose, distance);
        Assert.Equal(shown, look.Shown);
        Assert.Equal(shown ? 0.8f : 0f, look.Alpha);
        Assert.Equal(name, look.NameShown);
    }

    [Fact]
    public void A_dead_soldier_loses_its_label_even_when_close_or_spotted()
    {
        // A timer of 5 goes in and 0 comes out, so zero health overrides both the time left and
        // the closeness.
        float expose = PresentationRules.ExposeTimer(5f, true, true, 5f, health: 0);
        Assert.Equal(0f, expose);
        Assert.False(PresentationRules.Label(expose, 5f).Shown);
    }

    [Fact]
    public void A_spotted_soldier_far_away_shows_a_larger_label_and_no_name()
    {
        // The timer is handed straight to Label, so a value of 5 keeps the label up at 250, far
        // beyond the range at which closeness would show it. The scale is 0.05 there and 0.01 at
        // 150.
        LabelLook look = PresentationRules.Label(5f, 250f);
        Assert.True(look.Shown);
        Assert.False(look.NameShown);
        Assert.Equal(0.05f, look.Scale);
        Assert.Equal(0.01f, PresentationRules.Label(5f, 150f).Scale);
    }

    /// <summary>
    /// The rows fit limits of 50 and 300 multiplied by the setting. Setting 3 moves them to 150 and
    /// 900, so 890 is still level 1 and 910 is level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, 0)]
    [InlineData(1, 60f, 1)]
    [InlineData(1, 310f, 2)]
    [InlineData(3, 140f, 0)]
    [InlineData(3, 160f, 1)]
    [InlineData(3, 890f, 1)]
    [InlineData(3, 910f, 2)]
    [InlineData(0, 60f, 1)]   // below 1 counts as 1
    [InlineData(9, 910f, 2)]  // above 3 counts as 3
    public void Levels_of_detail_follow_the_distance_and_spread_with_the_graphics_setting(int graphics, float distance, int level)
    {
        LodChoice lod = PresentationRules.Lod(distance, graphics);
        // Exactly one of the three flags may be set, so all are compared and not just the expected
        // one.
        Assert.Equal(level == 0, lod.Level0);
        Assert.Equal(level == 1, lod.Level1);
        Assert.Equal(level == 2, lod.Level2);
    }

    [Fact]
    public void The_detail_reference_is_further_ahead_of_a_zoomed_camera()
    {
        // The last argument narrows from 50 to 40 for the zoomed camera, and the point moves from
        // 25 to 45 units ahead along the view direction.
        Assert.Equal(new Vector3(0, 0, 45), PresentationRules.LodReference(Vector3.Zero, Vector3.UnitZ, 40f));
        Assert.Equal(new Vector3(0, 0, 25), PresentationRules.LodReference(Vector3.Zero, Vector3.UnitZ, 50f));
    }

    /// <summary>
    /// Pitch runs from 0 to 360, so 275 means 360 - 275 = 85 degrees up. Stances 0 and 2 both
    /// follow the pitch; only stance 1 ignores it.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(1, 300f, 1f)]
    [InlineData(1, 45f, 1f)]
    [InlineData(0, 45f, 0f)]    // looking down
    [InlineData(0, 275f, 0.5f)] // 85° up over 170
    [InlineData(2, 275f, 0.5f)]
    public void AimUp_is_1_when_crouched_whatever_the_pitch(int crouch, float pitch, float aimUp) =>
        Assert.Equal(aimUp, PresentationRules.AimUp(crouch, pitch), 4);

    [Fact]
    public void Health_35_fills_the_bar_to_035_reads_plus_35_and_aims_the_vignette_at_065()
    {
        float fill = PresentationRules.HealthFill(35);
        Assert.Equal(0.35f, fill, 5);
        Assert.Equal("+ 35", PresentationRules.HealthText(35));
        (float target, float rate) = PresentationRules.Vignette(fill, deployed: true, returnCombatTimer: 99f);
        // The target is one minus the fill: 1 - 0.35 = 0.65.
        Assert.Equal(0.65f, target, 5);
        Assert.Equal(0.1f, rate);
    }

    /// <summary>
    /// At full health one minus the fill would be 0, which is raised to 0.3. Undeployed, a health
    /// of 35 gives 0.3 instead of 0.65. A return timer of 5 wins over full health, with target 1
    /// and the faster rate.
    /// </summary>
    [Theory]
    [InlineData(100, true, 99f, 0.3f, 0.1f)]  // full health: the vignette's floor
    [InlineData(35, false, 99f, 0.3f, 0.1f)]  // undeployed
    [InlineData(100, true, 5f, 1f, 0.5f)]     // out of the battle area
    public void The_vignette_rests_at_03_and_closes_in_fast_out_of_the_battle_area(int health, bool deployed, float returnTimer,
        float target, float rate)
    {
        (float t, float r) = PresentationRules.Vignette(PresentationRules.HealthFill(health), deployed, returnTimer);
        Assert.Equal(target, t, 5);
        Assert.Equal(rate, r);
    }

    /// <summary>
    /// Texture 1 needs all three conditions at once: not running, a weapon index that is not -1,
    /// and not exposed.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false, 1)]
    [InlineData(true, 3, false, 0)]
    [InlineData(false, -1, false, 0)]
    [InlineData(false, 3, true, 0)]
    public void The_crosshair_opens_while_running_empty_handed_or_exposed(bool running, int weapon, bool exposed, int texture) =>
        Assert.Equal(texture, PresentationRules.CrosshairTexture(running, weapon, exposed));

    [Fact]
    public void The_hud_root_shows_only_while_deployed_and_the_scores_are_not_up()
    {
        // The given opacity of 0.7 passes through in only one case; otherwise the opacity is 0 and
        // both flags are off.
        Assert.Equal(new HudRootLook(0.7f, true, true), PresentationRules.HudRoot(true, false, 0.7f));
        Assert.Equal(new HudRootLook(0f, false, false), PresentationRules.HudRoot(true, true, 0.7f));
        Assert.Equal(new HudRootLook(0f, false, false), PresentationRules.HudRoot(false, false, 0.7f));
    }

    [Theory]
    [InlineData(0, "Movement_Diagonal")]
    [InlineData(1, "Crouch")]
    [InlineData(2, "Prone")]
    public void Stance_picks_the_base_state_and_the_head_height(int crouch, string state)
    {
        Assert.Equal(state, PresentationRules.BaseState(false, true, crouch));
        Assert.Equal(crouch switch { 1 => 1.2f, 2 => 0.5f, _ => 1.7f }, PresentationRules.HeadHeight(crouch));
        // Running with a weapon overrides the stance, so even stance 2 gives a sprint state. The
        // second argument picks rifle for true and pistol for false.
        Assert.Equal("Sprint_Rifle", PresentationRules.BaseState(true, true, crouch));
        Assert.Equal("Sprint_Pistol", PresentationRules.BaseState(true, false, crouch));
    }

    [Fact]
    public void Running_empty_handed_keeps_the_stance_state() =>
        Assert.Equal("Movement_Diagonal", PresentationRules.BaseState(true, null, 0));

    [Fact]
    public void The_hit_indicator_turns_toward_the_shooter_the_short_way_on_either_side()
    {
        Assert.Equal(-90f, PresentationRules.HitIndicatorRoll(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX), 3);
        // A shooter on the left gives -270, which is the same turn as +90, so the two sides mirror
        // each other on screen.
        Assert.Equal(-270f, PresentationRules.HitIndicatorRoll(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX), 3);
        Assert.Equal(0f, PresentationRules.HitIndicatorRoll(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ), 3);
    }

    /// <summary>
    /// Between the ends the interval is 0.75 - 0.05 × speed: 0.5 gives 0.725, 5 gives 0.5 and 10
    /// gives 0.25. A speed of 0.05 is too slow for steps and gives null.
    /// </summary>
    [Theory]
    [InlineData(0.05f, null)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0.25f)]
    [InlineData(50f, 0.25f)]  // clamped at 10
    [InlineData(0.5f, 0.725f)]
    public void Footsteps_quicken_with_speed(float speed, float? interval)
    {
        float? got = PresentationRules.FootstepInterval(speed);
        Assert.Equal(interval.HasValue, got.HasValue);
        if (interval is { } i) Assert.Equal(i, got!.Value, 4);
    }

    [Fact]
    public void The_death_camera_stands_behind_the_soldier_facing_the_shooter()
    {
        (Vector3 position, Vector3 euler) = PresentationRules.DeathCamera(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 20), new Vector3(9, 9, 9));
        // The camera stands 5 behind the soldier's forward direction and 2 up; the last argument
        // is not used when there is a shooter.
        Assert.Equal(new Vector3(0, 2, -5), position);
        Assert.Equal(0f, euler.Y, 3);

        (Vector3 noShooter, _) = PresentationRules.DeathCamera(Vector3.Zero, Vector3.UnitZ, null, new Vector3(0, 5, -5));
        // Without a shooter the last argument comes back as the position.
        Assert.Equal(new Vector3(0, 5, -5), noShooter);
    }

    [Fact]
    public void Lod_stand_ins_are_posed_by_stance()
    {
        Assert.Equal((new Vector3(0, 0.25f, 0), new Vector3(90, 0, 0), new Vector3(0.5f, 2, 0.5f)), PresentationRules.LodPose(2));
        Assert.Equal((new Vector3(0, 0.75f, 0), Vector3.Zero, new Vector3(0.5f, 1.5f, 0.5f)), PresentationRules.LodPose(1));
        Assert.Equal((new Vector3(0, 1, 0), Vector3.Zero, new Vector3(0.5f, 2, 0.5f)), PresentationRules.LodPose(0));
    }
}
