using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// A brass outline round the control the keyboard has selected, so a player steering with Tab and the arrows sees
/// where Enter will land; a tint alone is too faint on the dark buttons. The outline rides as the selected control's
/// last child, so it moves, scales and fades with it; it hides while the mouse is in charge.
/// </summary>
public sealed class FocusFrame : Component
{
    public const float Thickness = 3f, Gap = 3f;
    private static readonly Color FrameColor = new(0.98f, 0.82f, 0.40f, 1f);

    private RectTransform? _frame;
    private Transform? _home;

    /// <summary>Puts the outline's holder on <paramref name="canvas"/>; the outline stays hidden until a keyboard selection.</summary>
    public static FocusFrame Attach(Transform canvas)
    {
        var frame = canvas.GameObject.AddComponent<FocusFrame>();
        frame._home = canvas;
        return frame;
    }

    protected override void LateUpdate()
    {
        var events = EventSystem.Of(App);
        var target = events is { KeyboardMode: true } ? events.CurrentSelectedGameObject : null;
        if (target == null || !target.ActiveInHierarchy || target.GetComponent<RectTransform>() == null)
        {
            if (_frame is { IsDestroyed: false } && _frame.GameObject.ActiveSelf)
            {
                _frame.GameObject.SetActive(false);
                _frame.Transform.SetParent(_home, worldPositionStays: false);
            }
            return;
        }
        // The selected control may have been destroyed with the outline inside it (a list rebuilt): make another.
        if (_frame == null || _frame.IsDestroyed) _frame = Build(_home ?? Transform);
        if (_frame.Transform.Parent != target.Transform)
        {
            _frame.Transform.SetParent(target.Transform, worldPositionStays: false);
            _frame.Transform.LocalScale = Vector3.One;
            _frame.Transform.LocalRotation = Quaternion.Identity;
            _frame.Stretch(-Gap, -Gap, -Gap, -Gap);
        }
        var parent = target.Transform;
        if (parent.GetChild(parent.ChildCount - 1) != _frame.Transform) _frame.Transform.SetAsLastSibling();
        if (!_frame.GameObject.ActiveSelf) _frame.GameObject.SetActive(true);
    }

    private static RectTransform Build(Transform parent)
    {
        var holder = UiFactory.CreateRect("FocusFrame", parent, UiFactory.Center, Vector2.Zero, Vector2.Zero);
        holder.GameObject.SetActive(false);
        Bar(holder.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1));
        Bar(holder.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        Bar(holder.Transform, "Left", new Vector2(0, 0), new Vector2(0, 1));
        Bar(holder.Transform, "Right", new Vector2(1, 0), new Vector2(1, 1));
        return holder;
    }

    // A bar along one edge: stretched along it, Thickness across it, laid just inside the holder's edge.
    private static void Bar(Transform holder, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var bar = UiFactory.CreateImage(name, holder, UiFactory.Center, Vector2.Zero, Vector2.Zero, FrameColor);
        bar.RaycastTarget = false;
        bool horizontal = anchorMin.Y == anchorMax.Y;
        var pivot = new Vector2(horizontal ? 0.5f : anchorMin.X, horizontal ? anchorMin.Y : 0.5f);
        var size = horizontal ? new Vector2(0, Thickness) : new Vector2(Thickness, 0);
        bar.RectTransform.Set(anchorMin, anchorMax, pivot, Vector2.Zero, size);
    }
}
