using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.World;

/// <summary>Plays a clip when its object strikes something: on every contact, or only the first with <see cref="playOnce"/>.</summary>
public sealed class SoundOnImpact : Component
{
    public bool playOnce;
    private bool playedOnce;
    public AudioSource? source;
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    public bool PlayedOnce => playedOnce;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (playedOnce) return;
        if (playOnce) playedOnce = true;
        var clip = AmbientSoundRules.Pick(sounds, App.Random);
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Pitch = AmbientSoundRules.ImpactPitch(App.Random, Time.TimeScale);
        source.Play();
    }
}
