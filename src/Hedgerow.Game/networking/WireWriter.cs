using System.Numerics;

namespace Hedgerow.Game.Networking;

/// <summary>
/// Builds one short wire text in a stack buffer, so that the finished string is the only allocation of a message.
/// </summary>
internal ref struct WireWriter
{
    private readonly Span<char> _buffer;
    private int _length;

    public WireWriter(Span<char> buffer)
    {
        _buffer = buffer;
        _length = 0;
    }

    public readonly int Length => _length;

    private Span<char> Free => _buffer[_length..];

    public void Append(char c) => _buffer[_length++] = c;

    public void Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(Free);
        _length += text.Length;
    }

    public void AppendInt(int value) => _length += WireNumber.WriteInt(Free, value);

    public void AppendTenthsEven(float value) => _length += WireNumber.WriteRoundedTenthsEven(Free, value);

    public void AppendThousandthsEven(float value) => _length += WireNumber.WriteRoundedThousandthsEven(Free, value);

    public void AppendOneDecimal(float value) => _length += WireNumber.WriteOneDecimal(Free, value);

    public void AppendWhole(float value) => _length += WireNumber.WriteWhole(Free, value);

    /// <summary>x,y,z with exactly one decimal each.</summary>
    public void AppendVectorOneDecimal(Vector3 v)
    {
        AppendOneDecimal(v.X);
        Append(',');
        AppendOneDecimal(v.Y);
        Append(',');
        AppendOneDecimal(v.Z);
    }

    public override readonly string ToString() => new(_buffer[.._length]);
}
