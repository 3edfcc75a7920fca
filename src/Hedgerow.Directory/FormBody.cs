/*
 * Parses a URL-encoded request body into an ordered list of uniquely named fields. TryParse cuts
 * the bytes at each ampersand and at the first equals sign, and TryDecode turns each half into
 * text; the first problem stops the parse with a message. Splitting comes before decoding, so an
 * escaped & or = stays part of its value.
 */
using System.Text;

namespace Hedgerow.Directory;

/// <summary>
/// A URL-encoded form, decoded strictly: bad percent escapes, text that is not UTF-8, empty or repeated field names are
/// refused rather than guessed at, because every field ends up in a listing other players read.
/// </summary>
public sealed class FormBody
{
    /// <summary>
    /// Bounds the work as well as the memory, since the duplicate check scans the fields already
    /// read for each new one.
    /// </summary>
    public const int MaxFields = 32;

    /// <summary>
    /// Throws on invalid bytes, where the default UTF8 encoding would silently insert replacement
    /// characters; TryDecode depends on that exception.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly List<KeyValuePair<string, string>> _fields;

    private FormBody(List<KeyValuePair<string, string>> fields) => _fields = fields;

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public bool Has(string name) => Get(name) != null;

    /// <summary>
    /// Names match case-sensitively. Null means the field is absent; a field sent without a value
    /// gives an empty string, so Has is still true for it.
    /// </summary>
    public string? Get(string name)
    {
        foreach (var f in _fields)
            if (string.Equals(f.Key, name, StringComparison.Ordinal)) return f.Value;
        return null;
    }

    /// <summary>
    /// An empty body succeeds with no fields. On failure the form still holds the fields read
    /// before the error, so use it only when the result is true.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> body, out FormBody form, out string error)
    {
        form = new FormBody(new List<KeyValuePair<string, string>>());
        error = "";
        // Decoding never lengthens the input, so one buffer of the body's size serves all pieces
        // in turn.
        var scratch = new byte[body.Length];
        while (body.Length > 0)
        {
            int amp = body.IndexOf((byte)'&');
            var piece = amp < 0 ? body : body[..amp];
            body = amp < 0 ? ReadOnlySpan<byte>.Empty : body[(amp + 1)..];
            // Tolerates doubled or trailing separators: "a=1&&b=2&" gives two fields.
            if (piece.IsEmpty) continue;
            // Only the first equals sign splits: "a=b=c" is a with value "b=c", "a" alone has an
            // empty value, and "=x" is refused below for its empty name.
            int eq = piece.IndexOf((byte)'=');
            var rawName = eq < 0 ? piece : piece[..eq];
            var rawValue = eq < 0 ? ReadOnlySpan<byte>.Empty : piece[(eq + 1)..];
            if (!TryDecode(rawName, scratch, out var name, out error)) return false;
            if (!TryDecode(rawValue, scratch, out var value, out error)) return false;
            if (name.Length == 0) { error = "a field has no name"; return false; }
            // Compared after decoding, so "a=1&%61=2" is a repeat too.
            if (form.Has(name)) { error = $"the field '{name}' is given twice"; return false; }
            if (form._fields.Count == MaxFields) { error = $"more than {MaxFields} fields"; return false; }
            form._fields.Add(new(name, value));
        }
        return true;
    }

    private static bool TryDecode(ReadOnlySpan<byte> raw, byte[] scratch, out string text, out string error)
    {
        text = "";
        error = "";
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            byte b = raw[i];
            if (b == (byte)'+') scratch[n++] = (byte)' ';
            else if (b == (byte)'%')
            {
                // The length test comes first so that an escape cut off at the end, such as "%4",
                // is refused without reading past the piece.
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2]))
                {
                    error = "a percent escape is not followed by two hex digits";
                    return false;
                }
                // Escapes become bytes first and text only once the piece is complete, because one
                // character may span several: %C3%A9 is two bytes but the single letter é.
                scratch[n++] = (byte)(HexValue(raw[i + 1]) << 4 | HexValue(raw[i + 2]));
                i += 2;
            }
            else scratch[n++] = b;
        }
        try
        {
            text = StrictUtf8.GetString(scratch, 0, n);
            return true;
        }
        catch (DecoderFallbackException)
        {
            error = "a field is not UTF-8 text";
            return false;
        }
    }

    private static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    /// <summary>
    /// Valid only for bytes that passed IsHex. Setting bit 0x20 lowers a letter's case, so both F
    /// and f give 15.
    /// </summary>
    private static int HexValue(byte b) => b <= (byte)'9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
