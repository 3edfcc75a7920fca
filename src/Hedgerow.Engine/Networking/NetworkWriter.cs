using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// Builds one message: packed unsigned 32-bit integers (7 bits per byte, low bits first), length-prefixed UTF-8
/// strings (an unset string is written as the empty one), one-byte booleans, little-endian floats.
/// Writers are reused; a message's bytes stay valid until the writer is reset.
/// </summary>
public sealed class NetworkWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private byte[] _buffer;
    private int _length;

    public NetworkWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    private Span<byte> Grow(int count)
    {
        int needed = _length + count;
        if (needed > _buffer.Length)
        {
            int size = _buffer.Length * 2;
            while (size < needed) size *= 2;
            Array.Resize(ref _buffer, size);
        }
        var span = _buffer.AsSpan(_length, count);
        _length = needed;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>A fixed four-byte value (call ids, template ids): hashes gain nothing from packing.</summary>
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WritePackedUInt32(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>A signed integer travels as the packed form of its 32 bits (−1 takes five bytes).</summary>
    public void WritePackedInt32(int value) => WritePackedUInt32(unchecked((uint)value));

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    public void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WritePackedUInt32(0);
            return;
        }
        int byteCount = Utf8.GetByteCount(value);
        WritePackedUInt32((uint)byteCount);
        Utf8.GetBytes(value, Grow(byteCount));
    }

    /// <summary>
    /// The same bytes as <see cref="WriteString"/> for the same text, from characters built in place: a short text
    /// sent many times a second costs no string.
    /// </summary>
    public void WriteChars(ReadOnlySpan<char> value)
    {
        int byteCount = Utf8.GetByteCount(value);
        WritePackedUInt32((uint)byteCount);
        if (byteCount > 0) Utf8.GetBytes(value, Grow(byteCount));
    }

    /// <summary>A packed length followed by the bytes.</summary>
    public void WriteBytesWithLength(ReadOnlySpan<byte> bytes)
    {
        WritePackedUInt32((uint)bytes.Length);
        bytes.CopyTo(Grow(bytes.Length));
    }
}
