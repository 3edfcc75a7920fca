using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Match;

// The picture and the sound the match controller changes: the desaturated picture out of bounds, the muffled
// hearing and the ear ringing after a close explosion.
public sealed partial class GameManager
{
    public const string LowpassParameter = "SimpleLowpass";

    /// <summary>The scene's post-processing profile, the source of the two overrides below.</summary>
    public PostProcessProfile? volumeProfile;
    public Bloom? bloom;
    public ColorAdjustments? colorAdjust;

    /// <summary>The ear-ringing sound after nearby explosions.</summary>
    public AudioSource? earRing;

    private void TakeVolumeOverrides()
    {
        if (volumeProfile is null) return;
        volumeProfile.TryGet(out bloom);
        volumeProfile.TryGet(out colorAdjust);
    }

    private void ApplyOutOfBoundsSaturation(bool active, float saturation)
    {
        if (colorAdjust is null) return;
        colorAdjust.Active = active;
        colorAdjust.Saturation = saturation;
    }

    private void SetLowpassCutoff(float hertz) => gameLibrary?.mixer?.SetFloat(LowpassParameter, hertz);

    private void SetEarRingVolume(float volume)
    {
        if (earRing is not null) earRing.Volume = volume;
    }
}
