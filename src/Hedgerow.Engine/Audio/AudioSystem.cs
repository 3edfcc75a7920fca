/*
 * Mirrors the mixer's voices in a slot array on the game thread, slot i standing for mixer voice i
 * and a play id telling successive plays of that slot apart. Starting a sound takes a free slot
 * and queues a command with its opening values; stopping one queues a command and frees the slot
 * at once. EarlyUpdate copies reported positions back and frees ended voices, and LateFrame
 * recomputes the live voices and buses and hands everything over. Queued commands stay invisible
 * to the mixer until LateFrame or Shutdown commits them.
 */
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Audio;

/// <summary>
/// The game-thread half of sound: gives playing sounds voice slots in the <see cref="SoftwareMixer"/>, works out
/// every voice's gains (volume, roll-off, spatial blend, panning from the listener), pitch step, filter and bus
/// once per frame after the late updates, and reads back which voices have ended. With no sound device attached it
/// moves the mixer's clock on by itself, so playing, ending and play positions behave the same in a silent game.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>
    /// Game-side record of one mixer voice; a default value means free, so Release just clears it.
    /// </summary>
    private struct Slot
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        /// <summary>
        /// Matched against the mixer's reports and frame values so that those left from an earlier
        /// play of the slot are ignored; never 0 while the slot is in use.
        /// </summary>
        public int PlayId;
        public bool InUse;
        public bool OneShot;
        public float VolumeScale;
        public double StartFrame;
        public double Position;
        public bool Reported;
    }

    private readonly Application _app;
    private readonly Slot[] _slots;
    private readonly Stack<int> _free = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioMixer> _mixers = new();
    /// <summary>
    /// Runs parallel to _mixers: the Revision each mixer had when the group table was last built,
    /// or -1 before that.
    /// </summary>
    private readonly List<int> _mixerRevisions = new();
    private readonly List<AudioMixerGroup> _groupTable = new();
    private readonly Dictionary<AudioMixerGroup, int> _groupIndex = new(ReferenceEqualityComparer.Instance);
    private int _nextPlayId;
    /// <summary>
    /// Fraction of an output frame left over from the silent clock, carried so that rounding down
    /// does not slow it.
    /// </summary>
    private double _pendingFrames;
    private bool _warnedFull;
    private bool _warnedQueue;
    private bool _warnedGroups;

    private AudioSystem(Application app, SoftwareMixer mixer)
    {
        _app = app;
        Mixer = mixer;
        _slots = new Slot[mixer.VoiceCapacity];
        for (int i = _slots.Length - 1; i >= 0; i--) _free.Push(i);
    }

    /// <summary>Runs after the drawing systems' late work has been queued; order does not matter for sound.</summary>
    public int Order => 50;

    public SoftwareMixer Mixer { get; }

    /// <summary>
    /// True while no sound device renders the mixer: the system then advances it by each frame's unscaled time.
    /// A device output sets it false; tests set it false to render by hand.
    /// </summary>
    public bool SelfClocked { get; set; } = true;

    /// <summary>Voices in use (main clips and one-shots).</summary>
    public int ActiveVoices => _slots.Length - _free.Count;

    /// <summary>The listener positional sounds are heard from: the first enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public static AudioSystem For(Application app)
    {
        var system = app.Services.Get<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem(app, new SoftwareMixer());
        app.Services.Set(system);
        app.AddSystem(system);
        return system;
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- starting and stopping (game thread) ----

    internal void StartMain(AudioSource source, AudioClip clip, float startSeconds, float delaySeconds)
    {
        // The old voice goes first, so a slot is free for the new one even when all were taken.
        // Its Stop also precedes the new Start in the queue, which matters because Start may pop
        // the very same slot.
        if (source.MainSlot >= 0) StopSlot(source.MainSlot);
        int slot = Start(source, clip, false, 1f, startSeconds * clip.SampleRate, delaySeconds);
        source.MainSlot = slot;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int slot = Start(source, clip, true, volumeScale, 0, 0f);
        if (slot >= 0) source.OneShotCount++;
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainSlot >= 0) StopSlot(source.MainSlot);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse && _slots[i].Source == source) StopSlot(i);
    }

    internal float MainPosition(AudioSource source)
    {
        // Needs a live main voice, since a MainSlot of -1 would index outside the array. Frame
        // 22050 of a 44100 Hz clip gives 0.5 seconds.
        ref var s = ref _slots[source.MainSlot];
        var clip = s.Clip!;
        return (float)((s.Reported ? s.Position : s.StartFrame) / clip.SampleRate);
    }

    internal void SeekMain(AudioSource source, float seconds)
    {
        ref var s = ref _slots[source.MainSlot];
        double frame = seconds * (double)s.Clip!.SampleRate;
        // Both fields move now, so MainPosition gives the new place without waiting for the mixer
        // to take the command.
        s.StartFrame = frame;
        s.Position = frame;
        Enqueue(new VoiceCommand { Kind = VoiceCommandKind.Seek, Slot = source.MainSlot, PlayId = s.PlayId, Position = frame });
    }

    private int Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame, float delaySeconds)
    {
        if (_free.Count == 0)
        {
            if (!_warnedFull)
            {
                _warnedFull = true;
                _app.Log.Warning($"[Audio] All {_slots.Length} voices are busy; further sounds are dropped until some end.");
            }
            return -1;
        }
        int slot = _free.Pop();
        int playId = ++_nextPlayId;
        // The counter can wrap round to 0 after very many plays; 0 marks an idle voice in the
        // mixer's frames, so it is skipped.
        if (playId == 0) playId = ++_nextPlayId;
        _slots[slot] = new Slot
        {
            Source = source, Clip = clip, PlayId = playId, InUse = true, OneShot = oneShot, VolumeScale = volumeScale,
            StartFrame = startFrame, Position = startFrame,
        };
        var command = new VoiceCommand
        {
            Kind = VoiceCommandKind.Start, Slot = slot, PlayId = playId, Clip = clip, Position = startFrame,
            Delay = (long)Math.Round(delaySeconds * (double)Mixer.SampleRate),
        };
        // Opening values travel inside the command so that the voice has its gains and pitch from
        // its first block, even if the mixer takes the command before the frame that LateFrame
        // publishes.
        ComputeVoice(ref _slots[slot], ListenerPose(), out command.Params);
        if (!Enqueue(command))
        {
            Release(slot);
            return -1;
        }
        return slot;
    }

    private void StopSlot(int slot)
    {
        ref var s = ref _slots[slot];
        if (!s.InUse) return;
        Enqueue(new VoiceCommand { Kind = VoiceCommandKind.Stop, Slot = slot, PlayId = s.PlayId });
        Release(slot);
    }

    private void Release(int slot)
    {
        ref var s = ref _slots[slot];
        var source = s.Source;
        if (source != null)
        {
            if (s.OneShot) source.OneShotCount = Math.Max(0, source.OneShotCount - 1);
            else if (source.MainSlot == slot)
            {
                source.MainSlot = -1;
                source.PausedMain = false;
            }
        }
        s = default;
        _free.Push(slot);
    }

    private bool Enqueue(in VoiceCommand command)
    {
        if (Mixer.Enqueue(command)) return true;
        if (!_warnedQueue)
        {
            _warnedQueue = true;
            _app.Log.Warning("[Audio] The mixer is not taking commands; a sound change was dropped.");
        }
        return false;
    }

    // ---- the frame ----

    /// <summary>Reads which voices the mixer has finished, before the frame's updates look at them.</summary>
    public void EarlyUpdate()
    {
        var status = Mixer.TakeStatus();
        if (status == null) return;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (!s.InUse) continue;
            ref readonly var v = ref status.Voices[i];
            // The report can predate a reuse of the slot: if play 7 was stopped and play 8 started
            // there, a report still naming 7 must not move or end play 8.
            if (v.PlayId != s.PlayId) continue;
            s.Position = v.Position;
            s.Reported = true;
            if (!v.Finished) continue;
            var source = s.Source;
            // Has to come before Release, which sets MainSlot to -1 and would make this test fail.
            if (source != null && !s.OneShot && source.MainSlot == i) source.EndedAtEnd = true;
            Release(i);
        }
    }

    /// <summary>Sends the frame's voice and bus values to the mixer; without a device, moves the mixer on.</summary>
    public void LateFrame()
    {
        // Visits the output groups just so that GroupSlot can note mixers not met before;
        // RefreshGroupTable then indexes them, and ComputeVoice below already finds their
        // positions.
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse && _slots[i].Source is { IsDestroyed: false } src) GroupSlot(src.OutputAudioMixerGroup);
        RefreshGroupTable();
        var frame = Mixer.BackFrame;
        var listener = ListenerPose();
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (!s.InUse)
            {
                // The back buffer is recycled and may hold an older frame's values; default
                // carries play id 0, which matches no started voice.
                frame.Voices[i] = default;
                continue;
            }
            if (s.Source == null || s.Source.IsDestroyed)
            {
                StopSlot(i);
                frame.Voices[i] = default;
                continue;
            }
            ComputeVoice(ref s, listener, out frame.Voices[i]);
        }
        int groups = Math.Min(_groupTable.Count, frame.Groups.Length);
        for (int g = 0; g < groups; g++)
        {
            var group = _groupTable[g];
            // A parent cut off by the table's capacity has no index, so its children get -1 and
            // play into the output.
            frame.Groups[g] = new GroupParams
            {
                Gain = AudioMath.DecibelsToGain(group.VolumeDecibels),
                LowPass = group.HasLowPass ? LowPassCoefficients.For(group.LowPassCutoff, group.LowPassResonance, Mixer.SampleRate) : default,
                Parent = group.Parent != null && _groupIndex.TryGetValue(group.Parent, out int p) ? p : -1,
            };
        }
        frame.GroupCount = groups;
        // If the mixer runs between these two calls, new voices sound with the values in their
        // Start commands. If it sees the frame but not yet the commands, the play ids keep the new
        // values off old voices.
        Mixer.CommitCommands();
        Mixer.PublishFrame();

        if (SelfClocked)
        {
            _pendingFrames += _app.Time.UnscaledDeltaTime * (double)Mixer.SampleRate;
            // At 44100 Hz a 10.5 ms frame is 463.05 output frames: 463 are advanced now and 0.05
            // waits for the next call.
            int frames = (int)Math.Floor(_pendingFrames);
            _pendingFrames -= frames;
            Mixer.Advance(frames);
        }
        else _pendingFrames = 0;
    }

    public void Shutdown()
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse) StopSlot(i);
        // The Stops above reach the mixer only once committed, so this does not count on another
        // LateFrame.
        Mixer.CommitCommands();
    }

    private readonly record struct Ears(Vector3 Position, Quaternion Rotation);

    private Ears ListenerPose()
    {
        // Takes the first live, active listener in order of registration; with none, sounds are
        // heard from the world origin, unrotated.
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (!l.IsDestroyed && l.IsActiveAndEnabled) return new Ears(l.Transform.Position, l.Transform.Rotation);
        }
        return new Ears(Vector3.Zero, Quaternion.Identity);
    }

    private void ComputeVoice(ref Slot s, Ears ears, out VoiceParams p)
    {
        var src = s.Source!;
        var clip = s.Clip!;
        // Muting zeroes the gains but leaves the voice running, so unmuting picks up wherever
        // playback has got to.
        float volume = src.Mute ? 0f : src.Volume * s.VolumeScale;
        float blend = src.SpatialBlend;
        float flat = 1f - blend;
        float spatial = 0f, panLeft = 1f, panRight = 1f;
        if (blend > 0f)
        {
            Vector3 toSource = src.Transform.Position - ears.Position;
            float distance = toSource.Length();
            spatial = blend * AudioMath.Attenuation(src.RolloffMode, distance, src.MinDistance, src.MaxDistance);
            float pan = 0f;
            // At zero distance the division below would give NaN; a source this close keeps the
            // centred pan.
            if (distance > 1e-4f)
            {
                Vector3 right = Vector3.Transform(Vector3.UnitX, ears.Rotation);
                // Projection on the listener's right-hand axis: 1 is fully right, -1 fully left,
                // and 0 straight ahead, behind, above or below.
                pan = Vector3.Dot(toSource / distance, right);
            }
            (panLeft, panRight) = AudioMath.EqualPowerPan(pan);
        }
        // Stereo clips are folded to mono for the positional part; a mono clip feeds both inputs with the same sample.
        float half = 0.5f * spatial;
        // With blend 0.5 and attenuation 0.8, flat is 0.5, spatial 0.4 and half 0.2. A mono clip's
        // two equal inputs then add up to 0.5 + 0.4 * panLeft on the left, before volume. Step is
        // 0.5 for a 22050 Hz clip at pitch 1 on a 44100 Hz mixer.
        p = new VoiceParams
        {
            PlayId = s.PlayId,
            LeftToLeft = volume * (flat + half * panLeft),
            RightToLeft = volume * half * panLeft,
            LeftToRight = volume * half * panRight,
            RightToRight = volume * (flat + half * panRight),
            Step = src.Pitch * (double)clip.SampleRate / Mixer.SampleRate,
            Loop = !s.OneShot && src.Loop,
            Paused = !s.OneShot && src.PausedMain,
            Group = GroupSlot(src.OutputAudioMixerGroup),
        };
        // Without an active filter component LowPass stays default, whose Enabled is false, and
        // the mixer skips filtering.
        var filter = src.GameObject.GetComponent<AudioLowPassFilter>();
        if (filter != null && filter.IsActiveAndEnabled)
            p.LowPass = LowPassCoefficients.For(filter.CutoffFrequency, filter.LowpassResonanceQ, Mixer.SampleRate);
    }

    private int GroupSlot(AudioMixerGroup? group)
    {
        if (group == null) return -1;
        if (_groupIndex.TryGetValue(group, out int i)) return i;
        // A mixer seen for the first time joins the bus table at the end of the frame, before any values are sent.
        if (!_mixers.Contains(group.Mixer))
        {
            _mixers.Add(group.Mixer);
            _mixerRevisions.Add(-1);
        }
        // Sends the voice straight to the output for now; this also covers a group of a known
        // mixer that did not fit the table.
        return -1;
    }

    /// <summary>Lists every known mixer's groups deepest first, so each bus is mixed before its parent.</summary>
    private void RefreshGroupTable()
    {
        // The loop does not stop at the first change, so that the revisions are all recorded and
        // one rebuild serves them.
        bool changed = false;
        for (int m = 0; m < _mixers.Count; m++)
        {
            if (_mixerRevisions[m] == _mixers[m].Revision) continue;
            _mixerRevisions[m] = _mixers[m].Revision;
            changed = true;
        }
        if (!changed) return;
        _groupTable.Clear();
        _groupIndex.Clear();
        foreach (var mixer in _mixers) _groupTable.AddRange(mixer.Groups);
        // Falling depth puts a parent after its children, which the mixer's single forward pass
        // over the buses relies on.
        var ordered = _groupTable.OrderByDescending(g => g.Depth).ToList();
        _groupTable.Clear();
        foreach (var g in ordered)
        {
            // The sort leaves the shallowest groups last, so those are the ones left out when the
            // table is full.
            if (_groupTable.Count >= Mixer.GroupCapacity)
            {
                if (!_warnedGroups)
                {
                    _warnedGroups = true;
                    _app.Log.Warning($"[Audio] More than {Mixer.GroupCapacity} mixer groups; the rest play straight to the output.");
                }
                break;
            }
            _groupIndex[g] = _groupTable.Count;
            _groupTable.Add(g);
        }
    }
}
