using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>Colours a control's graphic takes in each state (multiplied with the graphic's own colour).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control the pointer and the keyboard can use: it is interactable only when it and every canvas group above it
/// say so, and it tints its target graphic by state (normal, highlighted under the pointer, pressed, selected by
/// keyboard, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private Graphic? _target;
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) { IsPointerInside = false; IsPointerDown = false; }
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows this control's state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target != null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            if (value != null) value.TintSource = this;
        }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsSelected { get; private set; }

    protected internal override void Awake()
    {
        if (_target == null) TargetGraphic = GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (IsSelected) EventSystem.Of(App)?.SetSelectedGameObject(null);
    }

    /// <summary>Usable now: enabled, active, interactable, and not in a group that forbids it.</summary>
    public bool IsInteractable() =>
        _interactable && IsActiveAndEnabled && CanvasGroup.Resolve(GameObject).Interactable;

    /// <summary>Makes this the selected control, as keyboard navigation would.</summary>
    public void Select() => EventSystem.Of(App)?.SetSelectedGameObject(GameObject, byKeyboard: true);

    internal Color CurrentTint(bool groupInteractable)
    {
        var c = Colors;
        Color tint;
        if (!_interactable || !groupInteractable) tint = c.Disabled;
        else if (IsPointerDown) tint = c.Pressed;
        else if (IsSelected && (EventSystem.Of(App)?.KeyboardMode ?? false)) tint = c.Selected;
        else if (IsPointerInside) tint = c.Highlighted;
        else tint = c.Normal;
        return c.ColorMultiplier == 1f ? tint : tint * c.ColorMultiplier;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnSelect() => IsSelected = true;
    public virtual void OnDeselect() => IsSelected = false;
}
