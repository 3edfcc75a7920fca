using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the UI. Every frame, before the game's updates run: the mouse and each
/// finger are ray cast into the canvases; the topmost graphic under them hears enter/exit, down/up, click, drag and
/// scroll (delivered to the first handler on it or its ancestors). The keyboard reaches every control: Tab and
/// Shift+Tab step through them in drawing order, arrows move to the nearest in that direction (or step a selected
/// slider), Enter or Space presses the selected one, and a focused input field takes the typing.
/// <para>
/// A press that the UI takes is kept from the game's mouse-bound named buttons, and with the cursor captured for
/// looking the mouse does not reach the UI at all. Keyboard selection is only shown and used after a navigation key
/// (so Space after clicking a button jumps rather than clicking it again).
/// </para>
/// Add one to an object of each application that shows UI (it needs the application's <see cref="InputSystem"/>).
/// </summary>
public sealed class EventSystem : Component, IInputFrameProcessor
{
    private const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _finishedPointers = new(4);
    private readonly List<RaycastResult> _hits = new(16);
    private readonly List<GameObject> _chainScratch = new(16);
    private readonly List<Selectable> _selectables = new(64);
    private GameObject? _selected;
    private InputSystem? _system;

    /// <summary>The event system of an application, if it has one.</summary>
    public static EventSystem? Of(Application app) => app.Services.Get<EventSystem>();

    /// <summary>Pixels a pointer must move while pressed before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Lets Tab, arrows, Enter and Space drive the UI.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>The selection was last made or moved with the keyboard, so it shows and answers to Enter.</summary>
    public bool KeyboardMode { get; private set; }

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True when the mouse is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerEnter is { IsDestroyed: false };

    protected internal override void OnEnable()
    {
        App.Services.Set(this);
        _system = App.GetSystem<InputSystem>();
        if (_system == null) App.Log.Warning("[EventSystem] No input system in this application: the UI will not respond to input.");
        _system?.AddProcessor(this);
    }

    protected internal override void OnDisable()
    {
        _system?.RemoveProcessor(this);
        App.Services.Clear(this);
    }

    /// <summary>Every graphic under a screen point, topmost first, across all canvases.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) =>
        UiTreeWalker.RaycastAll(App, eventData.Position, results);

    /// <summary>The topmost graphic's object under a screen point, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPoint)
    {
        _hits.Clear();
        UiTreeWalker.RaycastAll(App, screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0].GameObject : null;
    }

