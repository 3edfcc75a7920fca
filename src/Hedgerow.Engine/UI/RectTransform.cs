using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle.
/// <para>
/// Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the parent's rectangle) give the
/// reference point and the stretch; <see cref="Pivot"/> (fraction of this rectangle) is the point that sits at
/// <see cref="AnchoredPosition"/> from that reference; the size is the anchors' span of the parent plus
/// <see cref="SizeDelta"/>. The object's <see cref="Transform"/> stays the truth for position: its local position is
/// the pivot's offset from the parent's pivot, so code may move UI objects through either and both agree. Under a
/// canvas, world coordinates are screen pixels (bottom-left origin, y up).
/// </para>
/// <para>
/// When a parent's rectangle changes (a new screen size, new anchors or size), children keep their anchored
/// positions: <see cref="Relayout"/> moves them with their reference points.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The reference point the local position was last measured from, and under which parent.
    private bool _hasReference;
    private Transform? _referenceParent;
    private Vector2 _reference;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeKeepingAnchoredPosition(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeKeepingAnchoredPosition(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeKeepingAnchoredPosition(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            var anchored = AnchoredPosition;
            _sizeDelta = value;
            AnchoredPosition = anchored;
            RelayoutChildren();
        }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - CurrentReference();
        }
        set
        {
            var r = CurrentReference();
            var p = Transform.LocalPosition;
            var target = new Vector3(r.X + value.X, r.Y + value.Y, p.Z);
            if (target != p) Transform.LocalPosition = target;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        var anchored = offsetMin + size * _pivot;
        _sizeDelta = size;
        AnchoredPosition = anchored;
        RelayoutChildren();
    }

    /// <summary>Stretches to fill the parent, with optional margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _hasReference = false;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Sets anchors, pivot, position and size at once (each as the parent's fractions or units).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _hasReference = false;
        AnchoredPosition = anchoredPosition;
        RelayoutChildren();
    }

    /// <summary>The current width and height, in this object's local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local space, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>
    /// World positions of the four corners: bottom-left, top-left, top-right, bottom-right. Under a screen-space
    /// canvas these are screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The screen-pixel box around the rectangle (exact when nothing above it is rotated).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a screen point lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var world = Transform.Position;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, world.Z));
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A screen point in this rectangle's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Moves this rectangle with its reference point when the parent's rectangle changed, so its anchored position
    /// holds, then does the same for every descendant.
    /// </summary>
    public void Relayout()
    {
        var parent = Transform.Parent;
        if (!_hasReference || parent != _referenceParent)
        {
            Adopt(parent);
        }
        else
        {
            var fresh = ComputeReference();
            if (fresh != _reference)
            {
                var shift = fresh - _reference;
                _reference = fresh;
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
            }
        }
        RelayoutChildren();
    }

    internal void RelayoutChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            RelayoutBranch(t.GetChild(i));
    }

    private static void RelayoutBranch(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Relayout();
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) RelayoutBranch(t.GetChild(i));
    }

    private void ChangeKeepingAnchoredPosition(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var anchored = AnchoredPosition;
        field = value;
        _hasReference = false;
        AnchoredPosition = anchored;
        RelayoutChildren();
    }

    private Vector2 CurrentReference()
    {
        var parent = Transform.Parent;
        if (!_hasReference || parent != _referenceParent) Adopt(parent);
        return _reference;
    }

    private void Adopt(Transform? parent)
    {
        _referenceParent = parent;
        _reference = ComputeReference();
        _hasReference = true;
    }

    private Vector2 ComputeReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var parentSize = parent.Size;
        var parentMin = -parent._pivot * parentSize;
        var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + parentSize * anchorPoint;
    }
}
