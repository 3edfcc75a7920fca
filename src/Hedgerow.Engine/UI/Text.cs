/*
 * Turns a string into positioned glyphs and adds them to the UI draw list, in three stages: parse
 * the tags, lay out the result, emit. Property setters do no work beyond storing the value and
 * raising dirty flags; parsing and layout wait until a reader or Emit asks for them. EnsureLayout
 * runs EnsureParsed first, since the layout is built from the parsed text. The preferred sizes are
 * measured with throwaway layouts, so the cached one stays as it was for drawing.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>
/// A text label. With <see cref="SupportRichText"/> on, &lt;color&gt;, &lt;size&gt;, &lt;b&gt; and &lt;i&gt; tags
/// style parts of it; turn it off for anything a user typed. Layout is redone only when something it depends on
/// changes. Text is drawn upright even under a rotated parent.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 14f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _bold, _italic;
    private IFontMetrics? _font;

    private readonly RichText _parsed = new();
    private readonly TextLayout _layout = new();
    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    /// <summary>
    /// The size and metrics of the last run are kept because both can change without a setter here
    /// being called, for instance when the parent is resized.
    /// </summary>
    private Vector2 _layoutSize = new(-1, -1);
    private IFontMetrics? _layoutMetrics;

    public Text() => RaycastTarget = false;

    /// <summary>Where an input field's caret is drawn (UTF-16 index), or −1 for none.</summary>
    internal int CaretIndex { get; set; } = -1;

    public string Content
    {
        get => _text;
        set => Set(ref _text, value ?? "", parse: true);
    }

    /// <summary>
    /// Clamped before the comparison, so going from 1 to 0.2 stores nothing and leaves the layout
    /// valid.
    /// </summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, MathF.Max(1f, value)); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool SupportRichText { get => _richText; set => Set(ref _richText, value, parse: true); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalWrapMode VerticalOverflow { get => _vertical; set => Set(ref _vertical, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Italic { get => _italic; set => Set(ref _italic, value); }

    /// <summary>The font's measurements; by default the application's, or the monospace stand-in.</summary>
    public IFontMetrics? Font { get => _font; set { _font = value; _layoutDirty = true; } }

    public IFontMetrics Metrics => _font ?? App?.Services.Get<IFontMetrics>() ?? MonospaceFontMetrics.Instance;

    /// <summary>
    /// An equal value leaves the flags alone, so assigning the same text every frame costs only a
    /// comparison. Pass parse for whatever alters the parsed result; the rest needs a new layout
    /// only.
    /// </summary>
    private void Set<T>(ref T field, T value, bool parse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
        if (parse) _parseDirty = true;
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return _parsed.VisibleText;
        }
    }

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout Layout
    {
        // Returns the one cached instance, which later runs refill in place, so a held reference
        // does not keep an old layout.
        get
        {
            EnsureLayout(RectTransform.Size);
            return _layout;
        }
    }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            var probe = new TextLayout();
            probe.Run(_parsed, _fontSize, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), TextAnchor.UpperLeft,
                HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, _lineSpacing, Metrics, _bold, _italic);
            return probe.Width;
        }
    }

    /// <summary>Height the text needs at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            var probe = new TextLayout();
            // The current width with unlimited height lets lines wrap as they will on screen while
            // none is cut off.
            probe.Run(_parsed, _fontSize, new Rect(0, 0, RectTransform.Size.X, float.PositiveInfinity), TextAnchor.UpperLeft,
                _horizontal, VerticalWrapMode.Overflow, _lineSpacing, Metrics, _bold, _italic);
            return probe.Height;
        }
    }

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        _parsed.Set(_text, _richText);
        _parseDirty = false;
        // The parsed text is refilled in place, so a layout made from its former content no longer
        // matches.
        _layoutDirty = true;
    }

    private void EnsureLayout(Vector2 size)
    {
        EnsureParsed();
        var metrics = Metrics;
        if (!_layoutDirty && size == _layoutSize && ReferenceEquals(metrics, _layoutMetrics)) return;
        _layout.Run(_parsed, _fontSize, new Rect(0, 0, size.X, size.Y), _alignment, _horizontal, _vertical, _lineSpacing, metrics,
            _bold, _italic);
        _layoutSize = size;
        _layoutMetrics = metrics;
        _layoutDirty = false;
    }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        if (_text.Length == 0 && CaretIndex < 0) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        EnsureLayout(rect.Size);
        var baseColor = FinalColor(Color, ctx);
        // A label whose own colour is transparent carries on, because glyphs coloured by a tag may
        // still be visible.
        if (baseColor.A <= 0f && Color.A > 0f) return;
        var topLeft = ctx.Projection.Map(rt.Transform.TransformPoint(new Vector3(rect.XMin, rect.YMax, 0)));
        float scale = rt.Transform.LossyScale.X * ctx.Projection.Scale;
        // Flips to y down, which glyph offsets use: on a screen 1080 high, a top edge at y 1000
        // becomes 80.
        var origin = new Vector2(topLeft.X, ctx.ScreenHeight - topLeft.Y);
        var tint = TintSource?.CurrentTint(ctx.Interactable) ?? Color.White;
        foreach (var g in _layout.Glyphs)
        {
            var c = g.Color.HasValue ? g.Color.Value * tint : baseColor;
            // A tag's colour replaces the label's, so tint and group alpha are applied to it here;
            // baseColor has already been through FinalColor.
            if (g.Color.HasValue) c = c with { A = c.A * ctx.Alpha };
            if (c.A <= 0f) continue;
            list.AddGlyph(new GlyphInstance(g.Codepoint, origin + new Vector2(g.X, g.Y) * scale, g.Size * scale, c, g.Bold, g.Italic));
        }
        if (CaretIndex >= 0) EmitCaret(list, rect, origin, scale, baseColor);
    }

    // A blinking bar at the caret, for single-line fields (their text is shown without tags).
    private void EmitCaret(UiDrawList list, Rect rect, Vector2 origin, float scale, Color color)
    {
        // Half-second phases: shown from 0 to 0.5 s, hidden from 0.5 to 1 s. Unscaled time is
        // used, and without an App the bar stays on.
        if (App != null && ((int)(App.Time.UnscaledTime * 2f) & 1) == 1) return;
        var metrics = Metrics;
        float prefix = 0f, total = 0f;
        int i = 0;
        foreach (var rune in _text.EnumerateRunes())
        {
            float a = metrics.Advance(rune.Value, _fontSize);
            // Counts UTF-16 units, not runes: with a two-unit rune first, index 2 puts the caret
            // just after it.
            if (i < CaretIndex) prefix += a;
            total += a;
            i += rune.Utf16SequenceLength;
        }
        float lineHeight = metrics.LineHeight(_fontSize);
        // Reads the alignment's number as row * 3 + column, so 5 gives column 2, row 1: right
        // edge, middle. Reordering that enum would misplace the caret.
        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        float x = column switch { 0 => 0f, 1 => (rect.Width - total) * 0.5f, _ => rect.Width - total } + prefix;
        float y = row switch { 0 => 0f, 1 => (rect.Height - lineHeight) * 0.5f, _ => rect.Height - lineHeight };
        var p = origin + new Vector2(x, y) * scale;
        // At least one pixel wide: scale 0.5 gives 1, scale 2 gives 3. The alpha floor keeps the
        // bar visible on faint text.
        list.AddRect(new Rect(p.X, p.Y, MathF.Max(1f, scale * 1.5f), lineHeight * scale), color with { A = MathF.Max(color.A, 0.9f) });
    }
}
