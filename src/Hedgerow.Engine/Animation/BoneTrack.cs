using System.Numerics;
using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Animation;

/// <summary>
/// The keyframed local position and rotation of one bone in a clip. Either curve may be empty, in which case the
/// clip leaves that part of the bone to lower layers or the rest pose. Keys are kept sorted by time.
/// </summary>
public sealed class BoneTrack
{
    private readonly List<float> _positionTimes = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<float> _rotationTimes = new();
    private readonly List<Quaternion> _rotations = new();

    internal BoneTrack(string boneName) => BoneName = boneName;

    /// <summary>Name of the bone object this track drives.</summary>
    public string BoneName { get; }

    public bool HasPosition => _positions.Count > 0;
    public bool HasRotation => _rotations.Count > 0;
    public int PositionKeyCount => _positions.Count;
    public int RotationKeyCount => _rotations.Count;

    public BoneTrack PositionKey(float time, Vector3 localPosition)
    {
        int i = InsertionIndex(_positionTimes, time);
        if (i > 0 && _positionTimes[i - 1] == time) _positions[i - 1] = localPosition;
        else
        {
            _positionTimes.Insert(i, time);
            _positions.Insert(i, localPosition);
        }
        return this;
    }

    public BoneTrack RotationKey(float time, Quaternion localRotation)
    {
        var q = Quaternion.Normalize(localRotation);
        int i = InsertionIndex(_rotationTimes, time);
        if (i > 0 && _rotationTimes[i - 1] == time) _rotations[i - 1] = q;
        else
        {
            // Keep neighbouring keys in one hemisphere so interpolation takes the short way round.
            if (i > 0 && Quaternion.Dot(_rotations[i - 1], q) < 0f) q = Quaternion.Negate(q);
            _rotationTimes.Insert(i, time);
            _rotations.Insert(i, q);
        }
        return this;
    }

    /// <summary>Rotation key given as Euler angles in degrees (engine order Z, X, Y).</summary>
    public BoneTrack RotationKey(float time, float x, float y, float z) =>
        RotationKey(time, Mathematics.Rotations.Euler(x, y, z));

    public Vector3 SamplePosition(float time)
    {
        var times = CollectionsMarshal.AsSpan(_positionTimes);
        var values = CollectionsMarshal.AsSpan(_positions);
        int i = Segment(times, time, out float t);
        return t <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], t);
    }

    public Quaternion SampleRotation(float time)
    {
        var times = CollectionsMarshal.AsSpan(_rotationTimes);
        var values = CollectionsMarshal.AsSpan(_rotations);
        int i = Segment(times, time, out float t);
        return t <= 0f ? values[i] : Quaternion.Slerp(values[i], values[i + 1], t);
    }

    internal float LastKeyTime
    {
        get
        {
            float a = _positionTimes.Count > 0 ? _positionTimes[^1] : 0f;
            float b = _rotationTimes.Count > 0 ? _rotationTimes[^1] : 0f;
            return MathF.Max(a, b);
        }
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the fraction toward the next key.</summary>
    private static int Segment(ReadOnlySpan<float> times, float time, out float fraction)
    {
        fraction = 0f;
        int n = times.Length;
        if (n == 1 || time <= times[0]) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    private static int InsertionIndex(List<float> times, float time)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        return i;
    }
}
