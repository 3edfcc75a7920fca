using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// A scrolling list: <see cref="Content"/> moves inside <see cref="Viewport"/> (give the viewport a
/// <see cref="RectMask"/> to clip) when dragged with the pointer or a finger, or scrolled with the wheel, and is
/// kept from leaving the viewport. A drag that starts on an entry's button scrolls and does not press it.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    // Screen pixels per unit of the content's anchored position.
    private float ContentScale => Content?.Transform.Parent?.LossyScale.X ?? Transform.LossyScale.X;

    private RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>()!;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null) return;
        float scale = ContentScale;
        if (scale == 0) return;
        Move(e.Delta / scale);
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e) => Move(new Vector2(-e.ScrollDelta.X, -e.ScrollDelta.Y) * ScrollSensitivity);

    /// <summary>Vertical position: 1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (min, max) = Range(1);
            return max <= min ? 1f : 1f - (Content!.AnchoredPosition.Y - min) / (max - min);
        }
        set
        {
            if (Content == null) return;
            var (min, max) = Range(1);
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, min + (1f - Math.Clamp(value, 0f, 1f)) * (max - min));
        }
    }

    private void Move(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var p = Content.AnchoredPosition + delta;
        var (minX, maxX) = Range(0);
        var (minY, maxY) = Range(1);
        p.X = Math.Clamp(p.X, minX, maxX);
        p.Y = Math.Clamp(p.Y, minY, maxY);
        Content.AnchoredPosition = p;
    }

    /// <summary>
    /// The content's anchored positions that keep it covering the viewport on one axis: measured by how far its
    /// edges may move past the viewport's, from its current placement.
    /// </summary>
    private (float Min, float Max) Range(int axis)
    {
        if (Content == null) return (0, 0);
        var view = ViewRect.GetScreenRect();
        var content = Content.GetScreenRect();
        float scale = ContentScale == 0 ? 1 : ContentScale;
        float current = axis == 0 ? Content.AnchoredPosition.X : Content.AnchoredPosition.Y;
        float viewMin = axis == 0 ? view.XMin : view.YMin, viewMax = axis == 0 ? view.XMax : view.YMax;
        float cMin = axis == 0 ? content.XMin : content.YMin, cMax = axis == 0 ? content.XMax : content.YMax;
        float overflow = (cMax - cMin) - (viewMax - viewMin);
        if (overflow <= 0)
        {
            // Shorter than the view: pinned to the top (vertical) or left (horizontal).
            float pinned = axis == 0 ? current + (viewMin - cMin) / scale : current + (viewMax - cMax) / scale;
            return (pinned, pinned);
        }
        // Top edge may not go below the view's top; bottom edge may not rise above the view's bottom.
        float lo = current + (viewMax - cMax) / scale;
        float hi = current + (viewMin - cMin) / scale;
        return (MathF.Min(lo, hi), MathF.Max(lo, hi));
    }
}
