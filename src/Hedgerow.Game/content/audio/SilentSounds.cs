using Hedgerow.Engine.Audio;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Audio;

/// <summary>
/// The game's sound slots filled with silent clips of the same names, for an application that plays nothing (the
/// dedicated server): its sources are wired as everywhere else, and no synthesis runs and no samples are kept.
/// </summary>
public static class SilentSounds
{
    public static SoundAssets All()
    {
        AudioClip[] Set(string name, int count) => Enumerable.Range(0, count).Select(i => AudioClip.Silent($"{name}_{i}")).ToArray();
        return new SoundAssets(
            Set("DeathScream", 3), Set("FootstepStone", 4), Set("FootstepConcrete", 4), Set("WeaponRattle", 3), Set("WeaponSwitch", 2),
            Set("Ricochet", 3), Set("ImpactDirt", 3), AudioClip.Silent("HitMarker"), AudioClip.Silent("HitMarkerHeadshot"),
            Set("Explosion", 3), AudioClip.Silent("EarRing"),
            new[] { "River", "Birds", "Wind", "Village" }.ToDictionary(k => k, k => AudioClip.Silent("Ambient_" + k)),
            AudioClip.Silent("MusicBackground"), Later.Done(AudioClip.Silent("MusicBattle")),
            Set("GrenadeBounceEgg", 3), Set("GrenadeBounceStick", 3));
    }

    public static WeaponSounds Weapon(WeaponStats s) => new(
        AudioClip.Silent(s.Model + "_Sub"), AudioClip.Silent(s.Model + "_Close"), AudioClip.Silent(s.Model + "_Tail"),
        AudioClip.Silent(s.Model + "_Distant"), AudioClip.Silent(s.Model + "_Reload"), s.BoltAction ? AudioClip.Silent(s.Model + "_Bolt") : null);
}
