/*
 * Checks the world's rules as plain functions, with no Application running. Distances, elapsed
 * seconds and current values go in as arguments and the result comes back, so for clouds and
 * animator time the caller holds the state and feeds each result into the next call. The music
 * volume rules read a preference store instead, which is created in memory for each case.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class WorldRulesTests
{
    /// <summary>
    /// The cutoff is 10000 - 30 * distance * depth, held at 500 or above. At 100 m and depth 1 that
    /// is 10000 - 3000 = 7000. Depth 2 doubles the fall, so the floor is met near 158.33 m instead
    /// of 316.67 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 10000f)]
    [InlineData(100f, 1, 7000f)]
    [InlineData(316.6f, 1, 502f)]
    [InlineData(316.7f, 1, 500f)]
    [InlineData(158.3f, 2, 502f)]
    [InlineData(158.34f, 2, 500f)]
    [InlineData(5000f, 2, 500f)]
    public void CutoffFallsThirtyHertzPerMetreToTheFloor(float distance, int depth, float hertz)
    {
        Assert.Equal(hertz, AmbientSoundRules.CutoffFrequency(distance, depth), 0.5f);
    }

    [Fact]
    public void OneShotIntervalsStayInTheirRanges()
    {
        // The fixed seed keeps the draws the same from run to run. For a base of 60 the first
        // delay lies between a third of it and the whole, later ones between half and double.
        var random = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            float first = AmbientSoundRules.FirstDelay(60f, random);
            float next = AmbientSoundRules.NextDelay(60f, random);
            Assert.InRange(first, 20f, 60f);
            Assert.InRange(next, 30f, 120f);
        }
        // The limit is exclusive: exactly 300 still plays.
        Assert.True(AmbientSoundRules.OneShotPaused(301f));
        Assert.False(AmbientSoundRules.OneShotPaused(300f));
    }

    /// <summary>
    /// With nothing stored, music stays on. The comparison is strict, so 2 itself counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1.9f, true)]
    [InlineData(2f, false)]
    [InlineData(0f, true)]
    [InlineData(100f, false)]
    public void MusicBelowTwoPercentIsSwitchedOff(float? stored, bool off)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is float v) prefs.SetFloat("MusicVolume", v);
        Assert.Equal(off, MusicRules.SwitchedOff(prefs));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void MusicSettingStoredAsAWholeNumberReadsTheSame(int stored, bool off)
    {
        var prefs = PreferenceStore.InMemory();
        // The value is written as an int although the other cases write a float. If the rule
        // missed it, 1 would look like an absent setting and music would stay on.
        prefs.SetInt("MusicVolume", stored);
        Assert.Equal(off, MusicRules.SwitchedOff(prefs));
    }

    [Fact]
    public void DeployPhaseLastsUntilReadyOrASpawnPositionIsChosen()
    {
        // Vector3.Zero means that no spawn position is chosen; a single non-zero component ends
        // the phase.
        Assert.True(MusicRules.IsDeployPhase(false, Vector3.Zero));
        Assert.False(MusicRules.IsDeployPhase(true, Vector3.Zero));
        Assert.False(MusicRules.IsDeployPhase(false, new Vector3(0, 0, 1)));
    }

    [Fact]
    public void CloudsWrapYFirstThenXInTheSameFrame()
    {
        var speed = new Vector2(0.1f, 0.1f);
        var offset = new Vector2(0.95f, 0.95f);
        // Each axis reaches 0.95 + 0.1 = 1.05 and restarts at exactly 0; the 0.05 overshoot is
        // dropped, not carried over.
        offset = CloudOffset.Advance(offset, speed, 1f);
        Assert.Equal(Vector2.Zero, offset);

        // Only y past 1: x keeps running.
        Assert.Equal(new Vector2(0.5f, 0f), CloudOffset.Advance(new Vector2(0.4f, 0.95f), speed, 1f));
        // Only x past 1.
        Assert.Equal(new Vector2(0f, 0.5f), CloudOffset.Advance(new Vector2(0.95f, 0.4f), speed, 1f));
        // Negative drift is left to run on.
        Assert.Equal(new Vector2(-1.5f, -1.5f), CloudOffset.Advance(new Vector2(-1f, -1f), -speed, 5f));
    }

    [Fact]
    public void AnimatorTimeLoopsEveryTenSeconds()
    {
        float slider = 0f;
        // Each 0.1 s step adds 0.1 / 10 = 0.01, so 99 steps reach 0.99. The hundredth lands on 1,
        // which is kept, since only a value above 1 wraps.
        for (int i = 0; i < 99; i++) slider = AnimatorTime.Advance(slider, 0.1f);
        Assert.Equal(0.99f, slider, 3);
        slider = AnimatorTime.Advance(slider, 0.1f);
        Assert.Equal(1f, slider, 3);
        // Once it passes 1 the first frame shows again.
        slider = AnimatorTime.Advance(1f, 0.1f);
        Assert.Equal(0f, slider);
    }

    /// <summary>
    /// Percent labels print the value itself, not its share of max: 0.42 of 1 reads 0.4%, not 42%.
    /// Name labels drop the fraction to get an index, so 2.9 picks entry 2, while 7 lies beyond the
    /// four names and falls back to the number.
    /// </summary>
    [Theory]
    [InlineData(0.42f, 1f, true, false, "0.4%")]
    [InlineData(42f, 100f, true, false, "42%")]
    [InlineData(42.5f, 100f, true, false, "42.5%")]
    [InlineData(1f, 1f, true, false, "1.0%")]
    [InlineData(2f, 3f, false, true, "High")]
    [InlineData(2.9f, 3f, false, true, "High")]
    [InlineData(7f, 9f, false, true, "7")]
    [InlineData(0.25f, 1f, false, false, "0.25")]
    [InlineData(60f, 120f, false, false, "60")]
    public void SliderLabelShowsPercentNameOrNumber(float value, float max, bool percent, bool names, string text)
    {
        string[] valueNames = ["Low", "Medium", "High", "Ultra"];
        Assert.Equal(text, SliderStatText.Format(value, max, percent, SliderStatText.DefaultPercentSuffix, names, valueNames));
    }
}
