/*
 * Checks how an audio source keeps its play state and position. With renderByHand false the scene
 * turns on SelfClocked, so App.Step alone moves the sound on and a test counts steps of 1/60 s.
 * The two tests that build a plain SoundScene pull samples from the mixer instead, one through
 * Render and one from a second thread. Voices left over show up in scene.Audio.ActiveVoices.
 */
using Hedgerow.Engine.Audio;

namespace Hedgerow.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 30 steps make 0.5 s, and the lower bound of 0.48 lets Time lag by one step (0.017 s). 62
    /// steps make 1.033 s, past the end of the clip, where Time must rest at 1 and not run on.
    /// </summary>
    [Fact]
    public void WithoutADeviceTimeAndEndingFollowTheFrames()
    {
        using var scene = new SoundScene(renderByHand: false);
        var s = scene.Source(SoundScene.Constant(0.1f, frames: SoundScene.Rate)); // one second
        s.Play();
        Assert.True(s.IsPlaying);
        for (int i = 0; i < 30; i++) scene.App.Step(1 / 60f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.48f, 0.5f);
        for (int i = 0; i < 32; i++) scene.App.Step(1 / 60f);
        Assert.False(s.IsPlaying);
        Assert.Equal(1f, s.Time, 4);
    }

    /// <summary>
    /// The clip lasts 0.5 s and 45 steps make 0.75 s, so the position has wrapped once and stands
    /// near 0.25.
    /// </summary>
    [Fact]
    public void LoopingClipKeepsPlayingAndWraps()
    {
        using var scene = new SoundScene(renderByHand: false);
        var s = scene.Source(SoundScene.Constant(0.1f, frames: SoundScene.Rate / 2));
        s.Loop = true;
        s.Play();
        for (int i = 0; i < 45; i++) scene.App.Step(1 / 60f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.2f, 0.26f);
    }

    /// <summary>
    /// The clip is only 0.01 s long. After 240 steps (4 s) the source is still waiting; after 302
    /// steps (5.033 s) both the 5 s delay and the clip are over.
    /// </summary>
    [Fact]
    public void PlayDelayedCountsAsPlayingWhileItWaits()
    {
        using var scene = new SoundScene(renderByHand: false);
        var s = scene.Source(SoundScene.Constant(0.1f, frames: 441));
        s.PlayDelayed(5f);
        for (int i = 0; i < 60 * 4; i++) scene.App.Step(1 / 60f);
        Assert.True(s.IsPlaying);
        for (int i = 0; i < 62; i++) scene.App.Step(1 / 60f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void StopPauseAndSwitchingOffEndTheSound()
    {
        using var scene = new SoundScene(renderByHand: false);
        var s = scene.Source(SoundScene.Constant(0.1f));
        s.Play();
        s.Pause();
        Assert.False(s.IsPlaying);
        s.UnPause();
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        // The source's own clip and a one-shot sound together here. Switching the object off must
        // end both at once, as no step runs before the checks.
        s.Play();
        s.PlayOneShot(SoundScene.Impulse());
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, scene.Audio.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndNewClipStopsTheOld()
    {
        using var scene = new SoundScene(renderByHand: false);
        var go = scene.App.CreateObject("music");
        // The object is off while the component is set up, so the clip is in place by the time the
        // source is enabled. PlayOnAwake is not set, so the test relies on it being on by default.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = SoundScene.Constant(0.1f);
        go.SetActive(true);
        Assert.True(s.IsPlaying);

        s.Clip = null;
        Assert.False(s.IsPlaying);
        s.Play(); // nothing to play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SettingTimeBeforePlayStartsLaterInTheClip()
    {
        using var scene = new SoundScene();
        var samples = new float[1000];
        // Sample i holds i / 1000, so the first value rendered tells the start frame: 0.5 means
        // frame 500.
        for (int i = 0; i < samples.Length; i++) samples[i] = i / 1000f;
        var s = scene.Source(new AudioClip("ramp", samples, 1, SoundScene.Rate));
        s.Time = 500f / SoundScene.Rate;
        s.Play();
        var output = scene.Render(10);
        Assert.Equal(0.5f, output[0], 4);
    }

    [Fact]
    public void DestroyedSourceReleasesItsVoices()
    {
        using var scene = new SoundScene(renderByHand: false);
        var s = scene.Source(SoundScene.Constant(0.1f));
        s.Play();
        s.PlayOneShot(SoundScene.Constant(0.1f));
        scene.App.Destroy(s.GameObject);
        scene.App.Step(1 / 60f);
        Assert.Equal(0, scene.Audio.ActiveVoices);
    }

    [Fact]
    public void RenderingOnAnotherThreadWhileTheGamePlaysAndStops()
    {
        using var scene = new SoundScene();
        var clip = SoundScene.Sine(440f, 0.05f);
        var sources = Enumerable.Range(0, 8).Select(_ => scene.Source(clip, new System.Numerics.Vector3(1, 0, 3), 1f)).ToArray();
        using var stop = new CancellationTokenSource();
        float peak = 0f;
        Exception? failure = null;
        var audioThread = new Thread(() =>
        {
            var buffer = new float[512];
            // An exception that escaped the thread would end the whole test process, so it is kept
            // and asserted on after the join.
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    scene.Audio.Mixer.Render(buffer);
                    foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
                }
            }
            catch (Exception e) { failure = e; }
        });
        audioThread.Start();
        // Eight sources and three actions share no factor, so each source gets all three: source 0
        // plays a one-shot at frame 0, stops at 8, plays at 16 and starts over at 24.
        for (int frame = 0; frame < 300; frame++)
        {
            var s = sources[frame % sources.Length];
            if (frame % 3 == 0) s.PlayOneShot(clip, 0.5f);
            else if (frame % 3 == 1) s.Play();
            else s.Stop();
            s.Transform.Position = new System.Numerics.Vector3(MathF.Sin(frame), 0, 2);
            scene.App.Step(1 / 60f);
        }
        // The loop above can outrun a busy machine's scheduler; keep one sound going until the audio thread has heard it.
        var held = sources[0];
        held.Loop = true;
        held.Play();
        // The deadline turns a mixer that stays silent into a failed assertion on the peak instead
        // of a test that hangs.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Volatile.Read(ref peak) < 0.01f && DateTime.UtcNow < deadline)
        {
            scene.App.Step(1 / 60f);
            Thread.Sleep(1);
        }
        held.Loop = false;
        foreach (var s in sources) s.Stop();
        scene.App.Step(1 / 60f);
        stop.Cancel();
        // Only after the join are failure and peak read without Volatile, since the other thread
        // can no longer write them.
        audioThread.Join();

        Assert.Null(failure);
        Assert.InRange(peak, 0.01f, 1f);
        Assert.Equal(0, scene.Audio.ActiveVoices);
    }
}
