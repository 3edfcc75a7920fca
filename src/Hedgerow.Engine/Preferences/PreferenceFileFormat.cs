/*
 * Converts the preference dictionary to and from the bytes that PreferenceStore saves and loads.
 * Write builds the header and entry lines, then appends a checksum line computed over exactly
 * those bytes. TryRead works backwards from that: it finds the last line, compares its checksum
 * with the bytes before it, and only then decodes and parses the entries. Escape and Unescape must
 * stay inverse to each other, since the tab and newline separators rely on them.
 */
using System.Globalization;
using System.Text;

namespace Hedgerow.Engine.Preferences;

/// <summary>
/// The preference file: a header line, one line per key ("i", "f" or "s", a tab, the escaped key, a tab, the value)
/// and a last line with the CRC-32 of everything before it. A file that fails any check is damaged, never half-read.
/// </summary>
public static class PreferenceFileFormat
{
    public const string Header = "HedgerowPreferences 1";
    private const string ChecksumPrefix = "#crc32 ";

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        // Ordinal sorting makes the bytes depend on the contents alone, not on the order in which
        // keys were inserted.
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var v = values[key];
            char kind = v.Kind switch { PreferenceKind.Int => 'i', PreferenceKind.Float => 'f', _ => 's' };
            // TryRead parses numbers with the invariant culture, so the value's text has to be in
            // that form.
            sb.Append(kind).Append('\t').Append(Escape(key)).Append('\t').Append(Escape(v.ToString())).Append('\n');
        }
        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var trailer = Encoding.UTF8.GetBytes($"{ChecksumPrefix}{Crc32.Compute(body):x8}\n");
        var all = new byte[body.Length + trailer.Length];
        body.CopyTo(all, 0);
        trailer.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Reads a file's bytes; returns false with a reason when they are damaged.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        // Filled line by line, so after a failure on a later line it still holds the earlier
        // entries; use it only when the result is true.
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        problem = "";
        int lastLineStart = LastLineStart(bytes);
        if (lastLineStart < 0)
        {
            problem = "no checksum line";
            return false;
        }
        string trailer;
        try { trailer = StrictUtf8.GetString(bytes, lastLineStart, bytes.Length - lastLineStart).TrimEnd('\n'); }
        catch (DecoderFallbackException) { problem = "checksum line is not text"; return false; }
        if (!trailer.StartsWith(ChecksumPrefix, StringComparison.Ordinal) ||
            !uint.TryParse(trailer.AsSpan(ChecksumPrefix.Length), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint stored))
        {
            problem = "no checksum line";
            return false;
        }
        // The range stops just after the newline before the checksum line, matching the body that
        // Write hashed.
        if (Crc32.Compute(bytes.AsSpan(0, lastLineStart)) != stored)
        {
            problem = "checksum mismatch";
            return false;
        }
        string text;
        try { text = StrictUtf8.GetString(bytes, 0, lastLineStart); }
        catch (DecoderFallbackException) { problem = "not UTF-8 text"; return false; }
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != Header)
        {
            problem = "unknown header";
            return false;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            // The body ends in a newline, so Split yields a final empty element that must not
            // count as malformed.
            if (line.Length == 0) continue;
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[0].Length != 1)
            {
                problem = $"line {i + 1} is malformed";
                return false;
            }
            string key = Unescape(parts[1]);
            string raw = Unescape(parts[2]);
            switch (parts[0][0])
            {
                // A number that does not parse fails the guard and falls to default, rejecting the
                // file. A repeated key keeps its last value.
                case 'i' when int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int iv):
                    values[key] = PreferenceValue.OfInt(iv);
                    break;
                case 'f' when float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float fv):
                    values[key] = PreferenceValue.OfFloat(fv);
                    break;
                case 's':
                    values[key] = PreferenceValue.OfText(raw);
                    break;
                default:
                    problem = $"line {i + 1} has a bad value";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The second argument makes invalid bytes throw instead of becoming replacement characters;
    /// the catch blocks in TryRead depend on it.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Returns the index where the final line begins, or -1 if the data is empty, lacks a closing
    /// newline or has just one line. For "ab\ncd\n" the scan starts at index 4, skipping the
    /// closing newline, finds the one at 2 and returns 3.
    /// </summary>
    private static int LastLineStart(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes[^1] != (byte)'\n') return -1;
        for (int i = bytes.Length - 2; i >= 0; i--)
            if (bytes[i] == (byte)'\n') return i + 1;
        return -1;
    }

    /// <summary>
    /// The backslash is escaped too, so a literal backslash followed by "t" is not read back as a
    /// tab.
    /// </summary>
    private static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\n\r") < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // A lone backslash at the end has nothing to escape and is kept as it is.
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            char n = s[++i];
            // The fallback arm turns a doubled backslash into one, and any unknown escape into its
            // second character.
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
        }
        return sb.ToString();
    }
}

/// <summary>
/// Table-driven CRC-32 in the reflected form, which consumes the low bit of each byte first.
/// </summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Each pass shifts out one bit and applies the polynomial if that bit was 1. Entry 128
            // shifts down to 1 in seven passes, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes affect the result; with the final
        // inversion, empty input yields 0.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
