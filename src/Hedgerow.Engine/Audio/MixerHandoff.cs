namespace Hedgerow.Engine.Audio;

/// <summary>What the game thread tells the mixer about one playing voice, refreshed every frame.</summary>
internal struct VoiceParams
{
    /// <summary>Which play of the slot these values belong to; 0 for an idle slot.</summary>
    public int PlayId;
    // Input channel to output channel gains, with volume, roll-off, spatial blend and panning folded in.
    public float LeftToLeft, RightToLeft, LeftToRight, RightToRight;
    /// <summary>Clip frames advanced per output frame (pitch × clip rate / output rate).</summary>
    public double Step;
    public bool Loop;
    public bool Paused;
    public LowPassCoefficients LowPass;
    /// <summary>Position of the bus in the published group table, or -1 for straight to the output.</summary>
    public int Group;
}

/// <summary>A bus as the mixer runs it: listed children first, so each adds into a parent later in the table.</summary>
internal struct GroupParams
{
    public float Gain;
    public LowPassCoefficients LowPass;
    /// <summary>Position of the parent in the table, or -1 for the output.</summary>
    public int Parent;
}

/// <summary>The frame's voice and bus values, one of three that the game thread and the audio thread trade.</summary>
internal sealed class MixFrame
{
    public readonly VoiceParams[] Voices;
    public readonly GroupParams[] Groups;
    public int GroupCount;

    public MixFrame(int voices, int groups)
    {
        Voices = new VoiceParams[voices];
        Groups = new GroupParams[groups];
    }
}

internal enum VoiceCommandKind : byte { Start, Stop, Seek }

/// <summary>Start, stop or seek of a voice slot, queued in order and taken by the mixer a whole frame at a time.</summary>
internal struct VoiceCommand
{
    public VoiceCommandKind Kind;
    public int Slot;
    public int PlayId;
    public AudioClip? Clip;
    /// <summary>Clip frame to start (or seek) at.</summary>
    public double Position;
    /// <summary>Output frames to wait before the first sample sounds.</summary>
    public long Delay;
    public VoiceParams Params;
}

/// <summary>What the mixer reports back about a slot.</summary>
internal struct VoiceStatus
{
    public int PlayId;
    public double Position;
    public bool Finished;
}

internal sealed class StatusFrame
{
    public readonly VoiceStatus[] Voices;
    /// <summary>Output frames rendered since the mixer was made.</summary>
    public long Clock;

    public StatusFrame(int voices) => Voices = new VoiceStatus[voices];
}

/// <summary>
/// Three buffers traded between one writer and one reader without locks: the writer always has a buffer of its
/// own to fill, the reader always the newest complete one; nothing is copied and nothing allocated.
/// </summary>
internal sealed class TripleBuffer<T> where T : class
{
    private const int Fresh = 4;
    private readonly T[] _buffers;
    private int _writeIndex;
    private int _readIndex = 1;
    private int _shared = 2;

    public TripleBuffer(Func<T> create) => _buffers = new[] { create(), create(), create() };

    /// <summary>The writer's buffer to fill.</summary>
    public T Back => _buffers[_writeIndex];

    /// <summary>The reader's current buffer (the newest it has taken).</summary>
    public T Front => _buffers[_readIndex];

    /// <summary>Hands the filled back buffer to the reader.</summary>
    public void Publish()
    {
        int previous = Interlocked.Exchange(ref _shared, _writeIndex | Fresh);
        _writeIndex = previous & 3;
    }

    /// <summary>Takes the newest published buffer, if there is one the reader has not seen; returns whether it did.</summary>
    public bool TryAcquire()
    {
        if ((Volatile.Read(ref _shared) & Fresh) == 0) return false;
        int previous = Interlocked.Exchange(ref _shared, _readIndex);
        _readIndex = previous & 3;
        return true;
    }
}

/// <summary>
/// Commands from the game thread to the mixer, one writer and one reader. The writer's commands of a frame become
/// visible together at <see cref="Commit"/>, so sounds started in the same frame start in the same mixer block.
/// </summary>
internal sealed class CommandQueue
{
    private readonly VoiceCommand[] _items;
    private long _written;
    private long _committed;
    private long _consumed;

    public CommandQueue(int capacity) => _items = new VoiceCommand[capacity];

    public bool TryEnqueue(in VoiceCommand command)
    {
        if (_written - Volatile.Read(ref _consumed) >= _items.Length) return false;
        _items[_written % _items.Length] = command;
        _written++;
        return true;
    }

    public void Commit() => Volatile.Write(ref _committed, _written);

    /// <summary>Reader: the committed commands not yet taken, in order.</summary>
    public int Drain(Span<VoiceCommand> into)
    {
        long end = Volatile.Read(ref _committed);
        long start = _consumed;
        int count = (int)Math.Min(end - start, into.Length);
        for (int i = 0; i < count; i++)
        {
            ref var item = ref _items[(start + i) % _items.Length];
            into[i] = item;
            item.Clip = null;
        }
        Volatile.Write(ref _consumed, start + count);
        return count;
    }
}
