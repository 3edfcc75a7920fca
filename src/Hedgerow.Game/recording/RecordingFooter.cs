using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>Where a keyframe's block starts in the file, and its time.</summary>
public readonly record struct KeyframeEntry(long Milliseconds, long Offset);

/// <summary>
/// Written once the match is over: its length, final scores, the digest of its events as the server's log made
/// it, the times of its kills and where every keyframe's block starts. A file without one (a crash) has all but
/// the scores and digest worked out again by reading it through.
/// </summary>
public sealed record RecordingFooter(
    long LengthMilliseconds,
    int RedScore,
    int BlueScore,
    string Digest,
    IReadOnlyList<KeyframeEntry> Keyframes)
{
    public void Write(NetworkWriter w)
    {
        w.WritePackedUInt32((uint)LengthMilliseconds);
        w.WritePackedInt32(RedScore);
        w.WritePackedInt32(BlueScore);
        w.WriteString(Digest);
        w.WritePackedUInt32((uint)Keyframes.Count);
        long lastMs = 0, lastOffset = 0;
        foreach (var k in Keyframes)
        {
            w.WritePackedUInt32((uint)(k.Milliseconds - lastMs));
            w.WritePackedUInt32((uint)(k.Offset - lastOffset));
            (lastMs, lastOffset) = (k.Milliseconds, k.Offset);
        }
    }

    public static RecordingFooter Read(ReadOnlySpan<byte> bytes)
    {
        var r = new NetworkReader(bytes);
        long length = r.ReadPackedUInt32();
        int red = r.ReadPackedInt32(), blue = r.ReadPackedInt32();
        string digest = r.ReadString();
        uint n = r.ReadPackedUInt32();
        if (n > 1_000_000) throw new NetworkReadException("too many keyframes");
        var keys = new List<KeyframeEntry>((int)n);
        long ms = 0, offset = 0;
        for (int i = 0; i < n; i++)
        {
            ms += r.ReadPackedUInt32();
            offset += r.ReadPackedUInt32();
            keys.Add(new KeyframeEntry(ms, offset));
        }
        return new RecordingFooter(length, red, blue, digest, keys);
    }
}
