using System.Buffers.Binary;

namespace Hedgerow.Engine.Raylib.Fonts;

/// <summary>
/// Reads the vertical metrics of a TrueType file (ascender and descender from the 'hhea' table), so glyphs from two
/// fonts with different proportions can sit on one baseline.
/// </summary>
internal static class TrueTypeHeader
{
    /// <summary>Ascender over (ascender − descender): where the baseline sits within a cell of one pixel height.</summary>
    public static float AscentFraction(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return 0.8f;
        int offset = 0;
        // A font collection: use its first font.
        if (font[..4].SequenceEqual("ttcf"u8) && font.Length >= 16) offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        if (offset + 12 > font.Length) return 0.8f;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(offset + 4)..]);
        for (int i = 0; i < tables; i++)
        {
            int entry = offset + 12 + i * 16;
            if (entry + 16 > font.Length) break;
            if (!font.Slice(entry, 4).SequenceEqual("hhea"u8)) continue;
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
            if (at + 8 > font.Length) break;
            short ascender = BinaryPrimitives.ReadInt16BigEndian(font[(at + 4)..]);
            short descender = BinaryPrimitives.ReadInt16BigEndian(font[(at + 6)..]);
            int span = ascender - descender;
            return span > 0 ? (float)ascender / span : 0.8f;
        }
        return 0.8f;
    }
}
