using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Hedgerow.Engine.Networking;

/// <summary>A message that ends early or holds impossible values. The message is dropped; the stream goes on.</summary>
public sealed class NetworkReadException(string message) : Exception(message);

/// <summary>
/// Reads a message written by <see cref="NetworkWriter"/>, in the same order. Reading past the end or meeting a
/// value that cannot be right throws <see cref="NetworkReadException"/>; the layer catches it per message.
/// </summary>
public ref struct NetworkReader
{
    /// <summary>Longest string accepted from a peer, in bytes; longer ones mark the message as malformed.</summary>
    public const int MaxStringBytes = 64 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public NetworkReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Position => _position;
    public readonly int Remaining => _data.Length - _position;
    public readonly bool AtEnd => _position >= _data.Length;
    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_position..];

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > _data.Length - _position)
            throw new NetworkReadException($"message ends early: wanted {count} bytes at {_position} of {_data.Length}");
        var s = _data.Slice(_position, count);
        _position += count;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new NetworkReadException($"boolean byte {b}"),
    };

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public uint ReadPackedUInt32()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x0F) throw new NetworkReadException("packed integer longer than 32 bits");
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new NetworkReadException("packed integer longer than 32 bits");
    }

    public int ReadPackedInt32() => unchecked((int)ReadPackedUInt32());

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A finite vector; NaN or infinity from a peer would poison transforms and physics.</summary>
    public Vector3 ReadFiniteVector3()
    {
        var v = ReadVector3();
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new NetworkReadException("vector is not finite");
        return v;
    }

    /// <summary>A rotation, normalised; a zero or non-finite one reads as no rotation.</summary>
    public Quaternion ReadRotation()
    {
        var q = ReadQuaternion();
        float len = q.Length();
        if (!float.IsFinite(len) || len < 1e-6f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    public string ReadString()
    {
        uint length = ReadPackedUInt32();
        if (length == 0) return "";
        if (length > MaxStringBytes) throw new NetworkReadException($"string of {length} bytes");
        return Utf8.GetString(Take((int)length));
    }

    /// <summary>
    /// A string as <see cref="ReadString"/> reads it, decoded into <paramref name="buffer"/> instead of a new string,
    /// for short texts that arrive many times a second; the number of characters. A text longer than the buffer is
    /// passed over and reads as empty, which no reader of such a text takes.
    /// </summary>
    public int ReadStringInto(scoped Span<char> buffer)
    {
        uint length = ReadPackedUInt32();
        if (length == 0) return 0;
        if (length > MaxStringBytes) throw new NetworkReadException($"string of {length} bytes");
        var bytes = Take((int)length);
        if (Utf8.GetCharCount(bytes) > buffer.Length) return 0;
        return Utf8.GetChars(bytes, buffer);
    }

    public ReadOnlySpan<byte> ReadBytesWithLength()
    {
        uint length = ReadPackedUInt32();
        if (length > int.MaxValue) throw new NetworkReadException("byte block too long");
        return Take((int)length);
    }
}
