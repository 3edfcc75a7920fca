/*
 * Checks when the music manager plays and how it fades between a background source and a battle
 * source on the same object. A MusicVolume preference below 2 switches the object off; otherwise
 * the soldier's ready flag steers the fades. The second test takes one match through deploying,
 * battle and the return to the deploy screen, so each stage starts from the volumes that the one
 * before left behind.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class MusicManagerTests
{
    /// <summary>
    /// Silent samples are enough, because the tests look only at volume, clip and play state.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    private static MusicManager Music(Application app, float masterVol = 0.8f)
    {
        var go = app.CreateObject("Music");
        var background = go.AddComponent<AudioSource>();
        // With automatic play off, a source that is playing was started by the manager.
        background.PlayOnAwake = false;
        background.Volume = 0f;
        var battle = go.AddComponent<AudioSource>();
        battle.PlayOnAwake = false;
        var music = go.AddComponent<MusicManager>();
        music._masterVol = masterVol;
        music._source = background;
        music._battleSource = battle;
        music._background = [Clip("calm", 30f)];
        music._battle = [Clip("drums", 30f)];
        return music;
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2f, true)]
    public void MusicVolumeBelowTwoSwitchesTheMusicOffForTheScene(float setting, bool plays)
    {
        using var app = new Application();
        app.Preferences.SetFloat("MusicVolume", setting);
        var music = Music(app);
        app.Step(1f / 60f);
        Assert.Equal(plays, music.GameObject.ActiveSelf);
        Assert.Equal(plays, music._source!.IsPlaying);
        Assert.Equal(plays ? 0.8f : 0f, music._masterVol);
    }

    [Fact]
    public void BackgroundFadesInBeforeDeployingThenBattleMusicTakesOverOnce()
    {
        using var match = LoopbackMatch.Start(clients: 0);
        var app = match.Host.App;
        var soldier = match.Host.LocalSoldier!;
        MusicManager music;
        using (app.Enter())
        {
            var gm = app.CreateObject("GameManager").AddComponent<GameManager>();
            gm.localPlayer = soldier;
            music = Music(app);
            music._gameManager = gm;
        }
        soldier.ready = false;
        soldier.spawnPos = Vector3.Zero;
        match.Step(60);
        // After 60 steps the volume is about 0.5; the next 60 take it to the master volume of 0.8,
        // where it stops.
        Assert.Equal(0.5f, music._source!.Volume, 1);
        match.Step(60);
        Assert.Equal(0.8f, music._source.Volume, 3);
        Assert.False(music.BattleStarted);

        soldier.ready = true;
        match.Step(120);
        Assert.Equal(0f, music._source.Volume);
        Assert.False(music._source.IsPlaying, "the silent background is paused");
        Assert.True(music.BattleStarted);
        var battle = music._battleSource!;
        var firstClip = battle.Clip;
        Assert.NotNull(firstClip);
        match.Step(60 * 6);
        // Battle music levels off at 0.4, half the master volume.
        Assert.Equal(0.4f, battle.Volume, 3);

        // Back to the deploy screen: the background returns while battle music carries on at its level.
        soldier.ready = false;
        match.Step(120);
        Assert.Equal(0.8f, music._source.Volume, 3);
        Assert.True(music._source.IsPlaying);
        Assert.True(battle.IsPlaying);
        // The same clip shows that returning to the deploy screen has not picked a new one.
        Assert.Same(firstClip, battle.Clip);
    }
}
