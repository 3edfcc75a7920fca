using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>A texture shown as it is, through a window of texture coordinates (origin bottom-left, v up).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var color = FinalColor(Color, ctx);
        if (color.A <= 0f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        WindowCorners(ctx, c);
        if (list.IsClippedAway(Bounds(c))) return;
        new QuadMap(c, UvRect, color, Texture).Rect(list, 0, 0, 1, 1);
    }
}
