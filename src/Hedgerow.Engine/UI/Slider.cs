/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Pointer presses, drags and arrow moves are turned into a raw value and assigned to Value, which
 * goes through Set. Set cleans the value, stores it, moves the visuals and then tells listeners if
 * it changed. Changes to the range or to whole steps take the same path with the current value.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by pressing or dragging along the
/// slider, or with the arrow keys when selected. With <see cref="WholeNumbers"/> the value moves in whole steps.
/// The fill rectangle grows to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IImmediateDragHandler, IMoveHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning a part does not place it; its anchors are written by the next value or range
    /// assignment, or by Awake.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        // The current value is cleaned against the new range, so this can raise OnValueChanged:
        // with value 0.2, a minimum of 0.5 moves it to 0.5.
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction to compute, so it counts as 0.
        get => _min == _max ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clean(float v)
    {
        if (float.IsNaN(v)) v = _min;
        // The bounds are sorted first because Math.Clamp throws when its minimum exceeds its
        // maximum, and MinValue may be set above MaxValue.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Rounding can step outside a fractional bound: in 0.5..2.5, 2.5 rounds to 3 and is
        // brought back to 2.
        return Math.Clamp(v, _whole ? MathF.Ceiling(lo) : lo, _whole ? MathF.Floor(hi) : hi);
    }

    private void Set(float value, bool notify)
    {
        float v = Clean(value);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since the range may have moved under it, and before
        // the event so that listeners find the parts in place.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far end: at n = 0.3, right to left, it spans 0.7 to
            // 1.
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors get the same coordinate along the axis, which pins the handle to one
            // point there while it spans the other axis.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>The area the value runs along: the handle's or the fill's parent, else the slider itself.</summary>
    private RectTransform TrackRect =>
        HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GameObject.GetComponent<RectTransform>()!;

    private void SetFromPointer(Vector2 screen)
    {
        var track = TrackRect;
        var local = track.ScreenToLocal(screen);
        var r = track.Rect;
        float t = Horizontal ? Mathf.InverseLerp(r.XMin, r.XMax, local.X) : Mathf.InverseLerp(r.YMin, r.YMax, local.Y);
        if (Reversed) t = 1f - t;
        // For 10..20 running right to left, a press a quarter of the way from the left gives t =
        // 0.75 and so 17.5. The Value setter then clamps and rounds.
        Value = Mathf.LerpUnclamped(_min, _max, t);
    }

    public bool OnMove(MoveDirection direction)
    {
        bool along = Horizontal ? direction is MoveDirection.Left or MoveDirection.Right : direction is MoveDirection.Up or MoveDirection.Down;
        if (!along || !IsInteractable()) return false;
        // A step past the end is clamped by the setter: 0.95 + 0.1 in 0..1 becomes 1.
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        bool increase = direction is MoveDirection.Right or MoveDirection.Up;
        // When reversed, Left and Down raise the value, so the handle still moves the way the key
        // points.
        if (Reversed) increase = !increase;
        Value = _value + (increase ? step : -step);
        return true;
    }
}