    // ================= selection =================

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, byKeyboard: false);

    public void SetSelectedGameObject(GameObject? go, bool byKeyboard)
    {
        if (byKeyboard) KeyboardMode = true;
        var current = CurrentSelectedGameObject;
        if (current == go) return;
        _selected = go;
        if (current != null)
            foreach (var h in Handlers<IDeselectHandler>(current)) h.OnDeselect();
        if (go != null && _selected == go)
            foreach (var h in Handlers<ISelectHandler>(go)) h.OnSelect();
    }

    /// <summary>Drops the selection without notifying the field, which is ending its own edit.</summary>
    internal void ClearSelectionSilently(InputField field)
    {
        if (_selected == field.GameObject)
        {
            _selected = null;
            field.OnDeselectQuietly();
        }
    }

    private static IEnumerable<T> Handlers<T>(GameObject go) where T : class
    {
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
            if (go.GetComponentAt(i) is T t && !go.GetComponentAt(i).IsDestroyed) yield return t;
    }

    // ================= the frame =================

    public void ProcessInputFrame(Input.Input input)
    {
        if (!IsActiveAndEnabled) return;
        ApplyScreen(input);
        var selected = CurrentSelectedGameObject;
        if (selected != null && !selected.ActiveInHierarchy) SetSelectedGameObject(null);

        ProcessMouse(input);
        ProcessTouches(input);
        ProcessKeyboard(input);
        input.IsTextFieldFocused = CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true };
    }

    private void ApplyScreen(Input.Input input)
    {
        var canvases = CanvasRegistry.For(App).InDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].IsDestroyed) canvases[i].ApplyScreen(input.ScreenWidth, input.ScreenHeight);
    }

    private void ProcessMouse(Input.Input input)
    {
        var p = Pointer(MousePointerId);
        if (input.CursorCaptured)
        {
            // Looking with the mouse: let go of anything it held, and hover nothing.
            if (p.Pressed) Release(p, allowClick: false);
            UpdateHover(p, null);
            return;
        }
        var pos = input.MousePosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = input.MouseScrollDelta;
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        bool held = input.GetMouseButton(0);
        // The overlay's windows sit above every canvas: a press there is theirs.
        var overlay = App.Services.Get<ImGuiLike>();
        if (overlay != null && !p.Pressed && (overlay.HasActiveControl ||
                                              overlay.IsOverWindow(new Vector2(pos.X, input.ScreenHeight - pos.Y))))
        {
            UpdateHover(p, null);
            if (down) input.MarkMouseButtonUsedByUi(MouseButton.Left);
            return;
        }
        Step(p, down, up, held);
        if (down && p.PointerEnter != null) input.MarkMouseButtonUsedByUi(MouseButton.Left);
        if (input.GetMouseButtonDown(1) && p.PointerEnter != null) input.MarkMouseButtonUsedByUi(MouseButton.Right);
    }

    private void ProcessTouches(Input.Input input)
    {
        _finishedPointers.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = Pointer(t.FingerId);
            p.Delta = t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - p.Position;
            p.Position = t.Position;
            p.ScrollDelta = Vector2.Zero;
            bool began = t.Phase == TouchPhase.Began;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Step(p, began, ended, !ended);
            if (ended)
            {
                UpdateHover(p, null);
                _finishedPointers.Add(t.FingerId);
            }
        }
        foreach (var id in _finishedPointers) _pointers.Remove(id);
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void Step(PointerEventData p, bool down, bool up, bool held)
    {
        _hits.Clear();
        UiTreeWalker.RaycastAll(App, p.Position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.PointerCurrentRaycast = hit;
        UpdateHover(p, hit.GameObject);

        if (down) Press(p, hit.GameObject);
        if (p.Pressed && held && !up) Drag(p);
        if (up && p.Pressed) Release(p, allowClick: true);

        if (p.ScrollDelta != Vector2.Zero && hit.GameObject != null)
            Find<IScrollHandler>(hit.GameObject)?.OnScroll(p);
    }

    private void Press(PointerEventData p, GameObject? target)
    {
        p.Pressed = true;
        p.PressPosition = p.Position;
        p.Dragging = false;
        p.EligibleForClick = true;

        var selectable = target == null ? null : FindComponent<Selectable>(target);
        if (selectable == null || !selectable.IsInteractable())
        {
            SetSelectedGameObject(null);
        }
        else
        {
            if (CurrentSelectedGameObject != selectable.GameObject) KeyboardMode = false;
            SetSelectedGameObject(selectable.GameObject);
        }

        if (target == null)
        {
            p.PointerPress = p.ClickTarget = p.PointerDrag = null;
            return;
        }
        var downHandler = FindOwner<IPointerDownHandler>(target);
        var clickOwner = FindOwner<IPointerClickHandler>(target);
        p.ClickTarget = clickOwner;
        p.PointerPress = downHandler ?? clickOwner;
        p.PointerDrag = FindOwner<IDragHandler>(target);
        if (downHandler != null) Find<IPointerDownHandler>(downHandler)!.OnPointerDown(p);
    }

    private void Drag(PointerEventData p)
    {
        var dragObject = p.PointerDrag;
        if (dragObject == null || dragObject.IsDestroyed) return;
        var handler = Find<IDragHandler>(dragObject);
        if (handler == null) return;
        if (!p.Dragging)
        {
            bool immediate = handler is IImmediateDragHandler;
            if (!immediate && Vector2.Distance(p.Position, p.PressPosition) < DragThreshold) return;
            p.Dragging = true;
            Find<IBeginDragHandler>(dragObject)?.OnBeginDrag(p);
            if (!immediate && p.PointerPress != null && p.PointerPress != dragObject)
            {
                // The drag belongs to a container (a scroll area): the pressed control lets go and will not click.
                Find<IPointerUpHandler>(p.PointerPress)?.OnPointerUp(p);
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
            if (!immediate) p.EligibleForClick = p.PointerPress == dragObject && p.EligibleForClick;
        }
        if (p.Delta != Vector2.Zero || handler is IImmediateDragHandler) handler.OnDrag(p);
    }

    private void Release(PointerEventData p, bool allowClick)
    {
        var press = p.PointerPress;
        if (press is { IsDestroyed: false }) Find<IPointerUpHandler>(press)?.OnPointerUp(p);
        if (allowClick && p.EligibleForClick && p.ClickTarget is { IsDestroyed: false } clickTarget)
        {
            var under = p.PointerCurrentRaycast.GameObject;
            if (under != null && FindOwner<IPointerClickHandler>(under) == clickTarget)
                Find<IPointerClickHandler>(clickTarget)?.OnPointerClick(p);
        }
        if (p.Dragging && p.PointerDrag is { IsDestroyed: false } drag) Find<IEndDragHandler>(drag)?.OnEndDrag(p);
        p.Pressed = false;
        p.Dragging = false;
        p.PointerPress = p.PointerDrag = p.ClickTarget = null;
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it entered (the hit and its ancestors).</summary>
    private void UpdateHover(PointerEventData p, GameObject? target)
    {
        p.PointerEnter = target;
        _chainScratch.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) _chainScratch.Add(t.GameObject);
        for (int i = p.Hovered.Count - 1; i >= 0; i--)
        {
            var old = p.Hovered[i];
            if (_chainScratch.Contains(old)) continue;
            p.Hovered.RemoveAt(i);
            if (!old.IsDestroyed) Find<IPointerExitHandler>(old, selfOnly: true)?.OnPointerExit(p);
        }
        for (int i = _chainScratch.Count - 1; i >= 0; i--)
        {
            var go = _chainScratch[i];
            if (p.Hovered.Contains(go)) continue;
            p.Hovered.Add(go);
            Find<IPointerEnterHandler>(go, selfOnly: true)?.OnPointerEnter(p);
        }
    }

    // ================= keyboard =================

    private void ProcessKeyboard(Input.Input input)
    {
        var field = CurrentSelectedGameObject?.GetComponent<InputField>();
        if (field is { IsFocused: true })
        {
            field.ProcessKeyboard(input, App.Time.UnscaledTime, out bool tabbed);
            if (tabbed) Navigate(forward: !Shift(input));
            return;
        }
        if (!KeyboardNavigation || input.CursorCaptured) return;

        if (input.KeyDownRaw(KeyCode.Tab))
        {
            Navigate(forward: !Shift(input));
            return;
        }
        if (TryArrow(input, out var direction))
        {
            var current = CurrentSelectedGameObject?.GetComponent<Selectable>();
            if (KeyboardMode && current is IMoveHandler mover && mover.OnMove(direction)) return;
            MoveSpatially(current, direction);
            return;
        }
        if (KeyboardMode && (input.KeyDownRaw(KeyCode.Return) || input.KeyDownRaw(KeyCode.KeypadEnter) || input.KeyDownRaw(KeyCode.Space)))
        {
            var go = CurrentSelectedGameObject;
            if (go != null) Find<ISubmitHandler>(go, selfOnly: true)?.OnSubmit();
        }
    }

    private static bool Shift(Input.Input input) => input.KeyHeldRaw(KeyCode.LeftShift) || input.KeyHeldRaw(KeyCode.RightShift);

    private static bool TryArrow(Input.Input input, out MoveDirection direction)
    {
        direction = default;
        if (input.KeyDownRaw(KeyCode.LeftArrow)) direction = MoveDirection.Left;
        else if (input.KeyDownRaw(KeyCode.RightArrow)) direction = MoveDirection.Right;
        else if (input.KeyDownRaw(KeyCode.UpArrow)) direction = MoveDirection.Up;
        else if (input.KeyDownRaw(KeyCode.DownArrow)) direction = MoveDirection.Down;
        else return false;
        return true;
    }

    /// <summary>Selects the next (or previous) reachable control in drawing order, wrapping around.</summary>
    public void Navigate(bool forward)
    {
        _selectables.Clear();
        UiTreeWalker.CollectSelectables(App, _selectables);
        if (_selectables.Count == 0) return;
        var current = CurrentSelectedGameObject?.GetComponent<Selectable>();
        int index = current == null ? -1 : _selectables.IndexOf(current);
        int next = index < 0 ? (forward ? 0 : _selectables.Count - 1)
            : (index + (forward ? 1 : -1) + _selectables.Count) % _selectables.Count;
        SetSelectedGameObject(_selectables[next].GameObject, byKeyboard: true);
    }

    private void MoveSpatially(Selectable? from, MoveDirection direction)
    {
        _selectables.Clear();
        UiTreeWalker.CollectSelectables(App, _selectables);
        if (_selectables.Count == 0) return;
        if (from == null || !KeyboardMode)
        {
            SetSelectedGameObject((from ?? _selectables[0]).GameObject, byKeyboard: true);
            return;
        }
        var dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var origin = Center(from);
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in _selectables)
        {
            if (s == from) continue;
            var d = Center(s) - origin;
            float along = Vector2.Dot(dir, d);
            if (along <= 0.5f) continue;
            // Prefer what lies straight ahead and near: the projection over the squared distance.
            float score = along / d.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null) SetSelectedGameObject(best.GameObject, byKeyboard: true);
    }

    private static Vector2 Center(Selectable s) =>
        s.GameObject.GetComponent<RectTransform>()?.GetScreenRect().Center ?? Vector2.Zero;

    // ================= handler lookup =================

    private static T? FindComponent<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is Component { Enabled: true }) return c;
        }
        return null;
    }

    /// <summary>The first object from <paramref name="go"/> upward with an enabled component implementing T.</summary>
    private static GameObject? FindOwner<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (Find<T>(t.GameObject, selfOnly: true) != null) return t.GameObject;
        return null;
    }

    private static T? Find<T>(GameObject go, bool selfOnly = false) where T : class
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            int n = obj.ComponentCount;
            for (int i = 0; i < n; i++)
            {
                var c = obj.GetComponentAt(i);
                if (c is T handler && c.Enabled && !c.IsDestroyed) return handler;
            }
            if (selfOnly) break;
        }
        return null;
    }
}
