using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>
/// What a graphic needs to know while it records itself: window height (for the y flip), opacity from above, and how
/// its canvas's coordinates reach the screen.
/// </summary>
public readonly record struct UiEmitContext(float ScreenHeight, float Alpha, bool Interactable, UiProjection Projection = default);

/// <summary>
/// Something on a canvas that draws and can be hit by the pointer. Its colour is multiplied by the tint of the
/// control that owns it (a button's pressed colour) and by the opacity of the canvas groups above it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer ray cast can hit it. Turn it off on labels so they do not block their control.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The control whose state tints this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    public RectTransform RectTransform =>
        _rect is { IsDestroyed: false } ? _rect : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Colour with the owner's tint and the groups' opacity applied.</summary>
    protected Color FinalColor(Color baseColor, in UiEmitContext ctx)
    {
        var c = baseColor;
        if (TintSource != null) c *= TintSource.CurrentTint(ctx.Interactable);
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Records what this graphic draws.</summary>
    internal abstract void Emit(UiDrawList list, in UiEmitContext ctx);

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>
    /// The four corners in window pixels (y down), through the canvas's projection: bottom-left, top-left, top-right,
    /// bottom-right.
    /// </summary>
    protected void WindowCorners(in UiEmitContext ctx, Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(w);
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = ctx.Projection.Map(w[i]);
            corners[i] = new Vector2(p.X, ctx.ScreenHeight - p.Y);
        }
    }

    protected static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
