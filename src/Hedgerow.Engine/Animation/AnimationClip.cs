namespace Hedgerow.Engine.Animation;

/// <summary>
/// A named piece of animation: per-bone keyframed local positions and rotations over <see cref="Length"/> seconds.
/// A looping clip wraps its time; a one-shot clip holds its last pose.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> _tracks = new();
    private float _length;

    /// <param name="length">Seconds; 0 takes the time of the last key.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false) : base(name)
    {
        if (length < 0f || float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length));
        _length = length;
        Loop = loop;
    }

    public override float Length => _length > 0f ? _length : LastKeyTime();

    public bool Loop { get; set; }
    public override bool IsLooping => Loop;

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>The track of a bone, made on first use.</summary>
    public BoneTrack Track(string boneName)
    {
        foreach (var t in _tracks)
            if (t.BoneName == boneName) return t;
        var track = new BoneTrack(boneName);
        _tracks.Add(track);
        Revision++;
        return track;
    }

    /// <summary>Clip-local time for a state time in seconds: wrapped when looping, held at the ends otherwise.</summary>
    public float WrapTime(float stateTime)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        if (Loop) return Mathematics.Mathf.Repeat(stateTime, length);
        return Math.Clamp(stateTime, 0f, length);
    }

    /// <summary>Changes whenever tracks are added, so animators know to bind again.</summary>
    internal int Revision { get; private set; }

    private float LastKeyTime()
    {
        float last = 0f;
        foreach (var t in _tracks) last = MathF.Max(last, t.LastKeyTime);
        return last;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
