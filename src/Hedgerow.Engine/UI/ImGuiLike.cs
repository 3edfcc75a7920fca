using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>Colours and sizes of the immediate-mode overlay.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 14f;
    public float Padding { get; set; } = 6f;
    public float Spacing { get; set; } = 4f;
    public float TitleHeight { get; set; } = 22f;
    public Color Text { get; set; } = Color.White;
    public Color WindowBackground { get; set; } = new(0.08f, 0.08f, 0.1f, 0.85f);
    public Color TitleBackground { get; set; } = new(0.2f, 0.22f, 0.3f, 0.95f);
    public Color Box { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Color Control { get; set; } = new(0.28f, 0.3f, 0.36f, 1f);
    public Color ControlHover { get; set; } = new(0.36f, 0.4f, 0.5f, 1f);
    public Color ControlActive { get; set; } = new(0.2f, 0.45f, 0.8f, 1f);
    public Color Accent { get; set; } = new(0.35f, 0.65f, 1f, 1f);
}

/// <summary>
/// An immediate-mode overlay for tools: the log console and tuning panels. Code describes the controls each frame
/// (<see cref="Label(Rect,string,Color?,bool)"/>, <see cref="Button(Rect,string)"/>, <see cref="Slider(Rect,float,float,float)"/>,
/// <see cref="Toggle(Rect,bool,string)"/>, windows and scroll areas) and gets back clicks and new values at once; what
/// it describes is recorded into <see cref="DrawList"/> for the backend to draw above the canvases.
/// <para>
/// Coordinates are window pixels from the top-left, y down, as overlay code usually writes them. Inside a window or a
/// scroll area the overloads without a rectangle stack controls top to bottom. Controls are told apart by the order
/// they are described in, so keep that order stable from frame to frame.
/// </para>
/// </summary>
public sealed class ImGuiLike
{
    private readonly RichText _rich = new();
    private readonly TextLayout _layout = new();
    private readonly List<Frame> _frames = new(4);
    private readonly List<Rect> _windows = new(4);
    private readonly List<Rect> _lastWindows = new(4);
    private readonly Dictionary<int, (float Content, float MaxScroll)> _scrollAreas = new();
    private readonly List<OverlayGui> _overlays = new();

    private Vector2 _pointer;
    private bool _pointerDown, _pointerHeld, _pointerUp;
    private float _wheel;
    private int _nextId;
    private int _activeId = -1;
    private Vector2 _dragOffset;
    private float _screenHeight;

    private struct Frame
    {
        public Rect Area;
        public float CursorY;
        public float ScrollTop;
        public int ScrollId;
        public bool IsScroll;
    }

    public UiDrawList DrawList { get; } = new();
    public GuiStyle Style { get; } = new();
    public IFontMetrics Metrics { get; set; } = MonospaceFontMetrics.Instance;

    /// <summary>The overlay of an application (created on first use).</summary>
    public static ImGuiLike For(Application app) => app.Services.GetOrCreate(() => new ImGuiLike());

    /// <summary>True when the pointer (window pixels, y down) was over an overlay window last frame.</summary>
    public bool IsOverWindow(Vector2 windowPoint)
    {
        foreach (var r in _lastWindows)
            if (r.Contains(windowPoint)) return true;
        return false;
    }

    /// <summary>True while an overlay control holds the pointer (a slider being dragged).</summary>
    public bool HasActiveControl => _activeId >= 0;

    internal void Register(OverlayGui g)
    {
        if (!_overlays.Contains(g)) _overlays.Add(g);
    }

    internal void Unregister(OverlayGui g) => _overlays.Remove(g);

    // ================= the frame =================

    /// <summary>Starts a frame with the pointer in window pixels (y down).</summary>
    public void BeginFrame(Vector2 pointer, bool down, bool held, bool up, float wheel, float screenHeight)
    {
        DrawList.Clear();
        _frames.Clear();
        _windows.Clear();
        _pointer = pointer;
        _pointerDown = down;
        _pointerHeld = held;
        _pointerUp = up;
        _wheel = wheel;
        _nextId = 0;
        _screenHeight = screenHeight;
    }

    public void EndFrame()
    {
        // A release was seen by the control that held the pointer this frame; nothing holds it any more.
        if (!_pointerHeld) _activeId = -1;
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
    }

