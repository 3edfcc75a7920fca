using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Audio;

/// <summary>
/// A sound emitter on an object: one main clip (played, paused, stopped, delayed, looped) plus any number of
/// one-shots that share its position, level, pitch, filter and output group. Positional by <see cref="SpatialBlend"/>.
/// Switching the object off or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    internal int MainSlot = -1;
    internal int OneShotCount;
    internal bool PausedMain;
    /// <summary>The main clip played to its end (the play position stays there until the next play or stop).</summary>
    internal bool EndedAtEnd;
    internal float StartTime;

    /// <summary>The main clip. Changing it stops the main clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (MainSlot >= 0) System?.StopMain(this);
            _clip = value;
            EndedAtEnd = false;
            StartTime = 0f;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate and pitch together, 0..3 (1 is as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Plays the main clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0: plain stereo at the source's volume; 1: fully positional (distance roll-off and panning).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0f, value);
    }

    /// <summary>Linear roll-off reaches silence here; logarithmic roll-off stops falling here.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(0f, value);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The mixer group the sound goes through; null sends it straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>The main clip is playing (or waiting on a delay), or a one-shot still sounds.</summary>
    public bool IsPlaying => (MainSlot >= 0 && !PausedMain) || OneShotCount > 0;

    /// <summary>Play position of the main clip in seconds. Set it before playing to start later in the clip.</summary>
    public new float Time
    {
        get
        {
            if (MainSlot >= 0 && System != null) return System.MainPosition(this);
            if (EndedAtEnd && _clip != null) return _clip.Length;
            return StartTime;
        }
        set
        {
            float t = _clip == null ? 0f : Math.Clamp(value, 0f, _clip.Length);
            EndedAtEnd = false;
            if (MainSlot >= 0 && System != null) System.SeekMain(this, t);
            else StartTime = t;
        }
    }

    private AudioSystem? System => App == null ? null : AudioSystem.For(App);

    /// <summary>Starts the main clip from <see cref="Time"/> (the start unless set), restarting it if it plays.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds, exact to the sample.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip == null || System == null || !IsActiveAndEnabled) return;
        float start = EndedAtEnd ? 0f : StartTime;
        EndedAtEnd = false;
        StartTime = 0f;
        PausedMain = false;
        System.StartMain(this, _clip, start, float.IsNaN(delay) ? 0f : MathF.Max(0f, delay));
    }

    /// <summary>Plays a clip once over whatever else this source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || System == null || !IsActiveAndEnabled) return;
        System.StartOneShot(this, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot; the play position returns to the start.</summary>
    public void Stop()
    {
        EndedAtEnd = false;
        StartTime = 0f;
        PausedMain = false;
        System?.StopAll(this);
    }

    public void Pause()
    {
        if (MainSlot >= 0) PausedMain = true;
    }

    public void UnPause() => PausedMain = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
