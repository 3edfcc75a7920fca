/*
 * Lays out styled runs in three steps that Run calls in order. Collect flattens the runs into one
 * item per character, with its advance and break rules; BreakLines cuts the items into index
 * ranges; Place decides how many lines show, aligns them and produces the glyphs. The steps hand
 * data on through lists that are cleared and refilled on every run, so results last only until the
 * next one.
 */
using System.Runtime.InteropServices;
using System.Text;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>
/// The order matters: Place and Text.EmitCaret take the value modulo 3 as the column and divided by
/// 3 as the row, so MiddleRight, 5, is column 2, row 1.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or between ideographs) to fit the width; a word longer than the width breaks anywhere.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are left out (the first line always shows).</summary>
    Truncate,

    /// <summary>Lines run past the rectangle's top or bottom.</summary>
    Overflow,
}

/// <summary>A laid-out character: its cell's top-left corner from the rectangle's top-left (y down), and its style.</summary>
public readonly record struct LaidOutGlyph(int Codepoint, float X, float Y, float Size, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Places styled text in a rectangle: line breaking, alignment, baselines shared across sizes, truncation.
/// Works in the text's own units; it needs only <see cref="IFontMetrics"/>, so it runs headless. Reusable.
/// </summary>
public sealed class TextLayout
{
    private struct Item
    {
        public int Codepoint;
        public float Size;
        public float Advance;
        public Color? Color;
        /// <summary>
        /// Free means a line may break on either side of the character, without a space.
        /// </summary>
        public bool Bold, Italic, Space, Newline, Free;
    }

    /// <summary>
    /// Start is inclusive and End exclusive, both indexes into _items; a newline item belongs to no
    /// line. Width leaves out trailing spaces.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Height, float Ascent);

    private readonly List<Item> _items = new(64);
    private readonly List<Line> _lines = new(4);
    private readonly List<LaidOutGlyph> _glyphs = new(64);

    /// <summary>
    /// A view over the reused list, so read it before the next Run and do not keep it.
    /// </summary>
    public ReadOnlySpan<LaidOutGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    public int LineCount { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    public void Run(RichText text, float fontSize, Rect area, TextAnchor anchor, HorizontalWrapMode horizontal,
        VerticalWrapMode vertical, float lineSpacing, IFontMetrics metrics, bool bold = false, bool italic = false)
    {
        _items.Clear();
        _lines.Clear();
        _glyphs.Clear();
        Collect(text, fontSize, metrics, bold, italic);
        // With an infinite width no advance can overflow, so only newlines end lines.
        BreakLines(horizontal == HorizontalWrapMode.Wrap ? area.Width : float.PositiveInfinity, fontSize, metrics);
        Place(area, anchor, vertical, lineSpacing, metrics);
    }

    private void Collect(RichText text, float fontSize, IFontMetrics metrics, bool bold, bool italic)
    {
        foreach (var run in text.Runs)
        {
            float size = run.Size ?? fontSize;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                // Joins a surrogate pair into one code point, but only when both halves lie in the
                // same run.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                // Dropped so that "\r\n" counts as one line break.
                if (cp == '\r') continue;
                bool newline = cp == '\n';
                bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
                if (cp == '\t') cp = ' ';
                _items.Add(new Item
                {
                    Codepoint = cp,
                    Size = size,
                    Advance = newline ? 0f : metrics.Advance(cp, size),
                    Color = run.Color,
                    Bold = run.Bold || bold,
                    Italic = run.Italic || italic,
                    Space = space,
                    Newline = newline,
                    Free = TextScripts.BreaksFreely(cp),
                });
            }
        }
    }

    /// <summary>
    /// Greedy breaking that remembers the latest allowed break. With advances of 10 and a width of
    /// 40, "ab cd" overflows at d (50); the last break is index 3, after the space, so the first
    /// line is "ab " and c is carried over with x = 10.
    /// </summary>
    private void BreakLines(float width, float fontSize, IFontMetrics metrics)
    {
        int lineStart = 0;
        int lastBreak = -1;
        float x = 0f;
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.Newline)
            {
                EndLine(lineStart, i, fontSize, metrics);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            if (it.Free && i > lineStart) lastBreak = i;
            // A space does not start a new line but hangs past the edge. Requiring i > lineStart
            // gives a line at least one character, even one wider than the area.
            if (x + it.Advance > width && i > lineStart && !it.Space)
            {
                // With no break recorded on this line, the word itself is cut before the current
                // character.
                int breakAt = lastBreak > lineStart && lastBreak <= i ? lastBreak : i;
                EndLine(lineStart, breakAt, fontSize, metrics);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0f;
                // Measures again the characters carried over to the new line.
                for (int k = lineStart; k < i; k++) x += items[k].Advance;
            }
            x += it.Advance;
            if (it.Space || it.Free) lastBreak = i + 1;
        }
        // Runs even with no items left, so empty text still has one line and a final newline adds
        // a blank one.
        EndLine(lineStart, items.Length, fontSize, metrics);
    }

    private void EndLine(int start, int end, float fontSize, IFontMetrics metrics)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        // Trailing spaces are left out of the width, or centred and right-aligned lines would look
        // shifted to the left.
        int visibleEnd = end;
        while (visibleEnd > start && items[visibleEnd - 1].Space) visibleEnd--;
        float w = 0f, h = 0f, a = 0f;
        for (int k = start; k < end; k++)
        {
            if (k < visibleEnd) w += items[k].Advance;
            h = MathF.Max(h, metrics.LineHeight(items[k].Size));
            a = MathF.Max(a, metrics.Ascent(items[k].Size));
        }
        // A blank line has no items to measure, so it takes the height of the base font size.
        if (end == start || h == 0f)
        {
            h = metrics.LineHeight(fontSize);
            a = metrics.Ascent(fontSize);
        }
        _lines.Add(new Line(start, end, w, h, a));
    }

    private void Place(Rect area, TextAnchor anchor, VerticalWrapMode vertical, float lineSpacing, IFontMetrics metrics)
    {
        var lines = CollectionsMarshal.AsSpan(_lines);
        var items = CollectionsMarshal.AsSpan(_items);
        int visible = 0;
        float y = 0f, total = 0f, widest = 0f;
        for (int l = 0; l < lines.Length; l++)
        {
            float bottom = y + lines[l].Height;
            // The small tolerance absorbs rounding error. Three lines of 20 in a height of 50 have
            // bottoms at 20, 40 and 60, so two are shown.
            if (vertical == VerticalWrapMode.Truncate && l > 0 && bottom > area.Height + 0.01f) break;
            // The bottom of the last shown line, without the spacing after it: two lines of 20 at
            // spacing 1.5 need 30 + 20 = 50.
            total = bottom;
            widest = MathF.Max(widest, lines[l].Width);
            y += lines[l].Height * lineSpacing;
            visible++;
        }
        LineCount = visible;
        Width = widest;
        Height = total;

        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        // Needs the total from the first pass. It goes negative when lines overflow: 60 of text
        // centred in 40 starts at -10 and spills equally at both ends.
        float top = row switch { 0 => 0f, 1 => (area.Height - total) * 0.5f, _ => area.Height - total };
        y = top;
        for (int l = 0; l < visible; l++)
        {
            var line = lines[l];
            float x = column switch { 0 => 0f, 1 => (area.Width - line.Width) * 0.5f, _ => area.Width - line.Width };
            for (int k = line.Start; k < line.End; k++)
            {
                ref var it = ref items[k];
                if (!it.Newline && !it.Space)
                {
                    // Puts all sizes on one baseline: with ascents of 16 and 8, the smaller
                    // glyph's cell starts 8 lower.
                    float cellTop = y + line.Ascent - metrics.Ascent(it.Size);
                    _glyphs.Add(new LaidOutGlyph(it.Codepoint, x, cellTop, it.Size, it.Color, it.Bold, it.Italic));
                }
                x += it.Advance;
            }
            y += line.Height * lineSpacing;
        }
    }

    /// <summary>The visible text of the layout, for tests and tools.</summary>
    public string GlyphText()
    {
        // Spaces and newlines have no glyph, so "a b" comes back as "ab".
        var sb = new StringBuilder();
        foreach (var g in Glyphs) sb.Append(char.ConvertFromUtf32(g.Codepoint));
        return sb.ToString();
    }
}
