using Hedgerow.Engine.Preferences;
using System.Buffers.Binary;
using System.IO.Compression;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Writes a recording as the match goes: records gather in memory and go to the file as one checksummed block at
/// each <see cref="Flush"/> (the recorder flushes every second of game time), so a crash costs at most the
/// records since. The blocks are small and written on the frame's thread through the file's own buffer.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly MemoryStream _pending = new();
    private readonly NetworkWriter _head = new(16);
    private readonly List<KeyframeEntry> _keyframes = new();
    private bool _finished;

    public RecordingWriter(string path, RecordingHeader header)
    {
        Path = path;
        _file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 64 * 1024);
        var body = new NetworkWriter(256);
        header.Write(body);
        Span<byte> fixedPart = stackalloc byte[RecordingFormat.Magic.Length + 6];
        RecordingFormat.Magic.CopyTo(fixedPart);
        BinaryPrimitives.WriteUInt16LittleEndian(fixedPart[8..], RecordingFormat.Version);
        BinaryPrimitives.WriteInt32LittleEndian(fixedPart[10..], body.Span.Length);
        _file.Write(fixedPart);
        _file.Write(body.Span);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Compute(body.Span));
        _file.Write(crc);
        _file.Flush();
    }

    public string Path { get; }

    /// <summary>Bytes in the file so far, blocks not yet flushed aside.</summary>
    public long BytesWritten => _file.Position;

    public IReadOnlyList<KeyframeEntry> Keyframes => _keyframes;

    /// <summary>Adds one record; it reaches the file at the next flush.</summary>
    public void Add(RecordKind kind, long milliseconds, ReadOnlySpan<byte> data)
    {
        if (_finished) return;
        _head.Reset();
        _head.WriteByte((byte)kind);
        _head.WritePackedUInt32((uint)Math.Max(0, milliseconds));
        _head.WritePackedUInt32((uint)data.Length);
        _pending.Write(_head.Span);
        _pending.Write(data);
    }

    /// <summary>A keyframe opens a block of its own, so a jump can start reading right there.</summary>
    public void AddKeyframe(long milliseconds, ReadOnlySpan<byte> data)
    {
        if (_finished) return;
        Flush();
        _keyframes.Add(new KeyframeEntry(milliseconds, _file.Position));
        Add(RecordKind.Keyframe, milliseconds, data);
    }

    /// <summary>Writes the records gathered since the last flush as one block and hands it to the system.</summary>
    public void Flush()
    {
        if (_finished || _pending.Length == 0) return;
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(_pending.GetBuffer(), 0, (int)_pending.Length);
        WriteBlock(RecordingFormat.RecordsBlock, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        _pending.SetLength(0);
    }

    /// <summary>The match is over: the last records, the footer and the trailer that points to it.</summary>
    public void Finish(RecordingFooter footer)
    {
        if (_finished) return;
        Flush();
        long at = _file.Position;
        var body = new NetworkWriter(256);
        footer.Write(body);
        WriteBlock(RecordingFormat.FooterBlock, body.Span);
        Span<byte> trailer = stackalloc byte[RecordingFormat.TrailerBytes];
        BinaryPrimitives.WriteInt64LittleEndian(trailer, at);
        RecordingFormat.EndMagic.CopyTo(trailer[8..]);
        _file.Write(trailer);
        _file.Flush();
        _finished = true;
    }

    private void WriteBlock(byte kind, ReadOnlySpan<byte> stored)
    {
        Span<byte> head = stackalloc byte[RecordingFormat.BlockHeadBytes];
        head[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], stored.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[5..], Crc32.Compute(stored));
        _file.Write(head);
        _file.Write(stored);
        _file.Flush();
    }

    public void Dispose()
    {
        if (!_finished) Flush();
        _file.Dispose();
    }
}
