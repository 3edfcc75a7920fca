using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: any of the four.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally only partly filled (health bars, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise when set (as seen on screen).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var color = FinalColor(Color, ctx);
        if (color.A <= 0f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        WindowCorners(ctx, c);
        if (list.IsClippedAway(Bounds(c))) return;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var quad = new QuadMap(c, uv, color, Sprite?.Texture);
        if (Type == ImageType.Simple || _fillAmount >= 1f)
        {
            quad.Rect(list, 0, 0, 1, 1);
            return;
        }
        if (_fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right) quad.Rect(list, 1 - _fillAmount, 0, 1, 1);
                else quad.Rect(list, 0, 0, _fillAmount, 1);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top) quad.Rect(list, 0, 1 - _fillAmount, 1, 1);
                else quad.Rect(list, 0, 0, 1, _fillAmount);
                break;
            default:
                RadialFill.Emit(list, quad, _fillAmount, FillOrigin, FillClockwise);
                break;
        }
    }
}

/// <summary>
/// Maps points of a rectangle's unit square (s right, t up) to window pixels and texture coordinates, through its
/// four transformed corners.
/// </summary>
internal readonly struct QuadMap
{
    private readonly Vector2 _origin, _right, _up;
    private readonly Rect _uv;
    public readonly Color Color;
    public readonly Rendering.Texture2D? Texture;

    public QuadMap(ReadOnlySpan<Vector2> corners, Rect uv, Color color, Rendering.Texture2D? texture)
    {
        _origin = corners[0];
        _right = corners[3] - corners[0];
        _up = corners[1] - corners[0];
        _uv = uv;
        Color = color;
        Texture = texture;
    }

    public UiVertex At(float s, float t)
    {
        var p = _origin + _right * s + _up * t;
        // Texture coordinates arrive with v up; the window wants row 0 at the top.
        var uv = new Vector2(_uv.X + _uv.Width * s, 1f - (_uv.Y + _uv.Height * t));
        return new UiVertex(p, uv, Color);
    }

    public void Rect(UiDrawList list, float s0, float t0, float s1, float t1) =>
        list.AddQuad(At(s0, t0), At(s0, t1), At(s1, t1), At(s1, t0), Texture);
}

/// <summary>A radial 360° fill as a triangle fan from the centre, cut where the sweep crosses the rectangle's edge.</summary>
internal static class RadialFill
{
    public static void Emit(UiDrawList list, in QuadMap quad, float amount, FillOrigin origin, bool clockwise)
    {
        float start = origin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var center = quad.At(0.5f, 0.5f);
        float a0 = start;
        var p0 = Edge(quad, a0);
        // Break the sweep at each corner it passes (corners sit at 45° + k·90° in the unit square).
        while (true)
        {
            float next = clockwise ? PreviousCorner(a0) : NextCorner(a0);
            bool last = clockwise ? next <= end : next >= end;
            float a1 = last ? end : next;
            var p1 = Edge(quad, a1);
            list.AddTriangle(center, p0, p1, quad.Texture);
            if (last) break;
            a0 = a1;
            p0 = p1;
        }
    }

    private static float NextCorner(float angle) => MathF.Floor((angle - 45f) / 90f + 1f + 1e-4f) * 90f + 45f;
    private static float PreviousCorner(float angle) => MathF.Ceiling((angle - 45f) / 90f - 1f - 1e-4f) * 90f + 45f;

    private static UiVertex Edge(in QuadMap quad, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return quad.At(0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }
}
