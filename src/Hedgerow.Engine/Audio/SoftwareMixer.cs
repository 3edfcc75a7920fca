/*
 * Turns a fixed set of voice slots into sound, or only moves them on when no device plays. Render
 * and Advance follow the same path: drain the queued commands and the newest frame of values,
 * progress each voice, then publish the clock and one status per slot. While mixing, a voice adds
 * into its bus or straight into the output, and buses then fold into higher-numbered buses or the
 * output. Both calls change voice state without locks, so they must not overlap. Frame and command
 * calls belong to the game thread, which learns about playback through TakeStatus and Clock.
 */
namespace Hedgerow.Engine.Audio;

/// <summary>
/// Our own mixer. The game thread (<see cref="AudioSystem"/>) sends voice starts and stops as commands and the
/// voices' gains, pitch, filters and buses as a frame of values; <see cref="Render"/>, called by the sound device's
/// thread, only mixes: resampling by pitch, per-voice low-pass, buses with their filters and gains, into
/// interleaved float stereo. Nothing is locked or allocated while rendering.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Frames mixed at a time; larger requests are cut into blocks of this size.</summary>
    public const int BlockFrames = 256;

    private struct Voice
    {
        /// <summary>
        /// Identifies the play that holds this slot. Commands and frame values carrying another id
        /// are ignored, because a slot is reused by later plays.
        /// </summary>
        public int PlayId;
        public AudioClip? Clip;
        /// <summary>
        /// Place in the clip, counted in clip frames with a fraction, while Delay counts output
        /// frames still to wait.
        /// </summary>
        public double Position;
        public long Delay;
        public bool Active;
        public bool Finished;
        public VoiceParams Target;
        /// <summary>
        /// Gains reached at the end of the last mixed block, from which the next glide starts; L2R
        /// is the share of the left source channel sent to the right output.
        /// </summary>
        public float L2L, R2L, L2R, R2R;
        public bool GainsPrimed;
        public LowPassState FilterLeft, FilterRight;
    }

    private readonly Voice[] _voices;
    private readonly TripleBuffer<MixFrame> _frames;
    private readonly TripleBuffer<StatusFrame> _status;
    private readonly CommandQueue _commands;
    private readonly VoiceCommand[] _drained;
    private readonly float[][] _buses;
    private readonly float[] _busGains;
    /// <summary>
    /// Number of buses whose _busGains entry already holds a real starting gain. The -1 in
    /// _lastGroupCount makes the first block prime them all.
    /// </summary>
    private int _primedGroups;
    private int _lastGroupCount = -1;
    private readonly LowPassState[] _busFilterLeft;
    private readonly LowPassState[] _busFilterRight;
    private long _clock;

    public SoftwareMixer(int sampleRate = 44100, int voices = 128, int groups = 32, int commandCapacity = 1024)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        VoiceCapacity = voices;
        GroupCapacity = groups;
        _voices = new Voice[voices];
        _frames = new TripleBuffer<MixFrame>(() => new MixFrame(voices, groups));
        _status = new TripleBuffer<StatusFrame>(() => new StatusFrame(voices));
        _commands = new CommandQueue(commandCapacity);
        _drained = new VoiceCommand[commandCapacity];
        _buses = new float[groups][];
        // Each bus holds one block of interleaved stereo, so MixBlock must not be given more than
        // BlockFrames frames.
        for (int i = 0; i < groups; i++) _buses[i] = new float[BlockFrames * 2];
        _busGains = new float[groups];
        _busFilterLeft = new LowPassState[groups];
        _busFilterRight = new LowPassState[groups];
    }

    public int SampleRate { get; }
    public int VoiceCapacity { get; }
    public int GroupCapacity { get; }

    /// <summary>Output frames rendered so far (audio thread's view).</summary>
    public long Clock => Volatile.Read(ref _clock);

    // ---- game-thread side ----

    internal MixFrame BackFrame => _frames.Back;
    internal void PublishFrame() => _frames.Publish();
    internal bool Enqueue(in VoiceCommand command) => _commands.TryEnqueue(command);
    internal void CommitCommands() => _commands.Commit();

    /// <summary>Takes the newest report of the voices, or null when nothing new was rendered.</summary>
    internal StatusFrame? TakeStatus() => _status.TryAcquire() ? _status.Front : null;

    // ---- audio-thread side ----

    /// <summary>Mixes <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        // Taken once per call, so all blocks of a request share the same targets. In a 1024-frame
        // request the gains glide over the first 256 frames and then hold steady.
        TakeCommandsAndValues();
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            MixBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
        FinishRender(frames);
    }

    /// <summary>Moves the voices on by <paramref name="frames"/> without producing sound (no device: the game runs silent).</summary>
    public void Advance(int frames)
    {
        TakeCommandsAndValues();
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active || voice.Target.Paused) continue;
            long left = frames;
            // The delay uses up output frames before the clip moves. With Delay 100, Step 2 and
            // 256 frames, 156 are left and Position grows by 312; a looping clip of 300 frames
            // starting at 0 then stands at 12.
            if (voice.Delay > 0)
            {
                long wait = Math.Min(voice.Delay, left);
                voice.Delay -= wait;
                left -= wait;
            }
            if (left <= 0) continue;
            // An active voice has a clip: Start activates only with a non-empty one, and Stop
            // clears both together.
            var clip = voice.Clip!;
            voice.Position += voice.Target.Step * left;
            int length = clip.FrameCount;
            if (voice.Position >= length)
            {
                if (voice.Target.Loop && length > 0) voice.Position %= length;
                else End(ref voice, length);
            }
        }
        FinishRender(frames);
    }

    /// <summary>
    /// Runs last so that the report shows positions after the whole request. Each slot is
    /// rewritten, idle ones too, so nothing stale remains in the reused status buffer.
    /// </summary>
    private void FinishRender(int frames)
    {
        long clock = _clock + frames;
        Volatile.Write(ref _clock, clock);
        var status = _status.Back;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            status.Voices[v] = new VoiceStatus { PlayId = voice.PlayId, Position = voice.Position, Finished = voice.Finished };
        }
        status.Clock = clock;
        _status.Publish();
    }

    /// <summary>
    /// Marks a natural end. Finished stays set until the slot is started again, so later reports
    /// repeat it, whereas a Stop command does not set it.
    /// </summary>
    private static void End(ref Voice voice, int length)
    {
        voice.Position = length;
        voice.Active = false;
        voice.Finished = true;
    }

    private void TakeCommandsAndValues()
    {
        int count = _commands.Drain(_drained);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _drained[i];
            // The cast turns a negative slot into a huge number, so one comparison rejects both
            // ends of the range.
            if ((uint)c.Slot >= (uint)_voices.Length) continue;
            ref var voice = ref _voices[c.Slot];
            switch (c.Kind)
            {
                case VoiceCommandKind.Start:
                    // Clearing the whole slot drops the previous play's filter memory and primed
                    // gains, which would otherwise colour the new sound.
                    voice = default;
                    voice.PlayId = c.PlayId;
                    voice.Clip = c.Clip;
                    voice.Position = Math.Max(0, c.Position);
                    voice.Delay = Math.Max(0, c.Delay);
                    voice.Target = c.Params;
                    // A missing or empty clip is never mixed; it counts as finished at once, so
                    // the game thread still hears of its end.
                    voice.Active = c.Clip != null && c.Clip.FrameCount > 0;
                    voice.Finished = !voice.Active;
                    break;
                case VoiceCommandKind.Stop:
                    // A stop that arrives after the slot went to a newer play must not silence
                    // that play.
                    if (voice.PlayId == c.PlayId)
                    {
                        voice.Active = false;
                        voice.Clip = null;
                    }
                    break;
                case VoiceCommandKind.Seek:
                    if (voice.PlayId == c.PlayId && voice.Clip != null)
                        voice.Position = Math.Clamp(c.Position, 0, voice.Clip.FrameCount);
                    break;
            }
            // The drained array is reused, and c refers to its element, so the reference is
            // cleared to let the clip be collected.
            c.Clip = null;
        }

        _frames.TryAcquire();
        var frame = _frames.Front;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            // A frame written before this play began may still describe the slot's former play.
            // Until the ids match, the values sent with Start stay in force.
            if (voice.Active && frame.Voices[v].PlayId == voice.PlayId) voice.Target = frame.Voices[v];
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        output.Clear();
        var frame = _frames.Front;
        int groupCount = Math.Min(frame.GroupCount, _buses.Length);
        if (groupCount != _lastGroupCount)
        {
            // A new bus table: buses start at their gains rather than gliding up from the old table's.
            _lastGroupCount = groupCount;
            _primedGroups = 0;
        }
        // Does nothing while the bus count is unchanged, since _primedGroups then equals
        // groupCount.
        for (int g = _primedGroups; g < groupCount; g++) _busGains[g] = frame.Groups[g].Gain;
        _primedGroups = groupCount;
        for (int g = 0; g < groupCount; g++) Array.Clear(_buses[g], 0, frames * 2);

        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active || voice.Target.Paused) continue;
            int group = voice.Target.Group;
            // A voice whose group is outside the table, such as -1, goes directly to the output
            // and skips bus gains and filters.
            Span<float> into = group >= 0 && group < groupCount ? _buses[group].AsSpan(0, frames * 2) : output;
            MixVoice(ref voice, into, frames);
        }

        // Ascending order matters: a bus is complete only once all its lower-numbered children
        // have been added. A parent not above its child would already be mixed, so such a bus goes
        // to the output instead.
        for (int g = 0; g < groupCount; g++)
        {
            ref readonly var gp = ref frame.Groups[g];
            var bus = _buses[g].AsSpan(0, frames * 2);
            int parent = gp.Parent;
            Span<float> into = parent > g && parent < groupCount ? _buses[parent].AsSpan(0, frames * 2) : output;
            float from = _busGains[g], to = gp.Gain;
            float step = (to - from) / frames;
            var lp = gp.LowPass;
            for (int i = 0; i < frames; i++)
            {
                float l = bus[2 * i], r = bus[2 * i + 1];
                if (lp.Enabled)
                {
                    l = _busFilterLeft[g].Process(lp, l);
                    r = _busFilterRight[g].Process(lp, r);
                }
                // Using i + 1 makes the last frame land on the target: from 0 to 1 over 256
                // frames, the first gain is 1/256 and the last is 1.
                float gain = from + step * (i + 1);
                into[2 * i] += l * gain;
                into[2 * i + 1] += r * gain;
            }
            _busGains[g] = to;
            // Forgets old filter memory, so that enabling the filter later does not release a
            // remnant of earlier sound.
            if (!lp.Enabled)
            {
                _busFilterLeft[g].Reset();
                _busFilterRight[g].Reset();
            }
        }

        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static void MixVoice(ref Voice voice, Span<float> into, int frames)
    {
        int start = 0;
        // With Delay 300, the first 256-frame block only lowers it to 44; the next starts at frame
        // 44 and glides over the remaining 212.
        if (voice.Delay > 0)
        {
            if (voice.Delay >= frames)
            {
                voice.Delay -= frames;
                return;
            }
            start = (int)voice.Delay;
            voice.Delay = 0;
        }

        ref readonly var p = ref voice.Target;
        // Reached only once the delay is over, so a voice's first audible frame uses its current
        // gains instead of fading up from zero.
        if (!voice.GainsPrimed)
        {
            voice.L2L = p.LeftToLeft; voice.R2L = p.RightToLeft; voice.L2R = p.LeftToRight; voice.R2R = p.RightToRight;
            voice.GainsPrimed = true;
        }
        // Gains glide to the frame's values across the block so moving sources do not click.
        int span = frames - start;
        // The span is at least 1, because a delay covering the whole block has already returned.
        float inv = 1f / span;
        float dLL = (p.LeftToLeft - voice.L2L) * inv, dRL = (p.RightToLeft - voice.R2L) * inv;
        float dLR = (p.LeftToRight - voice.L2R) * inv, dRR = (p.RightToRight - voice.R2R) * inv;
        float gLL = voice.L2L, gRL = voice.R2L, gLR = voice.L2R, gRR = voice.R2R;

        var clip = voice.Clip!;
        var samples = clip.Pcm;
        const float scale = 1f / AudioClip.FullScale;
        int length = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        bool loop = p.Loop;
        double pos = voice.Position;
        double step = p.Step;
        var lp = p.LowPass;

        for (int i = start; i < frames; i++)
        {
            // Blends two neighbouring frames: position 10.25 gives three quarters of frame 10 and
            // one quarter of frame 11.
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            // After the last frame, a looping clip blends into frame 0 and any other blends
            // towards silence.
            bool hasNext = i1 < length || loop;
            if (i1 >= length) i1 = 0;
            float l, r;
            if (stereo)
            {
                float l0 = samples[2 * i0] * scale, r0 = samples[2 * i0 + 1] * scale;
                float l1 = hasNext ? samples[2 * i1] * scale : 0f, r1 = hasNext ? samples[2 * i1 + 1] * scale : 0f;
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float s0 = samples[i0] * scale;
                float s1 = hasNext ? samples[i1] * scale : 0f;
                l = r = s0 + (s1 - s0) * frac;
            }
            if (lp.Enabled)
            {
                l = voice.FilterLeft.Process(lp, l);
                // A mono source has equal channels, so one filter pass serves both.
                r = stereo ? voice.FilterRight.Process(lp, r) : l;
            }
            gLL += dLL; gRL += dRL; gLR += dLR; gRR += dRR;
            into[2 * i] += l * gLL + r * gRL;
            into[2 * i + 1] += l * gLR + r * gRR;

            pos += step;
            if (pos >= length)
            {
                // Removes whole lengths at once, so a step longer than the clip still lands
                // inside: 250.5 in a 100-frame clip becomes 50.5.
                if (loop) pos -= length * Math.Floor(pos / length);
                else
                {
                    voice.L2L = gLL; voice.R2L = gRL; voice.L2R = gLR; voice.R2R = gRR;
                    End(ref voice, length);
                    return;
                }
            }
        }
        voice.Position = pos;
        // Stores the exact targets, so rounding from the repeated additions does not carry into
        // the next block.
        voice.L2L = p.LeftToLeft; voice.R2L = p.RightToLeft; voice.L2R = p.LeftToRight; voice.R2R = p.RightToRight;
    }
}
