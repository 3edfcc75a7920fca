/*
 * Turns marked-up text into visible characters plus a list of styled runs that index into them.
 * Set scans left to right: TryTag recognises a tag without changing any state, Apply updates the
 * open styles, and MakeRun records the styles in force for the characters gathered since the last
 * tag. Colour and size are kept as stacks, bold and italic as counters, and Set resets them all
 * before reading new text. The runs are in order and cover the visible text without gaps or
 * overlaps.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>A stretch of visible text sharing one style. Null colour or size means the text's own.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Text split into styled runs. With rich text on, the tags &lt;color=#rrggbb[aa] or name&gt;, &lt;size=n&gt;,
/// &lt;b&gt; and &lt;i&gt; (and their closing tags) style what they enclose and are not shown. A tag that is not one of
/// these, whose value cannot be read, or a closing tag with nothing open, is shown as it was typed. Tags left open
/// run to the end. With rich text off every character is shown, which is what text typed by users needs.
/// Reusable: parsing again overwrites the previous result without allocating once the buffers have grown.
/// </summary>
public sealed class RichText
{
    private readonly StringBuilder _visible = new(64);
    private readonly List<TextRun> _runs = new(8);
    /// <summary>
    /// The last entry is the style in force; closing a tag uncovers the one opened before it.
    /// </summary>
    private readonly List<Color> _colorStack = new(4);
    private readonly List<float> _sizeStack = new(4);
    /// <summary>
    /// A depth, not a flag: in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y" the y is still bold.
    /// </summary>
    private int _bold;
    private int _italic;

    /// <summary>
    /// Builds a new string on each read; the indexer and VisibleLength read the buffer directly.
    /// </summary>
    public string VisibleText => _visible.ToString();
    public int VisibleLength => _visible.Length;
    public char this[int index] => _visible[index];
    /// <summary>
    /// A view over the list's own storage, so it must not be kept across a later Set.
    /// </summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(_runs);

    public static RichText Parse(string text, bool richText = true)
    {
        var r = new RichText();
        r.Set(text, richText);
        return r;
    }

    /// <summary>
    /// Null or empty text leaves no characters and no runs.
    /// </summary>
    public void Set(string? text, bool richText)
    {
        _visible.Clear();
        _runs.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        _bold = 0;
        _italic = 0;
        if (string.IsNullOrEmpty(text)) return;
        if (!richText)
        {
            _visible.Append(text);
            _runs.Add(new TextRun(0, text.Length, null, null, false, false));
            return;
        }

        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int tagEnd, out var change))
            {
                // The run must be closed before Apply, because MakeRun reads the current style. In
                // "a<b>bc</b>" the first tag closes run (0, 1) as plain and the second closes (1,
                // 2) as bold. Adjacent tags add no empty run.
                if (_visible.Length > runStart) _runs.Add(MakeRun(runStart, _visible.Length - runStart));
                Apply(change);
                runStart = _visible.Length;
                i = tagEnd;
                continue;
            }
            // A '<' that opens no valid tag is shown alone and the scan resumes just after it, so
            // in "<x<b>" the "<x" is shown and "<b>" still takes effect.
            _visible.Append(text[i]);
            i++;
        }
        // Text after the last tag has nothing to close its run, so it is added here.
        if (_visible.Length > runStart) _runs.Add(MakeRun(runStart, _visible.Length - runStart));
    }

    private TextRun MakeRun(int start, int length) =>
        new(start, length, _colorStack.Count > 0 ? _colorStack[^1] : null, _sizeStack.Count > 0 ? _sizeStack[^1] : null,
            _bold > 0, _italic > 0);

    private enum TagKind { OpenColor, CloseColor, OpenSize, CloseSize, OpenBold, CloseBold, OpenItalic, CloseItalic }

    /// <summary>
    /// Color has meaning only for OpenColor and Size only for OpenSize; other kinds carry defaults.
    /// </summary>
    private readonly record struct TagChange(TagKind Kind, Color Color, float Size);

    /// <summary>
    /// The removals have no check of their own: they rely on TryTag having accepted a closing tag
    /// only while a matching one is open. Each style closes independently, so tags may overlap, as
    /// in "&lt;b&gt;&lt;i&gt;&lt;/b&gt;&lt;/i&gt;".
    /// </summary>
    private void Apply(TagChange c)
    {
        switch (c.Kind)
        {
            case TagKind.OpenColor: _colorStack.Add(c.Color); break;
            case TagKind.CloseColor: _colorStack.RemoveAt(_colorStack.Count - 1); break;
            case TagKind.OpenSize: _sizeStack.Add(c.Size); break;
            case TagKind.CloseSize: _sizeStack.RemoveAt(_sizeStack.Count - 1); break;
            case TagKind.OpenBold: _bold++; break;
            case TagKind.CloseBold: _bold--; break;
            case TagKind.OpenItalic: _italic++; break;
            case TagKind.CloseItalic: _italic--; break;
        }
    }

    /// <summary>
    /// Use end and change only when this returns true; end may already have moved past the '&gt;'
    /// on failure.
    /// </summary>
    private bool TryTag(string text, int start, out int end, out TagChange change)
    {
        end = start;
        change = default;
        // The tag ends at the first '>', even one inside quotes.
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        // Names match in any case but must be exact: "< b>" with its space is shown as typed.
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.OpenBold, default, 0); return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.OpenItalic, default, 0); return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.CloseBold, default, 0); return _bold > 0; }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.CloseItalic, default, 0); return _italic > 0; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.CloseColor, default, 0); return _colorStack.Count > 0; }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) { change = new TagChange(TagKind.CloseSize, default, 0); return _sizeStack.Count > 0; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body[6..]);
            if (!TryParseColor(value, out var color)) return false;
            change = new TagChange(TagKind.OpenColor, color, 0);
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body[5..]);
            // Accepts sizes above 0 up to 1000. Writing !(size > 0) instead of size <= 0 also
            // rejects NaN, for which both comparisons are false.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || size > 1000) return false;
            change = new TagChange(TagKind.OpenSize, default, size);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length check stops a lone quote from matching itself as both ends; only one pair is
        // removed.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // Exactly six or eight digits, so the short form "#f80" is refused and its tag stays
            // visible.
            if ((hex.Length == 6 || hex.Length == 8) &&
                uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                // Six digits carry no alpha, so they move up a byte and get an opaque one: ff8000
                // becomes ff8000ff, the same red-green-blue-alpha order the named colours use.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            return false;
        }
        foreach (var (name, rgba) in NamedColors)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            return true;
        }
        return false;
    }

    // The colour names rich text is usually written with, as web colours.
    private static readonly (string Name, uint Rgba)[] NamedColors =
    [
        ("aqua", 0x00ffffff), ("black", 0x000000ff), ("blue", 0x0000ffff), ("brown", 0xa52a2aff), ("cyan", 0x00ffffff),
        ("darkblue", 0x0000a0ff), ("fuchsia", 0xff00ffff), ("green", 0x008000ff), ("grey", 0x808080ff), ("gray", 0x808080ff),
        ("lightblue", 0xadd8e6ff), ("lime", 0x00ff00ff), ("magenta", 0xff00ffff), ("maroon", 0x800000ff), ("navy", 0x000080ff),
        ("olive", 0x808000ff), ("orange", 0xffa500ff), ("purple", 0x800080ff), ("red", 0xff0000ff), ("silver", 0xc0c0c0ff),
        ("teal", 0x008080ff), ("white", 0xffffffff), ("yellow", 0xffff00ff),
    ];
}
