namespace Hedgerow.Engine.UI;

// Components implement these to hear about the pointer and the keyboard. The event system delivers each event to the
// first component on the hit object or its ancestors that implements the interface.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A drag handler that wants every movement from the press on, without the drag threshold (sliders, sticks).</summary>
public interface IImmediateDragHandler : IDragHandler { }

/// <summary>Enter or Space on the selected control.</summary>
public interface ISubmitHandler { void OnSubmit(); }

public enum MoveDirection { Left, Right, Up, Down }

/// <summary>An arrow key on the selected control. Return true to keep the key (a slider stepping) instead of moving selection.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
