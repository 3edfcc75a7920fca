using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>One pointer (the mouse, or a finger) as the event system tracks it. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; set; } = -1;
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object under the pointer this frame (topmost hit).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or that would be once the pointer moves far enough.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit of the latest ray cast.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    internal bool Pressed;
    internal GameObject? ClickTarget;
    internal readonly List<GameObject> Hovered = new(8);
}

/// <summary>A graphic the pointer ray hit; <see cref="Depth"/> grows toward the viewer (later drawn is on top).</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}
