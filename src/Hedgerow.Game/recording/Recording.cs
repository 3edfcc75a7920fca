using Hedgerow.Engine.Preferences;
using System.Buffers.Binary;
using System.IO.Compression;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>Why a file could not be read as a recording; the message says it in a sentence.</summary>
public sealed class RecordingRefusedException(string message) : Exception(message);

/// <summary>
/// A recording read into memory: its header, every record in order, where its keyframes are and, for a finished
/// match, its footer. A file cut short is read up to its last whole block and says so (<see cref="Complete"/>).
/// </summary>
public sealed class Recording
{
    private Recording(RecordingHeader header, List<Record> records, List<int> keyframes, RecordingFooter? footer)
    {
        Header = header;
        Records = records;
        KeyframeIndexes = keyframes;
        Footer = footer;
    }

    public RecordingHeader Header { get; }
    public IReadOnlyList<Record> Records { get; }

    /// <summary>Indexes into <see cref="Records"/> of the keyframes, in time order.</summary>
    public IReadOnlyList<int> KeyframeIndexes { get; }

    /// <summary>Null when the file ends without one: the match was cut short.</summary>
    public RecordingFooter? Footer { get; }

    public bool Complete => Footer != null;

    /// <summary>Game milliseconds from the start to the last record.</summary>
    public long LengthMilliseconds => Footer?.LengthMilliseconds ?? (Records.Count == 0 ? 0 : Records[^1].Milliseconds);

    /// <summary>The times of the kills, from the event records.</summary>
    public IEnumerable<long> KillTimes()
    {
        long last = -1;
        foreach (var r in Records)
        {
            if (r.Kind != RecordKind.Event || r.Milliseconds == last) continue;
            if (Match.MatchEventText.TryParse(RecordingFormat.Utf8(r.Data), out var e) && e.Kind == Match.MatchEventKind.Kill)
            {
                last = r.Milliseconds;
                yield return r.Milliseconds;
            }
        }
    }

    /// <summary>The last keyframe at or before a moment (the first one when none is).</summary>
    public int KeyframeAtOrBefore(long milliseconds)
    {
        int found = KeyframeIndexes.Count > 0 ? KeyframeIndexes[0] : 0;
        foreach (int i in KeyframeIndexes)
        {
            if (Records[i].Milliseconds > milliseconds) break;
            found = i;
        }
        return found;
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingRefusedException($"The recording {System.IO.Path.GetFileName(path)} cannot be read: {e.Message}");
        }
        return Read(bytes, System.IO.Path.GetFileName(path));
    }

    /// <summary>Reads a recording's bytes; throws <see cref="RecordingRefusedException"/> with the reason when they are none.</summary>
    public static Recording Read(byte[] bytes, string name)
    {
        if (RecordingFormat.RefusalOf(bytes) is { } why) throw new RecordingRefusedException($"{name} is refused: {why}.");
        int at = RecordingFormat.Magic.Length + 2;
        if (bytes.Length < at + 4) throw new RecordingRefusedException($"{name} is refused: its header is cut short.");
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        if (headerLength < 0 || headerLength > RecordingFormat.MaxHeaderBytes || bytes.Length < at + headerLength + 4)
            throw new RecordingRefusedException($"{name} is refused: its header is cut short.");
        var headerBytes = bytes.AsSpan(at, headerLength);
        if (Crc32.Compute(headerBytes) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + headerLength)))
            throw new RecordingRefusedException($"{name} is refused: its header is damaged.");
        RecordingHeader header;
        try { header = RecordingHeader.Read(headerBytes); }
        catch (NetworkReadException e) { throw new RecordingRefusedException($"{name} is refused: its header does not read ({e.Message})."); }
        at += headerLength + 4;

        var records = new List<Record>();
        var keyframes = new List<int>();
        RecordingFooter? footer = null;
        while (at + RecordingFormat.BlockHeadBytes <= bytes.Length)
        {
            byte kind = bytes[at];
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5));
            int start = at + RecordingFormat.BlockHeadBytes;
            if (length < 0 || length > RecordingFormat.MaxBlockBytes || start + length > bytes.Length) break;
            var stored = bytes.AsSpan(start, length);
            if (Crc32.Compute(stored) != crc) break;
            at = start + length;
            if (kind == RecordingFormat.FooterBlock)
            {
                try { footer = RecordingFooter.Read(stored); }
                catch (NetworkReadException) { footer = null; }
                break;
            }
            if (kind != RecordingFormat.RecordsBlock || !ReadRecords(bytes, start, length, records, keyframes)) break;
        }
        return new Recording(header, records, keyframes, footer);
    }

    private static bool ReadRecords(byte[] file, int start, int length, List<Record> into, List<int> keyframes)
    {
        byte[] raw;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(file, start, length, writable: false), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            inflate.CopyTo(plain);
            raw = plain.ToArray();
        }
        catch (InvalidDataException) { return false; }
        int before = into.Count;
        try
        {
            var r = new NetworkReader(raw);
            while (!r.AtEnd)
            {
                var kind = (RecordKind)r.ReadByte();
                long ms = r.ReadPackedUInt32();
                uint n = r.ReadPackedUInt32();
                if (n > r.Remaining) throw new NetworkReadException("record longer than its block");
                var data = r.RemainingSpan[..(int)n].ToArray();
                r = new NetworkReader(r.RemainingSpan[(int)n..]);
                if (kind == RecordKind.Keyframe) keyframes.Add(into.Count);
                into.Add(new Record(kind, ms, data));
            }
        }
        catch (NetworkReadException)
        {
            // A block that passed its checksum but does not read was written by something else: keep what came before it.
            while (keyframes.Count > 0 && keyframes[^1] >= before) keyframes.RemoveAt(keyframes.Count - 1);
            into.RemoveRange(before, into.Count - before);
            return false;
        }
        return true;
    }
}
