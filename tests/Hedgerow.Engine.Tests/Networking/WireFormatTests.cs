/*
 * Pins the byte layout shared by NetworkWriter and NetworkReader, then checks that the reader
 * rejects malformed bytes. The valid cases write values, compare raw bytes where the layout
 * matters, and read back in the order of writing, since each read call must name the type that
 * comes next. AtEnd then shows that no byte was left over.
 */
using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

public class WireFormatTests
{
    /// <summary>
    /// The low seven bits go first and 0x80 marks that more follow: 300 is 2 * 128 + 44, so it
    /// becomes 0x2C | 0x80 = 0xAC, then 0x02. The fifth byte of uint.MaxValue carries only the last
    /// 4 bits, 0x0F.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(300u, new byte[] { 0xAC, 0x02 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Packed_integers_use_seven_bits_per_byte(uint value, byte[] expected)
    {
        var w = new NetworkWriter();
        w.WritePackedUInt32(value);
        Assert.Equal(expected, w.Span.ToArray());
        var r = new NetworkReader(w.Span);
        Assert.Equal(value, r.ReadPackedUInt32());
        Assert.True(r.AtEnd);
    }

    [Fact]
    public void Arguments_read_back_in_order_and_an_unset_string_is_empty()
    {
        var w = new NetworkWriter(16);
        w.WritePackedInt32(-1);
        w.WriteString(null);
        w.WriteString("Grüße*1,2");
        w.WriteBool(true);
        w.WriteUInt32(0xf3db8923);
        var r = new NetworkReader(w.Span);
        Assert.Equal(-1, r.ReadPackedInt32());
        Assert.Equal("", r.ReadString());
        Assert.Equal("Grüße*1,2", r.ReadString());
        Assert.True(r.ReadBool());
        Assert.Equal(0xf3db8923, r.ReadUInt32());
        Assert.True(r.AtEnd);
        // WriteUInt32 was the last write, so the final four bytes are its value, lowest byte
        // first.
        Assert.Equal(new byte[] { 0x23, 0x89, 0xdb, 0xf3 }, w.Span[^4..].ToArray());
    }

    /// <summary>
    /// ReadString begins with a packed length, so this one call reaches both the integer checks and
    /// the length checks.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x05, (byte)'a' })]                 // string longer than the message
    [InlineData(new byte[] { 0x80, 0x80 })]                      // packed integer cut off
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F })]    // packed integer over 32 bits
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]    // a string length beyond any limit
    public void Impossible_input_throws_the_read_exception(byte[] bytes)
    {
        Assert.Throws<NetworkReadException>(() =>
        {
            var r = new NetworkReader(bytes);
            r.ReadString();
        });
    }

    [Fact]
    public void A_boolean_byte_other_than_0_or_1_is_malformed() =>
        Assert.Throws<NetworkReadException>(() => new NetworkReader(new byte[] { 2 }).ReadBool());
}
