/*
 * Exercises the combat area rules as plain functions, with no match running. Step carries a
 * CombatAreaState from frame to frame: the return timer, the warning and the fading of the
 * picture. The tests choose the position and frame length, and read the state after each run of
 * steps. The deafness rules at the end take only numbers and keep no state.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class CombatAreaRulesTests
{
    /// <summary>
    /// The area is not symmetric along z, which runs from -600 to 900. A point exactly on a tested
    /// limit is still inside; half a unit beyond is outside.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 0f, false)]
    [InlineData(500.5f, 0f, 0f, true)]
    [InlineData(-500.5f, 0f, 0f, true)]
    [InlineData(0f, 200f, 0f, false)]
    [InlineData(0f, 200.5f, 0f, true)]
    [InlineData(0f, -200.5f, 0f, true)]
    [InlineData(0f, 0f, 900f, false)]
    [InlineData(0f, 0f, 900.5f, true)]
    [InlineData(0f, 0f, -600f, false)]
    [InlineData(0f, 0f, -600.5f, true)]
    public void Bounds_are_inclusive(float x, float y, float z, bool outside)
    {
        Assert.Equal(outside, CombatAreaRules.IsOutside(new Vector3(x, y, z)));
    }

    [Fact]
    public void Out_of_bounds_the_warning_counts_10_down_to_0_and_then_the_soldier_dies()
    {
        var state = CombatAreaState.Initial;
        var outside = new Vector3(500.5f, 0f, 0f);
        var shown = new List<string>();
        int frames = 0;
        bool dies = false;
        // The cap of 2000 frames, 40 s of game time, makes a timer that never runs out fail the
        // assertions below and not hang the test.
        while (!dies && frames < 2000)
        {
            dies = CombatAreaRules.Step(ref state, true, outside, 1f / 50f, true);
            frames++;
            string text = CombatAreaRules.WarningText(state.ReturnTimer, Language.Chinese);
            // Keeps a text only when it changes, so the 50 or so frames that show the same number
            // leave one entry.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }

        Assert.True(state.WarningShown);
        Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(n => "返回作战区域\n       " + n), shown);
        // 10 s at 50 frames a second is 500 frames; the two extra leave room for rounding as 0.02
        // is taken off again and again.
        Assert.InRange(frames, 500, 502);
        Assert.Equal(-50f, state.Saturation);
        Assert.True(state.ColorAdjustActive);
    }

    [Fact]
    public void Back_inside_the_timer_resets_and_the_picture_recovers_then_switches_off()
    {
        var state = CombatAreaState.Initial;
        for (int i = 0; i < 30; i++) CombatAreaRules.Step(ref state, true, new Vector3(600f, 0f, 0f), 0.02f, true);
        Assert.Equal(-50f, state.Saturation);

        CombatAreaRules.Step(ref state, true, Vector3.Zero, 0.02f, true);
        Assert.Equal(10f, state.ReturnTimer);
        Assert.False(state.WarningShown);
        Assert.Equal(-48f, state.Saturation, 3);
        Assert.True(state.ColorAdjustActive);

        // One step brought the saturation from -50 to -48. At that pace the remaining 48 take 24
        // steps, and the other six must not carry it past 0.
        for (int i = 0; i < 30; i++) CombatAreaRules.Step(ref state, true, Vector3.Zero, 0.02f, true);
        Assert.Equal(0f, state.Saturation);
        Assert.False(state.ColorAdjustActive);
    }

    [Fact]
    public void An_undeployed_soldier_is_never_counted_down()
    {
        var state = CombatAreaState.Initial;
        // Set away from 10 so that the reset shows. The step of 1 s far outside would otherwise
        // bring it to 2.
        state.ReturnTimer = 3f;

        Assert.False(CombatAreaRules.Step(ref state, false, new Vector3(9999f, 0f, 0f), 1f, true));
        Assert.Equal(10f, state.ReturnTimer);
        Assert.False(state.WarningShown);
    }

    [Fact]
    public void Without_a_colour_adjustment_the_picture_is_left_alone()
    {
        var state = CombatAreaState.Initial;
        // The same position with the last argument true would drain the colour, as in the tests
        // above.
        CombatAreaRules.Step(ref state, true, new Vector3(600f, 0f, 0f), 0.1f, false);
        Assert.Equal(0f, state.Saturation);
        Assert.False(state.ColorAdjustActive);
    }

    /// <summary>
    /// The cut-off fits 22000 × (1 - muffle), never below 200: 0.5 gives 11000, and 1 would give 0
    /// but is held at 200. The ring is the part above 1, capped at 0.1, so 1.05 gives 0.05 and 2
    /// gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 22000f, 0f)]
    [InlineData(0.5f, 11000f, 0f)]
    [InlineData(1f, 200f, 0f)]
    [InlineData(1.05f, 200f, 0.05f)]
    [InlineData(2f, 200f, 0.1f)]
    public void Deafness_lowers_the_cut_off_and_rings_only_past_full(float muffle, float cutoff, float ring)
    {
        Assert.Equal(cutoff, CombatAreaRules.LowpassCutoff(muffle), 2);
        Assert.Equal(ring, CombatAreaRules.EarRingVolume(muffle), 4);
    }

    [Fact]
    public void Deafness_wears_off_at_a_tenth_per_second()
    {
        Assert.Equal(0.9f, CombatAreaRules.MuffleStep(1f, 1f), 5);
        // 0.05 less a tenth would be negative, so the result stops at exactly 0.
        Assert.Equal(0f, CombatAreaRules.MuffleStep(0.05f, 1f));
    }
}
