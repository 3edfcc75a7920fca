using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// An on-screen stick: press inside it and drag; the offset from its centre, as a fraction of <see cref="Radius"/>
/// and limited to the unit circle, feeds the named axes (by default "Horizontal" and "Vertical"), the same names the
/// keyboard feeds. The handle follows the finger. Letting go, or the stick being hidden, returns the axes to rest.
/// Each stick follows the one finger (or the mouse) that pressed it, so it works while other fingers fire and look.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IPointerUpHandler, IImmediateDragHandler
{
    private int _pointerId = int.MinValue;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Canvas units from the centre to full deflection; 0 takes half the smaller side of the rectangle.</summary>
    public float Radius { get; set; }

    /// <summary>Deflections below this fraction read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public RectTransform? Handle { get; set; }

    public Vector2 Value { get; private set; }

    public bool IsHeld => _pointerId != int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        _pointerId = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == _pointerId) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointerId) Release();
    }

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 screen)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        var offset = local - r.Center;
        float radius = Radius > 0 ? Radius : MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0) return;
        var v = offset / radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        Publish(v);
        if (Handle != null) Handle.AnchoredPosition = v * radius;
    }

    private void Release()
    {
        _pointerId = int.MinValue;
        Publish(Vector2.Zero);
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    private void Publish(Vector2 v)
    {
        Value = v;
        var input = Input.Input.Of(App);
        if (input == null) return;
        input.SetVirtualAxis(HorizontalAxis, v.X);
        input.SetVirtualAxis(VerticalAxis, v.Y);
    }
}
