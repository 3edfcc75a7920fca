using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom (each keeps its own height, and is stretched across the width) and
/// makes this rectangle as tall as the stack, so a list's content holder grows with its entries inside a
/// <see cref="ScrollRect"/>. Runs after the frame's updates, so entries added this frame are placed before drawing.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; } = 2f;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }

    /// <summary>Set this rectangle's height to fit the stack.</summary>
    public bool FitHeight { get; set; } = true;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null) return;
        float y = PaddingTop;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            float h = rt.Size.Y;
            var anchorMin = new Vector2(0, 1);
            var anchorMax = new Vector2(1, 1);
            if (rt.AnchorMin != anchorMin || rt.AnchorMax != anchorMax || rt.Pivot != new Vector2(0.5f, 1))
                rt.Set(anchorMin, anchorMax, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-(PaddingLeft + PaddingRight), h));
            var target = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
            if (rt.AnchoredPosition != target) rt.AnchoredPosition = target;
            if (rt.SizeDelta.X != -(PaddingLeft + PaddingRight)) rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            y += h + Spacing;
        }
        if (t.ChildCount > 0 && y > PaddingTop) y -= Spacing;
        y += PaddingBottom;
        if (FitHeight)
        {
            float extra = self.Size.Y - self.SizeDelta.Y;
            float wanted = y - extra;
            if (self.SizeDelta.Y != wanted) self.SizeDelta = new Vector2(self.SizeDelta.X, wanted);
        }
    }
}
