/*
 * Checks the audio arithmetic and the mixer's group tree as plain values, without rendering a
 * sample. The first tests pass numbers to the static AudioMath functions and compare the results
 * to a fixed number of decimals. The last two build an AudioMixer, expose group settings under
 * string names or look groups up by name, and read the outcome back from the group objects. Each
 * test builds what it needs, so they share no state.
 */
using Hedgerow.Engine.Audio;

namespace Hedgerow.Engine.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so 20 dB gives 10 and -40 dB gives 0.01. At -80 dB the bare formula
    /// would give 0.0001, which still differs from 0 at four decimals, so that row proves the cut
    /// to true silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]        // clamped to +20 dB
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]        // the bottom of the range is silence
    [InlineData(-92.1034f, 0f)]   // 20 ln(1/100): the quietest volume slider position
    public void DecibelsToGain(float decibels, float gain) =>
        Assert.Equal(gain, AudioMath.DecibelsToGain(decibels), 4);

    [Fact]
    public void GainToDecibelsInvertsAndClamps()
    {
        Assert.Equal(-6.0206f, AudioMath.GainToDecibels(0.5f), 3);
        Assert.Equal(AudioMath.MinDecibels, AudioMath.GainToDecibels(0f));
    }

    /// <summary>
    /// With minimum 1 and maximum 50, the logarithmic curve is minimum / distance: 1/4 = 0.25 at 4,
    /// and no lower than 1/50 = 0.02. The linear one is (50 - distance) / 49, so 25.5 gives 0.5,
    /// and it does reach zero.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.02f)]
    [InlineData(AudioRolloffMode.Logarithmic, 500f, 0.02f)]  // held beyond the maximum distance
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 25.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    public void RollOff(AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioMath.Attenuation(mode, distance, 1f, 50f), 5);

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.3f)]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void EqualPowerPanKeepsTotalPower(float pan)
    {
        var (l, r) = AudioMath.EqualPowerPan(pan);
        // The squares add up to 2, not 1, because a centred pan leaves both sides at gain 1.
        Assert.Equal(2f, l * l + r * r, 4);
        if (pan < 0) Assert.True(l > r);
        if (pan > 0) Assert.True(r > l);
    }

    [Fact]
    public void CentredPanIsUnityOnBothSides()
    {
        var (l, r) = AudioMath.EqualPowerPan(0f);
        Assert.Equal(1f, l, 5);
        Assert.Equal(1f, r, 5);
    }

    [Fact]
    public void ExposedParametersSetTheirGroupAndUnknownOnesReportFalse()
    {
        var mixer = new AudioMixer("game");
        var game = mixer.AddGroup("Game");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("GameVol", game);
        mixer.ExposeVolume("MusicVol", music);
        mixer.ExposeLowPassCutoff("SimpleLowpass", game);

        // MathF.Log is the natural logarithm, so a half setting gives 20 ln(0.5) = -13.8629 dB,
        // not the -6.02 dB of a true halving.
        Assert.True(mixer.SetFloat("GameVol", 20f * MathF.Log(50f / 100f)));
        Assert.Equal(-13.8629f, game.VolumeDecibels, 3);
        Assert.True(mixer.SetFloat("MusicVol", -92.1f));
        Assert.True(mixer.GetFloat("MusicVol", out float musicDb));
        // The value read back is the clamped one, not the -92.1 that was set.
        Assert.Equal(-80f, musicDb);
        Assert.True(mixer.SetFloat("SimpleLowpass", 200f));
        Assert.True(game.HasLowPass);
        Assert.Equal(200f, game.LowPassCutoff);
        Assert.True(mixer.ClearFloat("SimpleLowpass"));
        // Clearing gives up the 200 Hz override, and the cutoff reads 22000 again.
        Assert.Equal(22000f, game.LowPassCutoff);

        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void MatchingGroupsAreFoundByPathInOrder()
    {
        var mixer = new AudioMixer();
        var game = mixer.AddGroup("Game");
        var explosives = mixer.AddGroup("Explosives", game);
        mixer.AddGroup("Explosives Far", game);
        // The path starts at a Master root that no AddGroup call here created.
        Assert.Equal("Master/Game/Explosives", explosives.Path);
        Assert.Same(explosives, mixer.FindMatchingGroups("Explosives")[0]);
        // The search also matches "Explosives Far", so callers that take element 0 rely on the
        // order checked above.
        Assert.Equal(2, mixer.FindMatchingGroups("Explosives").Length);
        Assert.Empty(mixer.FindMatchingGroups("Music"));
    }
}
