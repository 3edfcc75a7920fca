/*
 * Renders short stretches of sound and compares single samples with levels worked out by hand.
 * SoundScene.Render first steps the application by zero seconds, which hands the sources' values
 * to the mixer, then fills a buffer of interleaved stereo: frame i has its left sample at 2 * i
 * and its right at 2 * i + 1. A changed gain glides across a block, so tests that change one
 * during play render a block and drop it before measuring. What the mixer reports back, such as a
 * voice that ended, reaches the sources on the next step.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Tests.Audio;

/// <summary>Clips hold 16-bit samples, so a level played back is exact to four decimal places, not to the float.</summary>
public class MixerTests
{
    /// <summary>
    /// 0.5 * 0.8 = 0.4. Indexes 100 and 101 are the two sides of frame 50.
    /// </summary>
    [Fact]
    public void PlainSourcePlaysAtItsVolumeOnBothSides()
    {
        using var scene = new SoundScene();
        var s = scene.Source(SoundScene.Constant(0.5f));
        s.Volume = 0.8f;
        s.Play();
        var output = scene.Render(512);
        Assert.Equal(0.4f, output[100], 4);
        Assert.Equal(0.4f, output[101], 4);
    }

    /// <summary>
    /// The pan keeps left² + right² constant: 0.5² + 0.5² = 0.5 in the centre, and 0.70711² = 0.5
    /// with one side silent. A sound fully to one side is therefore louder there than the clip's
    /// own 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]        // ahead: centred at full level
    [InlineData(90f, 0f, 0.70711f)]     // to the right: all of it on the right, equal power
    [InlineData(-90f, 0.70711f, 0f)]
    [InlineData(180f, 0.5f, 0.5f)]      // behind: centred again
    public void PositionalSoundPansFromTheListenersOrientation(float sourceYaw, float left, float right)
    {
        using var scene = new SoundScene();
        // Placed around the listener at the given yaw, inside the minimum distance so only panning applies.
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, sourceYaw, 0));
        var s = scene.Source(SoundScene.Constant(0.5f), dir * 0.5f, spatialBlend: 1f);
        s.Play();
        var output = scene.Render(512);
        Assert.Equal(left, output[200], 3);
        Assert.Equal(right, output[201], 3);
    }

    [Fact]
    public void TurningTheListenerSwapsTheSides()
    {
        using var scene = new SoundScene();
        var s = scene.Source(SoundScene.Constant(0.5f), new Vector3(0.5f, 0, 0), spatialBlend: 1f);
        s.Loop = true;
        s.Play();
        var facingForward = scene.Render(512);
        // The source stays at +X. Once the listener faces -Z, +X lies on its left, so the loud
        // side moves from index 401 to 400.
        scene.Listener.Transform.Rotation = Rotations.Euler(0, 180, 0);
        scene.Render(512); // the gain glides across one block
        var turned = scene.Render(512);

        Assert.True(facingForward[401] > 0.7f && facingForward[400] < 1e-3f);
        Assert.True(turned[400] > 0.7f && turned[401] < 1e-3f);
    }

    /// <summary>
    /// Linear roll-off gives (51 - 26) / (51 - 1) = 0.5 at 26 m, and 0.5 * 0.5 = 0.25. The source
    /// is straight ahead, so panning leaves both sides equal.
    /// </summary>
    [Fact]
    public void DistanceRollOffScalesPositionalSounds()
    {
        using var scene = new SoundScene();
        var s = scene.Source(SoundScene.Constant(0.5f), new Vector3(0, 0, 26f), spatialBlend: 1f);
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 51f;
        s.Play();
        var output = scene.Render(256);
        Assert.Equal(0.25f, output[100], 4);
        Assert.Equal(0.25f, output[101], 4);
    }

    [Fact]
    public void HalfPositionalBlendsFlatAndAttenuated()
    {
        using var scene = new SoundScene();
        var s = scene.Source(SoundScene.Constant(0.5f), new Vector3(0, 0, 4f), spatialBlend: 0.5f);
        s.Play(); // logarithmic, min 1: 0.25 at 4 m; half flat (1) and half attenuated (0.25)
        var output = scene.Render(256);
        Assert.Equal(0.5f * 0.625f, output[100], 4);
    }

    /// <summary>
    /// The expected frame is delay * 44100: 441 and 22050 come out whole, while 0.0123 s gives
    /// 542.43 and must start at frame 542.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 441)]
    [InlineData(0.5f, 22050)]
    [InlineData(0.0123f, 542)]
    public void DelayedPlayStartsExactlyToTheSample(float delay, int expectedFrame)
    {
        using var scene = new SoundScene();
        var now = scene.Source(SoundScene.Impulse(1f));
        var later = scene.Source(SoundScene.Impulse(0.5f));
        now.Play();
        later.PlayDelayed(delay);
        // This single step hands both sounds to the mixer. No other step follows, so the delay is
        // counted by the rendered frames alone.
        scene.App.Step(0f);
        var output = new float[(expectedFrame + 1000) * 2];
        // The device asks for odd block sizes; the delay must not care.
        int done = 0, block = 0;
        int[] sizes = { 333, 512, 97, 1024 };
        while (done < output.Length / 2)
        {
            // The last block is cut to what is left of the buffer. Counts are in frames, hence the
            // doubling when the span is taken.
            int n = Math.Min(sizes[block++ % sizes.Length], output.Length / 2 - done);
            scene.Audio.Mixer.Render(output.AsSpan(done * 2, n * 2));
            done += n;
        }

        // Each impulse is one non-zero sample, so exactly two frames may sound. A third would mean
        // a smeared or repeated click, and a shifted one a delay rounded to a block.
        var sounding = Enumerable.Range(0, output.Length / 2).Where(i => output[2 * i] != 0f).ToArray();
        Assert.Equal(new[] { 0, expectedFrame }, sounding);
        Assert.Equal(0.5f, output[2 * expectedFrame], 4);
    }

    /// <summary>
    /// The source has no clip of its own, so IsPlaying rests on the one-shots. Together they give
    /// 0.25 * 2 + 0.25 * 1 = 0.75 until frame 1000, then silence.
    /// </summary>
    [Fact]
    public void OneShotsOverlapAtTheirVolumeScaleAndEnd()
    {
        using var scene = new SoundScene();
        var s = scene.Source();
        var clip = SoundScene.Constant(0.25f, frames: 1000);
        s.PlayOneShot(clip, 2f);
        s.PlayOneShot(clip, 1f);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, scene.Audio.ActiveVoices);

        var output = scene.Render(2000);
        Assert.Equal(0.75f, output[2 * 500], 4);
        Assert.Equal(0f, output[2 * 1500]);
        // The voices ended inside the mixer; the source learns of it only in this step.
        scene.App.Step(0f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, scene.Audio.ActiveVoices);
    }

    /// <summary>
    /// At pitch 2 the 1000 frames are used up in 500. Frames 498 and 501 are checked, leaving the
    /// ones right at the end free to differ.
    /// </summary>
    [Fact]
    public void PitchResamplesTheClip()
    {
        using var scene = new SoundScene();
        var s = scene.Source(SoundScene.Constant(0.5f, frames: 1000));
        s.Pitch = 2f;
        s.Play();
        var output = scene.Render(1000);
        Assert.Equal(0.5f, output[2 * 498], 4);
        Assert.Equal(0f, output[2 * 501]);
        scene.App.Step(0f);
        Assert.False(s.IsPlaying);
        Assert.Equal(1000f / SoundScene.Rate, s.Time, 5); // an ended clip keeps its position at the end
    }

    [Fact]
    public void LowPassFilterAttenuatesHighFrequencies()
    {
        // Every measurement gets a scene of its own, so no filter state carries over; a null
        // cutoff means no filter at all.
        float Through(float hz, float? cutoff)
        {
            using var scene = new SoundScene();
            var s = scene.Source(SoundScene.Sine(hz));
            if (cutoff is { } c) s.GameObject.AddComponent<AudioLowPassFilter>().CutoffFrequency = c;
            s.Play();
            var output = scene.Render(8192);
            // The first 2048 frames are left out so that the filter's start-up does not count.
            return SoundScene.Rms(output, 0, 2048, 8192);
        }

        float high = Through(10000f, null), highFiltered = Through(10000f, 1000f);
        float low = Through(100f, null), lowFiltered = Through(100f, 1000f);
        // 10 kHz is ten times the cutoff. A first-order filter would still let about a tenth
        // through, so the 2% limit asks for a steeper one.
        Assert.True(highFiltered < 0.02f * high, $"10 kHz through a 1 kHz low-pass: {highFiltered} of {high}");
        Assert.InRange(lowFiltered / low, 0.95f, 1.05f);
    }

    [Fact]
    public void GroupLowPassFromTheExposedParameterMufflesAndOpensAgain()
    {
        using var scene = new SoundScene();
        var mixer = new AudioMixer();
        var game = mixer.AddGroup("Game");
        mixer.ExposeLowPassCutoff("SimpleLowpass", game);
        var s = scene.Source(SoundScene.Sine(8000f, 2f));
        s.OutputAudioMixerGroup = game;
        s.Play();
        float open = SoundScene.Rms(scene.Render(4096), 0, 0, 4096);

        // The parameter is set by its exposed name and acts on the group the source plays through.
        // The next 2048 frames are dropped while the filter settles.
        mixer.SetFloat("SimpleLowpass", 200f);
        scene.Render(2048);
        float muffled = SoundScene.Rms(scene.Render(4096), 0, 0, 4096);

        // 22000 Hz is just below half the sample rate of 44100, so the level has to return to what
        // it was with the filter untouched.
        mixer.SetFloat("SimpleLowpass", 22000f);
        scene.Render(256);
        float reopened = SoundScene.Rms(scene.Render(4096), 0, 0, 4096);

        Assert.True(muffled < 0.01f * open);
        Assert.Equal(open, reopened, 3);
    }

    /// <summary>
    /// -6.0206 dB is a factor of 0.5. The source plays into the child group, so both factors apply:
    /// 0.8 * 0.5 * 0.5 = 0.2.
    /// </summary>
    [Fact]
    public void GroupVolumesMultiplyDownTheTree()
    {
        using var scene = new SoundScene();
        var mixer = new AudioMixer();
        var game = mixer.AddGroup("Game");
        var explosives = mixer.AddGroup("Explosives", game);
        mixer.ExposeVolume("GameVol", game);
        explosives.VolumeDecibels = -6.0206f;
        mixer.SetFloat("GameVol", -6.0206f);
        var s = scene.Source(SoundScene.Constant(0.8f));
        s.OutputAudioMixerGroup = mixer.FindMatchingGroups("Explosives")[0];
        s.Play();
        var output = scene.Render(512);
        Assert.Equal(0.2f, output[300], 4);

        // -80 dB as a plain factor is 0.0001 and would leave 0.00004. The check is for exactly 0,
        // so this level has to count as silence.
        mixer.SetFloat("GameVol", -80f);
        scene.Render(512);
        Assert.Equal(0f, scene.Render(512)[300]);
    }

    /// <summary>
    /// The clip's samples are interleaved like the output. Different values and signs on the two
    /// sides would reveal a swap or a mix down to mono.
    /// </summary>
    [Fact]
    public void StereoClipsKeepTheirSidesWhenFlat()
    {
        using var scene = new SoundScene();
        var samples = new float[2000];
        for (int i = 0; i < 1000; i++) { samples[2 * i] = 0.3f; samples[2 * i + 1] = -0.1f; }
        var s = scene.Source(new Hedgerow.Engine.Audio.AudioClip("st", samples, 2, SoundScene.Rate));
        s.Play();
        var output = scene.Render(256);
        Assert.Equal(0.3f, output[20], 4);
        Assert.Equal(-0.1f, output[21], 4);
    }

    /// <summary>
    /// Four sources of 0.9 add up to 3.6, which must come out as 1.
    /// </summary>
    [Fact]
    public void OutputIsClampedToFullScale()
    {
        using var scene = new SoundScene();
        for (int i = 0; i < 4; i++) scene.Source(SoundScene.Constant(0.9f)).Play();
        var output = scene.Render(256);
        Assert.Equal(1f, output.Max());
    }
}
