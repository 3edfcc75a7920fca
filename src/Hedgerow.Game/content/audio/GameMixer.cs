using Hedgerow.Engine.Audio;

namespace Hedgerow.Game.Content.Audio;

/// <summary>
/// The game's mixer: Master → Game (exposed volume "GameVol", low-pass "SimpleLowpass") holding Weapons,
/// Explosives, Foley and Ambient, and Master → Music ("MusicVol"). The low-pass sits on Game so a nearby blast
/// muffles the battle but not the music.
/// </summary>
public static class GameMixer
{
    public const string GameVolume = "GameVol", MusicVolume = "MusicVol", Lowpass = "SimpleLowpass";

    public static AudioMixer Build()
    {
        var mixer = new AudioMixer("GameMixer");
        var game = mixer.AddGroup("Game");
        game.AddLowPass();
        mixer.AddGroup("Weapons", game);
        mixer.AddGroup("Explosives", game);
        mixer.AddGroup("Foley", game);
        mixer.AddGroup("Ambient", game);
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume(GameVolume, game);
        mixer.ExposeVolume(MusicVolume, music);
        mixer.ExposeLowPassCutoff(Lowpass, game);
        mixer.SetFloat(Lowpass, 22000f);
        return mixer;
    }
}
