using System.Numerics;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

public enum DrawCommandKind
{
    /// <summary>Vertices [First, First + Count) as triangles, textured or plain.</summary>
    Triangles,

    /// <summary>Glyphs [First, First + Count) from the font atlas.</summary>
    Glyphs,

    /// <summary>Clip what follows to <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,
    PopClip,
}

/// <summary>Screen position in pixels (top-left origin, y down), texture coordinate (top-left origin) and colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>One character to draw: its cell's top-left corner in pixels (y down), pixel size, colour and style.</summary>
public record struct GlyphInstance(int Codepoint, Vector2 Position, float Size, Color Color, bool Bold, bool Italic);

public record struct DrawCommand(DrawCommandKind Kind, Texture2D? Texture, int First, int Count, Rect Clip);

/// <summary>
/// What a UI frame draws, recorded without any graphics library: the backend plays it back in order. Coordinates
/// here are window pixels with the origin at the top-left, as window libraries use them. Reused frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> _vertices = new(1024);
    private readonly List<GlyphInstance> _glyphs = new(1024);
    private readonly List<DrawCommand> _commands = new(256);
    private readonly List<Rect> _clipStack = new(8);

    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);
    public ReadOnlySpan<GlyphInstance> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? CurrentClip => _clipStack.Count == 0 ? null : _clipStack[^1];

    public void Clear()
    {
        _vertices.Clear();
        _glyphs.Clear();
        _commands.Clear();
        _clipStack.Clear();
    }

    public void PushClip(Rect rect)
    {
        if (_clipStack.Count > 0) rect = rect.Intersect(_clipStack[^1]);
        _clipStack.Add(rect);
        _commands.Add(new DrawCommand(DrawCommandKind.PushClip, null, 0, 0, rect));
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0) return;
        _clipStack.RemoveAt(_clipStack.Count - 1);
        _commands.Add(new DrawCommand(DrawCommandKind.PopClip, null, 0, 0, _clipStack.Count > 0 ? _clipStack[^1] : default));
    }

    /// <summary>True when a screen box (y down) is wholly clipped away, so it need not be recorded.</summary>
    public bool IsClippedAway(Rect box) => _clipStack.Count > 0 && !_clipStack[^1].Overlaps(box);

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c, Texture2D? texture)
    {
        Reserve(DrawCommandKind.Triangles, texture, 3);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>A quad from four corners in order (any winding), as two triangles.</summary>
    public void AddQuad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d, Texture2D? texture)
    {
        Reserve(DrawCommandKind.Triangles, texture, 6);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(a);
        _vertices.Add(c);
        _vertices.Add(d);
    }

    /// <summary>An axis-aligned filled rectangle in window pixels.</summary>
    public void AddRect(Rect r, Color color)
    {
        var uv = Vector2.Zero;
        AddQuad(new UiVertex(new Vector2(r.XMin, r.YMin), uv, color), new UiVertex(new Vector2(r.XMax, r.YMin), uv, color),
            new UiVertex(new Vector2(r.XMax, r.YMax), uv, color), new UiVertex(new Vector2(r.XMin, r.YMax), uv, color), null);
    }

    /// <summary>An outline of the given thickness inside the rectangle.</summary>
    public void AddRectOutline(Rect r, Color color, float thickness = 1f)
    {
        AddRect(new Rect(r.X, r.Y, r.Width, thickness), color);
        AddRect(new Rect(r.X, r.YMax - thickness, r.Width, thickness), color);
        AddRect(new Rect(r.X, r.Y + thickness, thickness, r.Height - 2 * thickness), color);
        AddRect(new Rect(r.XMax - thickness, r.Y + thickness, thickness, r.Height - 2 * thickness), color);
    }

    public void AddGlyph(in GlyphInstance glyph)
    {
        Reserve(DrawCommandKind.Glyphs, null, 1);
        _glyphs.Add(glyph);
    }

    private void Reserve(DrawCommandKind kind, Texture2D? texture, int count)
    {
        int n = _commands.Count;
        if (n > 0)
        {
            var last = _commands[n - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture))
            {
                _commands[n - 1] = last with { Count = last.Count + count };
                return;
            }
        }
        int first = kind == DrawCommandKind.Glyphs ? _glyphs.Count : _vertices.Count;
        _commands.Add(new DrawCommand(kind, texture, first, count, CurrentClip ?? default));
    }
}
