using System.Globalization;
using System.Text;

namespace Hedgerow.Engine.Preferences;

/// <summary>
/// The preference file: a header line, one line per key ("i", "f" or "s", a tab, the escaped key, a tab, the value,
/// a tab and the CRC-32 of the line before that tab) and a last line with the CRC-32 of everything before it. The
/// whole-file checksum proves the file complete; the line checksums let a damaged file give back every line that
/// still reads whole. Files of the first version, without line checksums, are read when whole and never in part.
/// </summary>
public static class PreferenceFileFormat
{
    public const string Header = "HedgerowPreferences 2";
    public const string FirstVersionHeader = "HedgerowPreferences 1";
    private const string ChecksumPrefix = "#crc32 ";

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var v = values[key];
            char kind = v.Kind switch { PreferenceKind.Int => 'i', PreferenceKind.Float => 'f', _ => 's' };
            string line = $"{kind}\t{Escape(key)}\t{Escape(v.ToString())}";
            sb.Append(line).Append('\t').Append(Crc32.Compute(Encoding.UTF8.GetBytes(line)).ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
        }
        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var trailer = Encoding.UTF8.GetBytes($"{ChecksumPrefix}{Crc32.Compute(body):x8}\n");
        var all = new byte[body.Length + trailer.Length];
        body.CopyTo(all, 0);
        trailer.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Reads a whole file's bytes; returns false with a reason when they are damaged.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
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
        if (Crc32.Compute(bytes.AsSpan(0, lastLineStart)) != stored)
        {
            problem = "checksum mismatch";
            return false;
        }
        string text;
        try { text = StrictUtf8.GetString(bytes, 0, lastLineStart); }
        catch (DecoderFallbackException) { problem = "not UTF-8 text"; return false; }
        var lines = text.Split('\n');
        bool checkedLines;
        if (lines[0] == Header) checkedLines = true;
        else if (lines[0] == FirstVersionHeader) checkedLines = false;
        else
        {
            problem = "unknown header";
            return false;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (!TryReadLine(lines[i], checkedLines, out string key, out var value))
            {
                problem = $"line {i + 1} does not read";
                return false;
            }
            values[key] = value;
        }
        return true;
    }

    /// <summary>
    /// What a damaged file still holds: every line whose own checksum holds, and the lines that did not read (by
    /// number, with their key where it is legible). A file of the first version gives nothing back, since nothing
    /// there tells a damaged line from a whole one.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Salvage(byte[] bytes, out List<string> lost)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        lost = new List<string>();
        int lineNumber = 0;
        for (int start = 0; start < bytes.Length;)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0) end = bytes.Length;
            lineNumber++;
            var raw = bytes.AsSpan(start, end - start);
            start = end + 1;
            if (raw.IsEmpty) continue;
            string line;
            try { line = StrictUtf8.GetString(raw); }
            catch (DecoderFallbackException) { line = ""; }
            if (lineNumber == 1 && line == FirstVersionHeader)
            {
                lost.Add("every line (a file of the first version has no line checksums)");
                return values;
            }
            // The header and the whole-file checksum hold no setting: damage there loses nothing.
            if (line.StartsWith(ChecksumPrefix, StringComparison.Ordinal)) continue;
            if (lineNumber == 1 && !TryReadLine(line, checkedLine: true, out _, out _)) continue;
            if (line.Length > 0 && TryReadLine(line, checkedLine: true, out string key, out var value)) values[key] = value;
            else lost.Add(DescribeLost(lineNumber, line));
        }
        return values;
    }

    private static string DescribeLost(int lineNumber, string line)
    {
        var parts = line.Split('\t');
        string key = parts.Length >= 3 ? Unescape(parts[1]) : "";
        bool legible = key.Length is > 0 and <= 64 && !key.Any(char.IsControl);
        return legible ? $"line {lineNumber} (\"{key}\")" : $"line {lineNumber}";
    }

    private static bool TryReadLine(string line, bool checkedLine, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        var parts = line.Split('\t');
        if (parts.Length != (checkedLine ? 4 : 3) || parts[0].Length != 1) return false;
        if (checkedLine)
        {
            if (!uint.TryParse(parts[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint stored)) return false;
            int checkedLength = line.Length - parts[3].Length - 1;
            if (Crc32.Compute(Encoding.UTF8.GetBytes(line[..checkedLength])) != stored) return false;
        }
        key = Unescape(parts[1]);
        string raw = Unescape(parts[2]);
        switch (parts[0][0])
        {
            case 'i' when int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int iv):
                value = PreferenceValue.OfInt(iv);
                return true;
            case 'f' when float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float fv):
                value = PreferenceValue.OfFloat(fv);
                return true;
            case 's':
                value = PreferenceValue.OfText(raw);
                return true;
            default:
                return false;
        }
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

/// <summary>CRC-32 (the zip polynomial), the preference file's checksum of a line; public for other files that check their parts.</summary>
public static class Crc32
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
