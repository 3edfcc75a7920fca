using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.World;

/// <summary>
/// The match's music: background tracks while the local soldier has not deployed, cross-fading to battle music
/// (at half the music volume, started once per match scene) after the first deployment. A music setting below 2
/// switches the music off for the whole scene.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>Music volume when fully faded in.</summary>
    public float _masterVol = 1f;
    /// <summary>The match controller; looked up in the scene when not set.</summary>
    public GameManager? _gameManager;
    public AudioSource? _source;
    public AudioSource? _battleSource;
    public AudioClip[] _background = Array.Empty<AudioClip>();
    public AudioClip[] _battle = Array.Empty<AudioClip>();
    private bool firstTime;

    /// <summary>Battle music has been started in this scene.</summary>
    public bool BattleStarted => firstTime;

    protected override void Start()
    {
        if (MusicRules.SwitchedOff(App.Preferences)) _masterVol = 0f;
        if (_masterVol == 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_source != null && !_source.IsPlaying) PlayNewClip(_source, _background);
    }

    protected override void Update()
    {
        var gm = _gameManager.IsAlive() ? _gameManager : GameManager.Of(App);
        var soldier = gm != null ? gm.localPlayer : null;
        if (!soldier.IsAlive() || _source == null) return;
        float step = MusicRules.FadePerSecond * Time.DeltaTime;

        if (MusicRules.IsDeployPhase(soldier.ready, soldier.spawnPos))
        {
            _source.Volume = Mathf.MoveTowards(_source.Volume, _masterVol, step);
            if (_source.Clip == null)
            {
                PlayNewClip(_source, _background);
                return;
            }
            // A finished track is dropped so that the next frame picks another one.
            if (_source.Time >= _source.Clip.Length) _source.Clip = null;
            _source.UnPause();
            return;
        }

        _source.Volume = Mathf.MoveTowards(_source.Volume, 0f, step);
        if (_source.Volume <= 0f) _source.Pause();
        if (_battleSource == null) return;
        if (!firstTime)
        {
            firstTime = true;
            _battleSource.Volume = 0f;
            _battleSource.Clip = AmbientSoundRules.Pick(_battle, App.Random);
            _battleSource.PlayDelayed(MusicRules.BattleDelay);
        }
        if (_battleSource.IsPlaying)
            _battleSource.Volume = Mathf.MoveTowards(_battleSource.Volume, _masterVol * MusicRules.BattleLevel, step);
    }

    private void PlayNewClip(AudioSource source, AudioClip[] clips)
    {
        var clip = AmbientSoundRules.Pick(clips, App.Random);
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
