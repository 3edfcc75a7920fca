/*
 * Pins the bot decisions in NpcRules as plain calculations, with no match or scene running. Inputs
 * go in as arguments and the result comes back as the return value, so state such as the stall
 * timer, the movement wish or the crouch timer is carried by the caller from one call to the next.
 * Rules that roll dice take a GameRandom; the tests give it a fixed seed and check ranges rather
 * than single values. Many table rows sit right at a limit to fix which side the limit itself
 * belongs to.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;

namespace Hedgerow.Game.Tests.Bots;

public class NpcRulesTests
{
    /// <summary>
    /// The counts are compared first and the last team matters only on a tie: 4 against 3 gives
    /// Blue even after Red.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "Red", "Red")]
    [InlineData(3, 3, "Blue", "Blue")]
    [InlineData(4, 3, "Red", "Blue")]
    [InlineData(2, 3, "Blue", "Red")]
    [InlineData(0, 0, "Blue", "Blue")]
    public void The_smaller_team_gets_the_next_bot_and_a_tie_keeps_the_last_team(int red, int blue, string last, string expected)
    {
        Assert.Equal(expected, NpcRules.ChooseTeam(red, blue, last));
    }

    /// <summary>
    /// Bots and soldiers are added and the sum must be strictly below the total: 30 + 1 = 31 is
    /// below 32, but 31 + 1 = 32 is not. A total of 0 therefore never wants a bot.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 2, 2, false)]
    [InlineData(0, 3, 2, false)]
    [InlineData(0, 1, 2, true)]
    [InlineData(30, 1, 32, true)]
    [InlineData(31, 1, 32, false)]
    public void Bots_are_added_only_while_bots_and_soldiers_stay_below_the_total(int bots, int soldiers, int max, bool wanted)
    {
        Assert.Equal(wanted, NpcRules.WantsAnotherBot(bots, soldiers, max));
    }

    /// <summary>
    /// The sign names the side, -1 for Red and 1 for Blue, and the comparison is exact: 0.99999 is
    /// not held. A team name other than these two holds nothing even at a full flag.
    /// </summary>
    [Theory]
    [InlineData(-1f, "Red", true)]
    [InlineData(1f, "Blue", true)]
    [InlineData(-1f, "Blue", false)]
    [InlineData(1f, "Red", false)]
    [InlineData(-0.9f, "Red", false)]
    [InlineData(0.9f, "Blue", false)]
    [InlineData(0.99999f, "Blue", false)]
    [InlineData(0f, "Red", false)]
    [InlineData(1f, "Lobby", false)]
    public void Only_a_flag_exactly_at_its_end_is_a_spawn_point_of_that_team(float fill, string team, bool held)
    {
        Assert.Equal(held, NpcRules.FlagHeldBy(fill, team));
    }

    /// <summary>
    /// The base wait of 1 to 5 s is multiplied by the last digit of the bot count, and a last digit
    /// of 0 counts as 1. So 19 bots give 9 to 45 s, while 10, 20 and 30 give 1 to 5 s.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 5f)]
    [InlineData(20, 1f, 5f)]
    [InlineData(30, 1f, 5f)]
    [InlineData(19, 9f, 45f)]
    [InlineData(1, 1f, 5f)]
    [InlineData(5, 5f, 25f)]
    public void The_long_wait_scales_with_the_bot_count_modulo_ten(int bots, float min, float max)
    {
        var random = new GameRandom(7);
        // The extremes start reversed so that the first wait replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            float wait = NpcRules.NextWait(random, distance: 100f, shootRange: 150f, botCount: bots);
            lo = MathF.Min(lo, wait);
            hi = MathF.Max(hi, wait);
        }
        // The lowest of 4000 waits must come within 5 % of the span from the lower end, for 1 to 5
        // s between 1 and 1.2, which shows that the whole span is used and not just respected.
        Assert.InRange(lo, min, min + 0.05f * (max - min));
        Assert.InRange(hi, max - 0.05f * (max - min), max);
    }

    [Fact]
    public void A_close_enemy_gets_the_short_wait_and_cuts_a_long_one_to_two_seconds()
    {
        var random = new GameRandom(3);
        // With 19 bots the long wait would be at least 9 s, so staying within 2 s shows that the
        // short wait does not scale with the count.
        for (int i = 0; i < 500; i++)
            Assert.InRange(NpcRules.NextWait(random, distance: 10f, shootRange: 100f, botCount: 19), 0.5f, 2f);

        // Close means strictly under a quarter of the range, here 25: at 24 a wait of 30 drops to
        // 2, at exactly 25 it stays. A wait of 3 is left alone although it is above 2.
        Assert.Equal(2f, NpcRules.ShortenWait(30f, distance: 24f, shootRange: 100f));
        Assert.Equal(3f, NpcRules.ShortenWait(3f, distance: 24f, shootRange: 100f));
        Assert.Equal(30f, NpcRules.ShortenWait(30f, distance: 25f, shootRange: 100f));
    }

    /// <summary>
    /// State 0 is the unused grenade and 5 the lucky roll. The distance must be strictly under half
    /// of the range of 100, so 50 is already too far.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 40f, true)]
    [InlineData(0, 5, 50f, false)]
    [InlineData(0, 4, 10f, false)]
    [InlineData(1, 5, 10f, false)]
    [InlineData(2, 5, 10f, false)]
    public void The_grenade_needs_an_unused_grenade_the_lucky_roll_and_an_enemy_within_half_range(int state, int roll, float distance, bool throws)
    {
        Assert.Equal(throws, NpcRules.ThrowsGrenade(state, roll, distance, shootRange: 100f));
    }

    [Fact]
    public void A_bot_stalled_for_two_seconds_wanders_for_three_to_six_seconds()
    {
        var random = new GameRandom(11);
        var seen = new HashSet<float>();
        for (int trial = 0; trial < 200; trial++)
        {
            // One timer serves both phases: it counts up from 0 while the bot is stalled and, once
            // the 2 s are reached, jumps to a negative value that counts back up to 0 during the
            // wander.
            float t = 0f;
            int steps = 0;
            while (t >= 0f)
            {
                t = NpcRules.StepStall(random, t, speed: 0.5f, dt: 0.02f);
                steps++;
            }
            // 2 s are 100 steps of 0.02; the upper bound allows two more for rounding in the float
            // sum.
            Assert.InRange(steps * 0.02f, 2f, 2.04f);
            Assert.InRange(t, -6f, -3f);
            seen.Add(t);
            // Moving again, the wander runs out in the same number of seconds.
            int back = 0;
            float start = t;
            while (t < 0f)
            {
                t = NpcRules.StepStall(random, t, speed: 3f, dt: 0.02f);
                back++;
            }
            // A wander of -4 should take about 200 steps of 0.02; the margin covers one step and
            // rounding.
            Assert.InRange(back * 0.02f, -start - 0.03f, -start + 0.03f);
        }
        // The wander lasts whole seconds, and 200 trials have to produce each of the four lengths.
        Assert.Equal(new HashSet<float> { -3f, -4f, -5f, -6f }, seen);
    }

    [Fact]
    public void During_a_stall_the_wish_wanders_and_otherwise_it_accumulates_toward_the_target()
    {
        var random = new GameRandom(5);
        var toTarget = new Vector3(0f, 0f, 100f);
        var right = new Vector3(1f, 0f, 0f);

        // A negative timer means the bot is wandering: the earlier wish of 5 is dropped, the
        // sideways part is a whole number from -4 to 3, and the vertical speed passes through as
        // Y.
        var wander = NpcRules.MovementWish(random, new Vector3(5f, 0f, 5f), hasTarget: true, stuckTimer: -2f, toTarget, right, verticalSpeed: -1.5f, crouch: 0);
        Assert.Equal(-1.5f, wander.Y);
        Assert.InRange(wander.X, -4f, 3f);
        Assert.Equal(MathF.Round(wander.X), wander.X);

        var first = NpcRules.MovementWish(random, Vector3.Zero, hasTarget: true, stuckTimer: 0f, toTarget, right, 0f, crouch: 0);
        // The target lies 100 ahead, yet the step towards it is only 2 to 3, so the distance does
        // not set its size.
        Assert.InRange(first.Z, 2f, 3f);
        Assert.InRange(first.X, -4f, 3f);
        var grown = NpcRules.MovementWish(random, first, hasTarget: true, stuckTimer: 0.5f, toTarget, right, 0f, crouch: 0);
        // The second wish builds on the first, so it either reaches further ahead or has hit the
        // standing limit of 8, with a little slack for rounding.
        Assert.True(grown.Z > first.Z || grown.Length() >= 7.999f);
    }

    [Theory]
    [InlineData(0, 8f)]
    [InlineData(1, 4f)]
    [InlineData(2, 2f)]
    public void The_wish_is_limited_by_stance(int crouch, float limit)
    {
        var random = new GameRandom(1);
        // The starting wish is about 70 long, far over each limit, so the result must have exactly
        // the length of the limit.
        var wish = NpcRules.MovementWish(random, new Vector3(50f, 0f, 50f), true, 0f, Vector3.UnitZ, Vector3.UnitX, 0f, crouch);
        Assert.Equal(limit, wish.Length(), 3);
    }

    [Fact]
    public void Stance_changes_only_within_half_range_with_the_timer_run_out_and_beyond_half_range_the_bot_stands()
    {
        var random = new GameRandom(9);
        // A running timer leaves the stance alone even close to the enemy.
        Assert.Equal((2, 4f), NpcRules.ChooseStance(random, distance: 10f, shootRange: 100f, crouch: 2, crouchTimer: 4f));
        // 60 is beyond half of 100, so the bot stands up and the timer stays as it was.
        Assert.Equal((0, -1f), NpcRules.ChooseStance(random, distance: 60f, shootRange: 100f, crouch: 2, crouchTimer: -1f));
        // At exactly 50 neither rule applies: the bot does not stand up and no new stance is
        // rolled.
        Assert.Equal((1, -1f), NpcRules.ChooseStance(random, distance: 50f, shootRange: 100f, crouch: 1, crouchTimer: -1f));
        var (stance, timer) = NpcRules.ChooseStance(random, distance: 10f, shootRange: 100f, crouch: 0, crouchTimer: -0.1f);
        Assert.InRange(stance, 0, 2);
        Assert.InRange(timer, 5f, 30f);
    }

    /// <summary>
    /// Pitch runs from 0 to 360, so 355 is 5 degrees to the other side of level and shares the
    /// factor of 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(355f, 5f)]
    [InlineData(5f, 5f)]
    [InlineData(20f, 3f)]
    [InlineData(60f, 3f)]
    [InlineData(10f, 3f)]
    [InlineData(70f, 8f)]
    [InlineData(300f, 8f)]
    public void The_throw_factor_follows_the_aim_pitch(float pitch, float factor)
    {
        Assert.Equal(factor, NpcRules.ThrowFactor(pitch));
    }

    [Theory]
    // Graphics 1, an unzoomed camera at the origin looking along +z: the reference point is 25 ahead.
    [InlineData(60f, 1, 0)]
    [InlineData(-100f, 1, 1)]
    [InlineData(76f, 1, 1)]
    [InlineData(400f, 1, 2)]
    [InlineData(140f, 2, 1)]
    [InlineData(120f, 2, 0)]
    [InlineData(400f, 3, 1)]
    [InlineData(60f, 0, 0)]
    public void The_level_of_detail_follows_the_distance_to_the_camera_reference_point(float z, int graphics, int level)
    {
        // From the reference point at z 25, graphics 1 gives level 0 at 35 away (z 60) and level 1
        // at 51 (z 76). Graphics 2 still gives 0 at 95 and changes by 115, so a higher setting
        // keeps the detail further out.
        var reference = NpcRules.LodReference(Vector3.Zero, Vector3.UnitZ, fieldOfView: 60f);
        Assert.Equal(new Vector3(0f, 0f, 25f), reference);
        Assert.Equal(level, NpcRules.LodLevel(Vector3.Distance(new Vector3(0f, 0f, z), reference), graphics));
    }

    [Fact]
    public void A_zoomed_camera_measures_from_fifty_ahead()
    {
        Assert.Equal(new Vector3(0f, 0f, 50f), NpcRules.LodReference(Vector3.Zero, Vector3.UnitZ, fieldOfView: 30f));
    }

    /// <summary>
    /// Exactly 50 is already too far, and distance 0 hides the label only for a team mate.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 20f, true)]
    [InlineData(true, 50f, false)]
    [InlineData(false, 49.9f, true)]
    public void Bots_within_fifty_show_their_label_but_not_a_team_mate_at_distance_zero(bool enemy, float distance, bool shown)
    {
        Assert.Equal(shown, NpcRules.ExposedNearby(enemy, distance));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(8f, 0.3f)]
    [InlineData(-20f, 2f)]
    public void Footsteps_quicken_with_speed(float speed, float interval)
    {
        Assert.Equal(interval, NpcRules.FootstepInterval(speed), 4);
    }

    /// <summary>
    /// The limit itself still counts as inside: -500 has not fallen out, -500.1 has.
    /// </summary>
    [Theory]
    [InlineData(499f, false)]
    [InlineData(-500f, false)]
    [InlineData(-500.1f, true)]
    [InlineData(501f, true)]
    public void A_bot_beyond_five_hundred_above_or_below_has_left_the_world(float y, bool fallen)
    {
        Assert.Equal(fallen, NpcRules.HasFallenOut(y));
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(50.1f, 1)]
    [InlineData(300.1f, 2)]
    public void The_gun_sound_layer_follows_the_distance(float distance, int layer)
    {
        Assert.Equal(layer, NpcRules.GunSoundLayer(distance));
    }

    [Fact]
    public void Followers_snap_only_beyond_twenty()
    {
        Assert.False(NpcRules.SnapsToSync(new Vector3(20f, 0f, 0f)));
        Assert.True(NpcRules.SnapsToSync(new Vector3(20.01f, 0f, 0f)));
        // The follow speed is 1.6 times the offset on this axis, 10 giving 16, so a follower
        // further behind catches up faster.
        Assert.Equal(new Vector3(16f, 0f, 0f), NpcRules.FollowVelocity(new Vector3(10f, 0f, 0f)));
    }

    /// <summary>
    /// A pitch of 350 is read as -10 before the division by 1.5. With crouch 1 the same pitch gives
    /// 57, which is 67 more, again before the division.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 10f / 1.5f)]
    [InlineData(350f, 0, -10f / 1.5f)]
    [InlineData(350f, 1, 57f / 1.5f)]
    public void The_chest_follows_the_aim_with_upward_aims_negative(float pitch, int crouch, float expected)
    {
        Assert.Equal(expected, NpcRules.ChestPitch(pitch, crouch), 4);
    }
}
