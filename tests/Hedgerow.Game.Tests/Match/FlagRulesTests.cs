/*
 * Checks the rules of capturing flags, where one number holds a flag's state: 1 is held by Blue,
 * -1 held by Red, and anything between is held by nobody. Step moves that number for one second
 * from head counts, and CaptureSecond first works out the counts from the soldiers around the
 * flag. The other rules, for tickets, respawn points, experience and looks, only read the number.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class FlagRulesTests
{
    [Fact]
    public void A_neutral_flag_is_taken_in_exactly_10_seconds_and_stays_held()
    {
        float fill = 0f;
        // Three against one moves the flag by 0.1, just as one against none does below: only which
        // side has more matters, not by how much.
        fill = FlagRules.Step(fill, blueCount: 3, redCount: 1);
        Assert.Equal(0.1f, fill);
        for (int s = 2; s <= 9; s++) fill = FlagRules.Step(fill, 3, 1);
        Assert.NotEqual(1f, fill);
        fill = FlagRules.Step(fill, 3, 1);
        // The comparison is exact on purpose. Adding 0.1f ten times in plain float arithmetic
        // gives slightly more than 1, and a flag counts as held only at the very end of the scale.
        Assert.Equal(1f, fill);
        fill = FlagRules.Step(fill, 3, 1);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void An_enemy_flag_is_taken_in_exactly_20_seconds_passing_exactly_through_neutral()
    {
        float fill = -1f;
        for (int s = 1; s <= 10; s++) fill = FlagRules.Step(fill, 1, 0);
        // Ten steps up from -1 must land on exactly 0, not on a tiny remainder.
        Assert.Equal(0f, fill);
        for (int s = 11; s <= 19; s++) fill = FlagRules.Step(fill, 1, 0);
        // Nineteen steps lead from -1 to 0.9, which is still not held.
        Assert.False(FlagRules.IsHeldByBlue(fill));
        fill = FlagRules.Step(fill, 1, 0);
        Assert.True(FlagRules.IsHeldByBlue(fill));
    }

    [Fact]
    public void Two_Blue_players_and_one_Red_bot_move_a_neutral_flag_to_Blue_and_keep_it()
    {
        var flag = new Vector3(100f, 0f, 100f);
        // A sample holds position, health, team and whether it is the local soldier. Two Blue
        // against one Red gives Blue the majority.
        CaptureSample[] present =
        [
            new(flag + new Vector3(10f, 0f, 0f), 100, "Blue", false),
            new(flag + new Vector3(0f, 0f, -30f), 40, "Blue", false),
            new(flag + new Vector3(5f, 2f, 5f), 100, "Red", false),
        ];
        float fill = FlagRules.CaptureSecond(flag, 0f, present, out _);
        Assert.Equal(0.1f, fill);
        for (int s = 2; s <= 10; s++) fill = FlagRules.CaptureSecond(flag, fill, present, out _);
        Assert.Equal(1f, fill);
        Assert.Equal(1f, FlagRules.CaptureSecond(flag, fill, present, out _));
    }

    [Fact]
    public void The_dead_and_those_beyond_50_units_do_not_count()
    {
        var flag = Vector3.Zero;
        // The first Blue is dead and the second stands at exactly 50, which is already out of
        // range. Only the Red one counts, so the flag moves to -0.1.
        CaptureSample[] present =
        [
            new(new Vector3(1f, 0f, 0f), 0, "Blue", false),
            new(new Vector3(50f, 0f, 0f), 100, "Blue", false),
            new(new Vector3(0f, 0f, 49.9f), 100, "Red", false),
        ];
        Assert.Equal(-0.1f, FlagRules.CaptureSecond(flag, 0f, present, out _));
    }

    [Theory]
    [InlineData(0f, 100, 10f, true)]
    [InlineData(0.5f, 100, 10f, true)]
    [InlineData(1f, 100, 10f, false)]
    [InlineData(-1f, 100, 10f, false)]
    [InlineData(0f, 0, 10f, false)]
    [InlineData(0f, 100, 60f, false)]
    public void The_local_soldier_earns_capture_XP_only_alive_in_range_of_a_flag_not_held(float fill, int health,
        float distance, bool earns)
    {
        // With both soldiers in range the sides are tied and the flag does not move, yet XP is
        // earned: it depends on the flag not being held, not on progress.
        CaptureSample[] present =
        [
            new(new Vector3(distance, 0f, 0f), health, "Red", true),
            new(new Vector3(0f, 0f, 3f), 100, "Blue", false),
        ];
        FlagRules.CaptureSecond(Vector3.Zero, fill, present, out bool xp);
        Assert.Equal(earns, xp);
    }

    [Theory]
    [InlineData(0.3f, 1, 1)]
    [InlineData(-0.6f, 0, 0)]
    public void A_tie_or_nobody_leaves_the_flag_where_it_is(float fill, int blue, int red)
    {
        Assert.Equal(fill, FlagRules.Step(fill, blue, red));
    }

    /// <summary>
    /// Both points share the offset (10, 2, 5), so the distance between them is the given value and
    /// not the distance from the origin.
    /// </summary>
    [Theory]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    [InlineData(50.1f, false)]
    public void Capture_range_is_strictly_inside_50(float distance, bool inRange)
    {
        Assert.Equal(inRange, FlagRules.IsInRange(new Vector3(10f, 2f, distance + 5f), new Vector3(10f, 2f, 5f)));
    }

    /// <summary>
    /// In the first case two flags each cancel out and 0.4 is ignored. In the second 0.99 is
    /// ignored too, which leaves Blue ahead by two to one. No flags at all give no gain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, -1f, -1f, 0.4f }, TickGain.None)]
    [InlineData(new[] { 1f, 1f, -1f, 0.99f }, TickGain.Blue)]
    [InlineData(new[] { -1f, 0f, 0f }, TickGain.Red)]
    [InlineData(new[] { -0.9f, 0.9f }, TickGain.None)]
    [InlineData(new float[0], TickGain.None)]
    public void The_conquest_tick_counts_only_flags_held_outright(float[] fills, TickGain expected)
    {
        Assert.Equal(expected, FlagRules.ConquestTick(fills));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.9f, true)]
    [InlineData(-0.9f, true)]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    public void Capture_XP_is_given_until_a_side_holds_the_flag(float fill, bool gives)
    {
        Assert.Equal(gives, FlagRules.GivesCaptureXp(fill));
    }

    /// <summary>
    /// Blue loses its point as soon as the value drops below 1 and Red as soon as it rises above
    /// -1. "Lobby" has no flag to lose.
    /// </summary>
    [Theory]
    [InlineData("Blue", 0.9f, true)]
    [InlineData("Blue", 1f, false)]
    [InlineData("Red", -1f, false)]
    [InlineData("Red", -0.9f, true)]
    [InlineData("Lobby", 0f, false)]
    public void A_chosen_flag_that_is_no_longer_the_teams_calls_for_a_new_point(string team, float fill, bool lost)
    {
        Assert.Equal(lost, FlagRules.ChosenFlagLost(team, fill));
    }

    [Theory]
    [InlineData(1f, "Blue", true)]
    [InlineData(0.9f, "Blue", false)]
    [InlineData(-1f, "Red", true)]
    [InlineData(-1f, "Blue", false)]
    [InlineData(1f, "Lobby", false)]
    public void Only_a_flag_held_outright_is_a_respawn_point_of_its_holder(float fill, string team, bool point)
    {
        Assert.Equal(point, FlagRules.IsRespawnPointFor(fill, team));
    }

    /// <summary>
    /// Nearer than 100 the marker grows no further, and beyond 200 it shrinks no further. Between
    /// them 140 gives 0.3, and in each case the alpha is the scale plus 0.2.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f, 0.7f)]
    [InlineData(50f, 0.5f, 0.7f)]
    [InlineData(140f, 0.3f, 0.5f)]
    [InlineData(200f, 0.2f, 0.4f)]
    [InlineData(1000f, 0.2f, 0.4f)]
    public void A_marker_in_the_field_shrinks_and_fades_with_distance(float distance, float scale, float alpha)
    {
        (float? s, float a) = FlagRules.MarkerLook(distance, false, false, false);
        Assert.Equal(scale, s!.Value, 4);
        Assert.Equal(alpha, a, 4);
    }

    [Fact]
    public void On_the_overview_camera_the_marker_shows_only_while_waiting_and_aiming_dims_it()
    {
        Assert.Equal((0.75f, 0.8f), FlagRules.MarkerLook(100f, false, true, true));
        Assert.Equal(0f, FlagRules.MarkerLook(100f, false, true, false).Alpha);
        // While aiming the scale is null, meaning no new size is given; only the alpha drops to
        // 0.1.
        Assert.Equal(((float?)null, 0.1f), FlagRules.MarkerLook(100f, true, false, false));
    }

    [Fact]
    public void Ring_and_base_colours_follow_the_holder()
    {
        var blue = new Color(0.2f, 0.3f, 1f, 1f);
        var red = new Color(1f, 0.2f, 0.2f, 1f);
        Assert.Equal(Color.White, FlagRules.RingTarget(0f, blue, red));
        // The ring takes a side's colour at the slightest lean, with its components divided by
        // 1.8, so an alpha of 1 becomes about 0.556. The base below stays grey even at 0.9 and
        // changes only when the flag is held.
        Assert.Equal(blue.A / 1.8f, FlagRules.RingTarget(0.1f, blue, red).A, 5);
        Assert.Equal(red.R / 1.8f, FlagRules.RingTarget(-0.1f, blue, red).R, 5);
        Assert.Equal(blue, FlagRules.BaseColor(1f, blue, red));
        Assert.Equal(red, FlagRules.BaseColor(-1f, blue, red));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), FlagRules.BaseColor(0.9f, blue, red));
    }
}
