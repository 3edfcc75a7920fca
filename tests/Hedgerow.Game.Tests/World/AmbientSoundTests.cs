/*
 * Checks distance muffling, timed one-shots and impact sounds by building small scenes in a real
 * Application and stepping it by hand. Emitters stay at the origin, so the camera's z coordinate
 * is the listening distance in metres. OneShot builds on Emitter and reuses its source, while the
 * impact tests pair DropScene, which builds a floor and a ball, with DropAndListen, which can be
 * run repeatedly on the same scene. State is read after stepping, because the components do their
 * work during frames. The tests dispose the application they create or receive.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class AmbientSoundTests
{
    /// <summary>
    /// The samples are left at zero: 0.5 s gives 22050 of them. The tests only ask whether a source
    /// is playing, not what it sounds like.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(44100 * seconds)]);

    private static void Frames(Application app, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) app.Step(dt);
    }

    private static GameObject MainCamera(Application app, Vector3 at)
    {
        var go = app.CreateObject("SceneCamera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = at;
        go.AddComponent<Camera>();
        return go;
    }

    private static DynamicSound Emitter(Application app, int depth, out AudioLowPassFilter filter)
    {
        var go = app.CreateObject("Emitter");
        var source = go.AddComponent<AudioSource>();
        filter = go.AddComponent<AudioLowPassFilter>();
        var dyn = go.AddComponent<DynamicSound>();
        dyn.aud = source;
        dyn.lowPass = filter;
        dyn.depth = depth;
        return dyn;
    }

    /// <summary>
    /// The expected cutoffs fit 10000 - 30 * depth * distance with a floor of 500. Depth 1 at 10 m
    /// gives 9700, and depth 2 at 100 m gives 4000. Depth 2 at 158.4 m would give 496, so the floor
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 9700f)]
    [InlineData(1, 200f, 4000f)]
    [InlineData(2, 100f, 4000f)]
    [InlineData(2, 158.4f, 500f)]
    public void DynamicSoundFollowsTheSceneCameraBeforeAnyoneJoined(int depth, float distance, float hertz)
    {
        using var app = new Application();
        MainCamera(app, new Vector3(0, 0, distance));
        var dyn = Emitter(app, depth, out var filter);
        Frames(app, 2);
        Assert.NotNull(dyn.localCam);
        Assert.Equal(hertz, filter.CutoffFrequency, 1f);
    }

    [Fact]
    public void DepthTwoReachesTheFloorAtAbout158Metres()
    {
        using var app = new Application();
        // At depth 2 the cutoff falls 60 Hz per metre: 158.0 m leaves 520 Hz, just above the
        // floor, and 158.34 m would leave 499.6 Hz, just below it.
        var cam = MainCamera(app, new Vector3(0, 0, 158.0f));
        Emitter(app, 2, out var filter);
        Frames(app, 1);
        Assert.True(filter.CutoffFrequency > 500f);
        cam.Transform.Position = new Vector3(0, 0, 158.34f);
        Frames(app, 1);
        Assert.Equal(500f, filter.CutoffFrequency, 0.01f);
    }

    [Fact]
    public void ASwitchedOffCameraIsDroppedAndADisabledFilterIsLeftAlone()
    {
        using var app = new Application();
        var cam = MainCamera(app, new Vector3(0, 0, 100f));
        var dyn = Emitter(app, 1, out var filter);
        Frames(app, 1);
        Assert.Equal(7000f, filter.CutoffFrequency, 1f);
        cam.SetActive(false);
        Frames(app, 1);
        Assert.Null(dyn.localCam);

        cam.SetActive(true);
        // The filter is disabled and given an arbitrary value before the camera moves. At 10 m an
        // active filter would be set to about 9700, so an unchanged 1234 shows that nothing wrote
        // to it.
        filter.Enabled = false;
        filter.CutoffFrequency = 1234f;
        cam.Transform.Position = new Vector3(0, 0, 10f);
        Frames(app, 2);
        Assert.Equal(1234f, filter.CutoffFrequency);
    }

    private static RandomSoundOneShot OneShot(Application app, float randomTime)
    {
        var dyn = Emitter(app, 1, out _);
        var shot = dyn.GameObject.AddComponent<RandomSoundOneShot>();
        shot.aud = dyn.aud;
        shot.clips = [Clip("crow")];
        shot.dynoSound = dyn;
        shot.randomTime = randomTime;
        return shot;
    }

    [Fact]
    public void AOneShotHoldsItsCountdownWhileTheListenerIsBeyond300Metres()
    {
        using var app = new Application();
        var cam = MainCamera(app, new Vector3(0, 0, 301f));
        // An interval setting of 60 keeps the timer from running out during the single second of
        // countdown checked at the end.
        var shot = OneShot(app, 60f);
        Frames(app, 2);
        float held = shot.Timer;
        Assert.InRange(held, 20f, 60f);
        // This is ten seconds of frames, so a timer that was still running would be clearly lower.
        // The comparison after it is exact because a held timer is not touched.
        Frames(app, 600);
        Assert.Equal(held, shot.Timer);

        // Closer again: the countdown resumes where it stopped.
        cam.Transform.Position = new Vector3(0, 0, 299f);
        Frames(app, 60);
        // Sixty frames of 1/60 s take off one second. Two decimals leave room for rounding summed
        // over the frames.
        Assert.Equal(held - 1f, shot.Timer, 2);
    }

    [Fact]
    public void AOneShotPlaysWhenItsTimerRunsOutAndDrawsANewInterval()
    {
        using var app = new Application();
        MainCamera(app, new Vector3(0, 0, 20f));
        var shot = OneShot(app, 3f);
        Frames(app, 1);
        Assert.False(shot.aud!.IsPlaying);
        float first = shot.Timer;
        // Rounding up and adding a frame steps just past zero: a timer of 2.5 s gets 151 frames.
        // The half-second clip is then still playing when it is checked.
        Frames(app, (int)MathF.Ceiling(first * 60f) + 1);
        Assert.True(shot.aud.IsPlaying, "the clip plays once the timer runs out");
        // The new interval may already have counted down for a frame or so, hence the 0.05 s
        // allowance, which is three frames.
        Assert.InRange(shot.Timer, 1.5f - 0.05f, 6f);
    }

    /// <summary>
    /// The caller takes ownership of the returned application and must dispose it.
    /// </summary>
    private static (Application App, SoundOnImpact Impact, GameObject Ball) DropScene(bool playOnce)
    {
        var app = new Application();
        var floor = app.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ball = app.CreateObject("Crate");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>().Mass = 5f;
        var source = ball.AddComponent<AudioSource>();
        // With play on awake off, only an impact can make the source report that it is playing.
        source.PlayOnAwake = false;
        var impact = ball.AddComponent<SoundOnImpact>();
        impact.playOnce = playOnce;
        impact.source = source;
        impact.sounds = [Clip("thud")];
        return (app, impact, ball);
    }

    /// <summary>Drops the ball from 2 m and reports whether the impact started its sound.</summary>
    private static bool DropAndListen(Application app, SoundOnImpact impact, GameObject ball)
    {
        // A clip still sounding from the previous drop would otherwise be taken for a new impact.
        impact.source!.Stop();
        var body = ball.GetComponent<Rigidbody>()!;
        ball.Transform.Position = new Vector3(0, 2, 0);
        // Without this the ball would keep the speed of its last fall when it is put back at the
        // top.
        body.Velocity = Vector3.Zero;
        for (int i = 0; i < 60; i++)
        {
            app.Step(0.02f);
            if (impact.source.IsPlaying) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(true, new[] { true, false, false })]
    [InlineData(false, new[] { true, true, true })]
    public void SoundOnImpactPlaysOnceOrOnEveryContact(bool playOnce, bool[] heard)
    {
        // One scene serves all three drops, so what the component remembers from the first impact
        // decides whether the later ones are heard.
        var (app, impact, ball) = DropScene(playOnce);
        using var _ = app;
        foreach (bool expected in heard)
            Assert.Equal(expected, DropAndListen(app, impact, ball));
        Assert.Equal(playOnce, impact.PlayedOnce);
    }

    [Fact]
    public void ImpactPitchFollowsTheTimeScale()
    {
        var (app, impact, ball) = DropScene(false);
        using var _ = app;
        app.Time.TimeScale = 0.5f;
        Assert.True(DropAndListen(app, impact, ball));
        // The accepted pitch is 0.95 to 1.1 times the time scale, which at half speed means 0.475
        // to 0.55.
        Assert.InRange(impact.source!.Pitch, 0.95f * 0.5f, 1.1f * 0.5f);
    }
}
