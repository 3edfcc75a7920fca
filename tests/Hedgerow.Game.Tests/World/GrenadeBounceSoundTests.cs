/*
 * Drops a grenade built from the game's own templates onto a box floor and listens for its impact
 * sound. Drop builds the application, the floor and the grenade, and the caller must dispose the
 * application it returns. Fall then resets that same grenade and steps the physics until its audio
 * source plays or the time runs out, so repeated calls carry over whatever the impact component
 * remembers. The last test needs no world and measures the bounce clips directly.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The grenades as the game builds them (content template plus the game's hooks) landing on a floor.</summary>
public class GrenadeBounceSoundTests
{
    private static (Application App, GameObject Grenade, SoundOnImpact Impact) Drop(int templateIndex)
    {
        var app = new Application(new ApplicationOptions { Name = "grenade bounce" });
        var floor = app.CreateObject("Floor");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0 and the heights
        // given to Fall are measured from the floor.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var template = GameAssembly.TemplatesOf(app).Grenades[templateIndex];
        var grenade = app.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        // A long fuse: the test is about landings, not the bang.
        grenade.GetComponent<Grenade>()!.timer = 1000f;
        return (app, grenade, grenade.GetComponent<SoundOnImpact>()!);
    }

    /// <summary>Lifts the grenade to <paramref name="height"/> at rest, lets it fall and reports whether its landing was heard.</summary>
    private static bool Fall(Application app, GameObject grenade, SoundOnImpact impact, float height)
    {
        // A clip still ringing from the previous landing would make the first step report a sound
        // at once, so the source is silenced before the grenade is lifted.
        impact.source!.Stop();
        var body = grenade.GetComponent<Rigidbody>()!;
        grenade.Transform.Position = new Vector3(0, height, 0);
        grenade.Transform.Rotation = Quaternion.Identity;
        // Speed and spin left from the last bounce would alter the next fall, so both are cleared
        // along with the pose.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // 100 steps of 0.02 s give 2 s of game time; a 2 m drop takes about 0.64 s under Earth
        // gravity.
        for (int i = 0; i < 100; i++)
        {
            app.Step(0.02f);
            if (impact.source.IsPlaying) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_grenade_clinks_on_every_landing_with_its_own_sound(int templateIndex)
    {
        var (app, grenade, impact) = Drop(templateIndex);
        using var _ = app;
        Assert.False(impact.playOnce);
        var source = grenade.GetComponent<AudioSource>()!;
        Assert.Same(source, impact.source);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal("Foley", source.OutputAudioMixerGroup?.Name);
        for (int landing = 0; landing < 3; landing++)
            Assert.True(Fall(app, grenade, impact, 2f), $"landing {landing + 1} was silent");
        // Fall returns while the clip is playing, so this is the clip of the third landing.
        Assert.Contains(source.Clip!, impact.sounds);
        Assert.StartsWith(templateIndex == 1 ? "GrenadeBounceStick" : "GrenadeBounceEgg", source.Clip!.Name);
    }

    [Fact]
    public void Set_to_play_once_the_grenade_is_heard_on_its_first_landing_only()
    {
        var (app, grenade, impact) = Drop(0);
        using var _ = app;
        impact.playOnce = true;
        // Array elements are evaluated left to right, so these are three successive landings of
        // one grenade.
        Assert.Equal(new[] { true, false, false }, new[] { Fall(app, grenade, impact, 2f), Fall(app, grenade, impact, 2f), Fall(app, grenade, impact, 2f) });
    }

    [Fact]
    public void The_bounce_clips_are_short_audible_and_differ_between_the_two_grenades()
    {
        var sounds = Hedgerow.Game.Content.GameContent.Get().Sounds;
        foreach (var clip in sounds.GrenadeBounceEgg.Concat(sounds.GrenadeBounceStick))
        {
            Assert.InRange(clip.Length, 0.1f, 0.5f);
            // The largest absolute sample is the clip's peak: at least 0.3 to be audible, at most
            // 1 to stay within full scale.
            Assert.InRange(clip.CopySamples().Max(MathF.Abs), 0.3f, 1f);
        }
        Assert.NotEqual(sounds.GrenadeBounceEgg[0].Name, sounds.GrenadeBounceStick[0].Name);
    }
}
