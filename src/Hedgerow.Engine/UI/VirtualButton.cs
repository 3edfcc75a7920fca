using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// An on-screen button that holds a named button ("Jump", "Q", "G"...) while a finger or the mouse presses it,
/// exactly as the bound key would.
/// </summary>
public sealed class VirtualButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private int _pointerId = int.MinValue;

    public string ButtonName { get; set; } = "Jump";

    public bool IsHeld => _pointerId != int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld || GameObject.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        _pointerId = e.PointerId;
        Input.Input.Of(App)?.SetVirtualButton(ButtonName, true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointerId) Release();
    }

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (!IsHeld) return;
        _pointerId = int.MinValue;
        Input.Input.Of(App)?.SetVirtualButton(ButtonName, false);
    }
}
