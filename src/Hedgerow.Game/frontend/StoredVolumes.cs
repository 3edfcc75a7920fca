using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The game and music volumes the player saved, put on the mixer: by the menu as it sets up its sliders, and by the
/// match scene as it is made, since a match started from the command line never passes through the menu.
/// </summary>
public static class StoredVolumes
{
    public const string GameParameter = Content.Audio.GameMixer.GameVolume, MusicParameter = Content.Audio.GameMixer.MusicVolume;

    /// <summary>Sets one exposed volume from its stored slider value; without a stored value the mixer is left alone.</summary>
    public static bool Apply(PreferenceStore store, AudioMixer? mixer, string key, string parameter)
    {
        if (!store.HasKey(key)) return false;
        mixer?.SetFloat(parameter, MenuSettingsRules.VolumeDecibels(store.GetFloat(key)));
        return true;
    }

    public static void ApplyAll(PreferenceStore store, AudioMixer? mixer)
    {
        Apply(store, mixer, PreferenceKeys.GameVolume, GameParameter);
        Apply(store, mixer, PreferenceKeys.MusicVolume, MusicParameter);
    }
}