    /// <summary>Runs every enabled overlay component of the application.</summary>
    internal void RunOverlays(Application app)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            if (o.IsDestroyed || !o.IsActiveAndEnabled) continue;
            try { o.OnGui(this); }
            catch (Exception e) { app.Log.Exception(e, o.GetType().Name + ".OnGui"); }
            while (_frames.Count > 0) End();
        }
    }

    private int NextId() => _nextId++;

    private bool Hover(Rect r) => r.Contains(_pointer) && (DrawList.CurrentClip is not { } clip || clip.Contains(_pointer));

    // ================= controls with explicit rectangles =================

    public void Box(Rect r, Color? color = null) => DrawList.AddRect(r, color ?? Style.Box);

    /// <summary>Text in a rectangle, wrapped to its width; rich-text tags apply unless turned off.</summary>
    public float Label(Rect r, string text, Color? color = null, bool richText = true, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        _rich.Set(text, richText);
        _layout.Run(_rich, Style.FontSize, new Rect(0, 0, r.Width, MathF.Max(r.Height, 0)), anchor, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, 1f, Metrics);
        if (!DrawList.IsClippedAway(new Rect(r.X, r.Y, r.Width, MathF.Max(r.Height, _layout.Height))))
        {
            var baseColor = color ?? Style.Text;
            foreach (var g in _layout.Glyphs)
                DrawList.AddGlyph(new GlyphInstance(g.Codepoint, new Vector2(r.X + g.X, r.Y + g.Y), g.Size, g.Color ?? baseColor, g.Bold, g.Italic));
        }
        return _layout.Height;
    }

    public bool Button(Rect r, string text)
    {
        int id = NextId();
        bool hover = Hover(r);
        if (hover && _pointerDown) _activeId = id;
        bool active = _activeId == id;
        bool clicked = active && _pointerUp && hover;
        DrawList.AddRect(r, active && hover ? Style.ControlActive : hover ? Style.ControlHover : Style.Control);
        Label(r, text, null, true, TextAnchor.MiddleCenter);
        return clicked;
    }

    /// <summary>A horizontal slider; returns the new value.</summary>
    public float Slider(Rect r, float value, float min, float max)
    {
        int id = NextId();
        bool hover = Hover(r);
        if (hover && _pointerDown) _activeId = id;
        if (_activeId == id && _pointerHeld && r.Width > 0)
        {
            float t = Mathf.Clamp01((_pointer.X - r.X) / r.Width);
            value = Mathf.LerpUnclamped(min, max, t);
        }
        float n = max == min ? 0f : Mathf.Clamp01((value - min) / (max - min));
        float trackY = r.Y + r.Height * 0.5f - 2f;
        DrawList.AddRect(new Rect(r.X, trackY, r.Width, 4f), Style.Control);
        DrawList.AddRect(new Rect(r.X, trackY, r.Width * n, 4f), Style.Accent);
        float knob = MathF.Min(12f, r.Height);
        DrawList.AddRect(new Rect(r.X + r.Width * n - knob * 0.5f, r.Y + (r.Height - knob) * 0.5f, knob, knob),
            _activeId == id ? Style.ControlActive : hover ? Style.ControlHover : Style.Text);
        return value;
    }

    /// <summary>A check box with a caption; returns the new state.</summary>
    public bool Toggle(Rect r, bool value, string text)
    {
        int id = NextId();
        bool hover = Hover(r);
        if (hover && _pointerDown) _activeId = id;
        if (_activeId == id && _pointerUp && hover) value = !value;
        float box = MathF.Min(r.Height, 16f);
        var boxRect = new Rect(r.X, r.Y + (r.Height - box) * 0.5f, box, box);
        DrawList.AddRect(boxRect, hover ? Style.ControlHover : Style.Control);
        if (value) DrawList.AddRect(boxRect.Inset(3f), Style.Accent);
        Label(new Rect(r.X + box + Style.Spacing, r.Y, MathF.Max(0, r.Width - box - Style.Spacing), r.Height), text, null, true,
            TextAnchor.MiddleLeft);
        return value;
    }

    // ================= windows and scroll areas =================

    /// <summary>A window with a title bar that can be dragged; controls without rectangles stack inside it.</summary>
    public void BeginWindow(ref Rect rect, string title)
    {
        int id = NextId();
        var bar = new Rect(rect.X, rect.Y, rect.Width, Style.TitleHeight);
        if (Hover(bar) && _pointerDown)
        {
            _activeId = id;
            _dragOffset = _pointer - rect.Min;
        }
        if (_activeId == id && _pointerHeld)
        {
            var p = _pointer - _dragOffset;
            rect = rect with { X = p.X, Y = Math.Clamp(p.Y, 0, MathF.Max(0, _screenHeight - Style.TitleHeight)) };
            bar = new Rect(rect.X, rect.Y, rect.Width, Style.TitleHeight);
        }
        _windows.Add(rect);
        DrawList.AddRect(rect, Style.WindowBackground);
        DrawList.AddRect(bar, Style.TitleBackground);
        Label(new Rect(bar.X + Style.Padding, bar.Y, bar.Width - 2 * Style.Padding, bar.Height), title, null, true, TextAnchor.MiddleLeft);
        var inner = new Rect(rect.X + Style.Padding, rect.Y + Style.TitleHeight + Style.Padding,
            MathF.Max(0, rect.Width - 2 * Style.Padding), MathF.Max(0, rect.Height - Style.TitleHeight - 2 * Style.Padding));
        DrawList.PushClip(inner);
        _frames.Add(new Frame { Area = inner, CursorY = inner.Y, IsScroll = false, ScrollId = -1 });
    }

    public void EndWindow() => End();

    /// <summary>
    /// A clipped area whose content scrolls with the wheel (and a bar on the right). <paramref name="scroll"/> is the
    /// distance scrolled; pass <paramref name="stickToBottom"/> to follow new lines as a console does.
    /// </summary>
    public void BeginScrollArea(Rect rect, ref float scroll, bool stickToBottom = false)
    {
        int id = NextId();
        _scrollAreas.TryGetValue(id, out var known);
        float content = known.Content;
        float maxScroll = MathF.Max(0, content - rect.Height);
        // At the bottom as of last frame: new lines keep it there.
        bool atBottom = scroll >= known.MaxScroll - 1f;
        if (Hover(rect) && _wheel != 0f) scroll -= _wheel * Style.FontSize * 3f;
        else if (stickToBottom && atBottom) scroll = maxScroll;
        scroll = Math.Clamp(scroll, 0, maxScroll);
        DrawList.AddRect(rect, Style.Box);
        if (content > rect.Height && rect.Height > 0)
        {
            float barH = MathF.Max(12f, rect.Height * rect.Height / content);
            float barY = rect.Y + (rect.Height - barH) * (maxScroll <= 0 ? 0 : scroll / maxScroll);
            DrawList.AddRect(new Rect(rect.XMax - 4f, barY, 4f, barH), Style.ControlHover);
        }
        var inner = new Rect(rect.X + 2f, rect.Y, MathF.Max(0, rect.Width - 8f), rect.Height);
        DrawList.PushClip(rect);
        _frames.Add(new Frame { Area = inner, CursorY = inner.Y - scroll, ScrollTop = inner.Y - scroll, IsScroll = true, ScrollId = id });
    }

    public void EndScrollArea() => End();

    private void End()
    {
        if (_frames.Count == 0) return;
        var f = _frames[^1];
        _frames.RemoveAt(_frames.Count - 1);
        if (f.IsScroll)
        {
            _scrollAreas.TryGetValue(f.ScrollId, out var known);
            float content = f.CursorY - f.ScrollTop;
            _scrollAreas[f.ScrollId] = (content, MathF.Max(0, known.Content - f.Area.Height));
        }
        DrawList.PopClip();
        if (_frames.Count > 0)
        {
            // A nested area takes its own height in its parent's stack.
            var parent = _frames[^1];
            parent.CursorY = MathF.Max(parent.CursorY, f.IsScroll ? f.Area.YMax : f.CursorY) + Style.Spacing;
            _frames[^1] = parent;
        }
    }

    // ================= stacked controls =================

    /// <summary>The next row of the current window or scroll area, <paramref name="height"/> tall.</summary>
    public Rect NextRow(float height)
    {
        if (_frames.Count == 0) return new Rect(0, 0, 0, height);
        var f = _frames[^1];
        var r = new Rect(f.Area.X, f.CursorY, f.Area.Width, height);
        f.CursorY += height + Style.Spacing;
        _frames[^1] = f;
        return r;
    }

    private float RowHeight => Style.FontSize * 1.2f + 6f;

    public void Label(string text, Color? color = null, bool richText = true)
    {
        var area = _frames.Count > 0 ? _frames[^1].Area : new Rect(0, 0, 10000, 0);
        var f = _frames.Count > 0 ? _frames[^1] : default;
        float h = Label(new Rect(area.X, f.CursorY, area.Width, 0), text, color, richText);
        NextRow(MathF.Max(h, 0));
    }

    public bool Button(string text) => Button(NextRow(RowHeight), text);

    public bool Toggle(bool value, string text) => Toggle(NextRow(RowHeight), value, text);

    /// <summary>A captioned slider showing its value; returns the new value.</summary>
    public float Slider(string caption, float value, float min, float max)
    {
        var row = NextRow(RowHeight);
        float captionWidth = row.Width * 0.4f;
        Label(new Rect(row.X, row.Y, captionWidth, row.Height), caption, null, true, TextAnchor.MiddleLeft);
        return Slider(new Rect(row.X + captionWidth, row.Y, row.Width - captionWidth, row.Height), value, min, max);
    }
}

/// <summary>A component that draws on the immediate-mode overlay every frame, after the game's late updates.</summary>
public abstract class OverlayGui : Component
{
    protected internal override void OnEnable() => ImGuiLike.For(App).Register(this);
    protected internal override void OnDisable() => ImGuiLike.For(App).Unregister(this);

    /// <summary>Describe the overlay's controls for this frame.</summary>
    public abstract void OnGui(ImGuiLike gui);
}
