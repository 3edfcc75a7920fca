using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.World;

/// <summary>
/// Plays one of its clips now and then (a crow, a distant dog, a creaking gate) at random intervals around
/// <see cref="randomTime"/>. While the listener is far away the countdown holds, so nothing is wasted on sounds
/// nobody hears and the next one comes soon after the listener returns.
/// </summary>
public sealed class RandomSoundOneShot : Component
{
    /// <summary>Mean interval in seconds.</summary>
    public float randomTime = 60f;
    public AudioSource? aud;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    /// <summary>Whose camera tells where the listener is; optional.</summary>
    public DynamicSound? dynoSound;
    private float timer;

    /// <summary>Seconds until the next clip.</summary>
    public float Timer => timer;

    protected override void Start() => timer = AmbientSoundRules.FirstDelay(randomTime, App.Random);

    protected override void Update()
    {
        var cam = dynoSound != null ? dynoSound.localCam : null;
        if (cam.IsAlive() && AmbientSoundRules.OneShotPaused(Vector3.Distance(cam.Transform.Position, Transform.Position))) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = AmbientSoundRules.NextDelay(randomTime, App.Random);
        var clip = AmbientSoundRules.Pick(clips, App.Random);
        if (aud != null && clip != null) aud.PlayOneShot(clip, 1f);
    }
}
