using System.Numerics;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Input;

/// <summary>
/// One application's input: keys, mouse, touches, typed text and the named axes and buttons the game reads.
/// <para>
/// Two sides. Sources (a window library, or a test) write the devices' current state through the feed methods at
/// any time; at the start of each frame <see cref="BeginFrame"/> turns that into this frame's answers: which keys
/// went down or up, how far the mouse moved, each finger's phase. Game code only asks questions, which stay the same
/// for the whole frame.
/// </para>
/// <para>
/// Screen positions are pixels from the bottom-left corner with y up, the same space the UI lays out in, so a finger
/// moving down the screen has a negative y movement.
/// </para>
/// <para>
/// While a text field has focus (<see cref="IsTextFieldFocused"/>), named axes and buttons and key questions read as
/// idle, so typing "w" in the chat does not walk and "m" does not zoom the map. The mouse and touches still answer.
/// </para>
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private const int MouseButtonCount = 3;

    private readonly Logger? _log;
    private readonly HashSet<string>? _unknownNamesReported;

    // Device state as sources last wrote it.
    private readonly bool[] _keyRaw = new bool[KeyCount];
    private readonly bool[] _keyPressLatch = new bool[KeyCount];
    private readonly bool[] _mouseRaw = new bool[MouseButtonCount];
    private readonly bool[] _mousePressLatch = new bool[MouseButtonCount];
    private Vector2 _mousePositionRaw;
    private Vector2 _mouseDeltaPending;
    private Vector2 _wheelPending;
    private readonly StringBuilder _typedPending = new();
    private readonly List<TouchPoint> _touchPointsRaw = new(10);

    // This frame's answers.
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[MouseButtonCount];
    private readonly bool[] _mouseUsedByUi = new bool[MouseButtonCount];
    private readonly List<Touch> _touches = new(10);
    private readonly Dictionary<int, Vector2> _lastTouchPositions = new();
    private readonly List<int> _touchIdScratch = new(10);

    // Named inputs, by binding index.
    private NamedState[] _named = new NamedState[16];

    private struct NamedState
    {
        public float Axis;
        public float AxisRaw;
        public float VirtualAxis;
        public bool VirtualHeld;
        public bool Held;
        public bool Down;
        public bool Up;
    }

    public Input(InputBindings? bindings = null, Logger? log = null)
    {
        Bindings = bindings ?? InputBindings.CreateDefault();
        _log = log;
        if (log != null) _unknownNamesReported = new HashSet<string>(StringComparer.Ordinal);
        EnsureNamedCapacity();
        Bindings.Added += _ => EnsureNamedCapacity();
    }

    /// <summary>The application's input, or null where none was set up (the dedicated server).</summary>
    public static Input? Of(Application app) => app.Services.Get<Input>();

    /// <summary>The running application's input.</summary>
    public static Input Current => Application.Current.Services.Require<Input>();

    public InputBindings Bindings { get; }

    /// <summary>Width and height of the surface pointer positions are measured on, in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Set by the UI while an input field is being typed into.</summary>
    public bool IsTextFieldFocused { get; internal set; }

    /// <summary>
    /// Whether the mouse is captured for looking. Game code asks for it; the window source applies it. Escape always
    /// releases it.
    /// </summary>
    public bool CursorCaptured { get; set; }

    public long FrameCount { get; private set; }

    // ================= feed side (sources and tests) =================

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (key == KeyCode.None || (uint)k >= (uint)KeyCount) return;
        if (down && !_keyRaw[k]) _keyPressLatch[k] = true;
        _keyRaw[k] = down;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= MouseButtonCount) return;
        if (down && !_mouseRaw[b]) _mousePressLatch[b] = true;
        _mouseRaw[b] = down;
    }

    /// <summary>Where the pointer is now (bottom-left origin, y up). Does not count as movement.</summary>
    public void SetMousePosition(Vector2 position) => _mousePositionRaw = position;

    /// <summary>Pointer movement since the last frame (y up); with a captured cursor this is all there is.</summary>
    public void AddMouseDelta(Vector2 delta) => _mouseDeltaPending += delta;

    /// <summary>Moves the pointer to a position and counts the way there as movement.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        _mouseDeltaPending += position - _mousePositionRaw;
        _mousePositionRaw = position;
    }

    public void AddMouseWheel(Vector2 delta) => _wheelPending += delta;

    /// <summary>A character typed (any script, CJK included). Control characters are dropped.</summary>
    public void TypeCharacter(int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        if (codepoint is >= 0x80 and < 0xA0) return;
        var rune = new Rune(codepoint);
        Span<char> buffer = stackalloc char[2];
        int n = rune.EncodeToUtf16(buffer);
        _typedPending.Append(buffer[..n]);
    }

    public void TypeText(string text)
    {
        foreach (var r in text.EnumerateRunes()) TypeCharacter(r.Value);
    }

    /// <summary>The fingers on the screen now. The set stays until the next call.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        _touchPointsRaw.Clear();
        foreach (var p in points) _touchPointsRaw.Add(p);
    }

    public void ClearTouches() => _touchPointsRaw.Clear();

    // ================= the frame =================

    /// <summary>Takes this frame's answers from the device state. <paramref name="deltaTime"/> is unscaled seconds.</summary>
    public void BeginFrame(float deltaTime)
    {
        FrameCount++;
        for (int k = 0; k < KeyCount; k++)
        {
            bool was = _keyHeld[k];
            bool now = _keyRaw[k] || _keyPressLatch[k];
            _keyPressLatch[k] = false;
            _keyHeld[k] = now;
            _keyDown[k] = now && !was;
            _keyUp[k] = !now && was;
        }

        for (int b = 0; b < MouseButtonCount; b++)
        {
            bool was = _mouseHeld[b];
            bool now = _mouseRaw[b] || _mousePressLatch[b];
            _mousePressLatch[b] = false;
            _mouseHeld[b] = now;
            _mouseDown[b] = now && !was;
            _mouseUp[b] = !now && was;
            // Each press starts free; the UI claims it afterwards if it began over a control.
            if (_mouseDown[b] || !now) _mouseUsedByUi[b] = false;
        }

        MousePosition = _mousePositionRaw;
        MouseDelta = _mouseDeltaPending;
        _mouseDeltaPending = Vector2.Zero;
        MouseScrollDelta = _wheelPending;
        _wheelPending = Vector2.Zero;

        InputString = _typedPending.Length == 0 ? "" : _typedPending.ToString();
        _typedPending.Clear();

        BuildTouches();

        if (_keyDown[(int)KeyCode.Escape]) CursorCaptured = false;
        _deltaTime = deltaTime;
    }

    private float _deltaTime;

    /// <summary>Works out every named axis and button for this frame; after the UI has had its look at the pointers.</summary>
    public void ResolveNamed()
    {
        EnsureNamedCapacity();
        var list = Bindings.All;
        float dt = _deltaTime;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            ref var s = ref _named[i];
            bool positive = AnyHeld(b.PositiveKeys);
            bool negative = AnyHeld(b.NegativeKeys);
            bool mouseAllowed = !b.MouseNeedsCapturedCursor || CursorCaptured;
            bool mouseHeld = mouseAllowed && AnyMouseHeld(b.MouseButtons);
            negative |= mouseAllowed && AnyMouseHeld(b.NegativeMouseButtons);

            float target = (positive || mouseHeld ? 1f : 0f) - (negative ? 1f : 0f);
            float axis = s.Axis;
            if (b.MouseAxis != MouseAxis.None)
            {
                float delta = !mouseAllowed ? 0f : b.MouseAxis switch
                {
                    MouseAxis.X => MouseDelta.X,
                    MouseAxis.Y => MouseDelta.Y,
                    _ => MouseScrollDelta.Y,
                };
                axis = delta * b.Sensitivity;
                s.AxisRaw = axis;
            }
            else
            {
                if (target != 0f)
                {
                    if (b.Snap && axis != 0f && MathF.Sign(axis) != MathF.Sign(target)) axis = 0f;
                    axis = Mathf.MoveTowards(axis, target, b.Sensitivity * dt);
                }
                else
                {
                    axis = Mathf.MoveTowards(axis, 0f, b.Gravity * dt);
                }
                s.AxisRaw = target;
            }
            s.Axis = axis;
            if (MathF.Abs(s.VirtualAxis) > MathF.Abs(s.AxisRaw)) s.AxisRaw = s.VirtualAxis;

            bool was = s.Held;
            bool now = positive || mouseHeld || s.VirtualHeld;
            s.Held = now;
            s.Down = now && !was;
            s.Up = !now && was;
        }
    }

    private bool AnyMouseHeld(List<MouseButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            int m = (int)buttons[i];
            if (_mouseHeld[m] && !_mouseUsedByUi[m]) return true;
        }
        return false;
    }

    private bool AnyHeld(List<KeyCode> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (_keyHeld[(int)keys[i]]) return true;
        return false;
    }

    private void BuildTouches()
    {
        _touches.Clear();
        _touchIdScratch.Clear();
        foreach (var id in _lastTouchPositions.Keys) _touchIdScratch.Add(id);
        foreach (var p in _touchPointsRaw)
        {
            if (_lastTouchPositions.TryGetValue(p.FingerId, out var last))
            {
                var d = p.Position - last;
                _touches.Add(new Touch(p.FingerId, p.Position, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                _touchIdScratch.Remove(p.FingerId);
            }
            else
            {
                _touches.Add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Began));
            }
            _lastTouchPositions[p.FingerId] = p.Position;
        }
        // A finger that left reports Ended for one frame, at the place it was last seen.
        foreach (var gone in _touchIdScratch)
        {
            _touches.Add(new Touch(gone, _lastTouchPositions[gone], Vector2.Zero, TouchPhase.Ended));
            _lastTouchPositions.Remove(gone);
        }
    }

    private void EnsureNamedCapacity()
    {
        if (_named.Length < Bindings.All.Count) Array.Resize(ref _named, Math.Max(Bindings.All.Count, _named.Length * 2));
    }

    // ================= virtual controls =================

    /// <summary>An on-screen stick or pad sets an axis; the larger of it and the keyboard wins.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        int i = IndexOrDefine(name);
        _named[i].VirtualAxis = Mathf.Clamp(value, -1f, 1f);
    }

    /// <summary>An on-screen button holds or releases a named button.</summary>
    public void SetVirtualButton(string name, bool held)
    {
        int i = IndexOrDefine(name);
        _named[i].VirtualHeld = held;
    }

    private int IndexOrDefine(string name)
    {
        if (!Bindings.TryGetIndex(name, out int i))
        {
            Bindings.Define(name).Instant();
            Bindings.TryGetIndex(name, out i);
        }
        EnsureNamedCapacity();
        return i;
    }

    // ================= questions (game code) =================

    /// <summary>A named axis, smoothed for keys, −1..1 (mouse axes are unbounded movement).</summary>
    public float GetAxis(string name)
    {
        if (IsTextFieldFocused || !Lookup(name, out int i)) return 0f;
        ref var s = ref _named[i];
        float keyboard = s.Axis;
        float v = s.VirtualAxis;
        if (s.VirtualHeld && v == 0f) v = 1f;
        return MathF.Abs(v) > MathF.Abs(keyboard) ? v : keyboard;
    }

    /// <summary>A named axis without smoothing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name)
    {
        if (IsTextFieldFocused || !Lookup(name, out int i)) return 0f;
        ref var s = ref _named[i];
        if (s.VirtualHeld && s.AxisRaw == 0f) return 1f;
        return s.AxisRaw;
    }

    public bool GetButton(string name) => !IsTextFieldFocused && Lookup(name, out int i) && _named[i].Held;
    public bool GetButtonDown(string name) => !IsTextFieldFocused && Lookup(name, out int i) && _named[i].Down;
    public bool GetButtonUp(string name) => !IsTextFieldFocused && Lookup(name, out int i) && _named[i].Up;

    private bool Lookup(string name, out int index)
    {
        if (Bindings.TryGetIndex(name, out index)) return true;
        if (_unknownNamesReported != null && _unknownNamesReported.Add(name))
            _log!.Warning($"[Input] No axis or button is named \"{name}\".");
        return false;
    }

    public bool GetKey(KeyCode key) => !IsTextFieldFocused && KeyHeldRaw(key);
    public bool GetKeyDown(KeyCode key) => !IsTextFieldFocused && KeyDownRaw(key);
    public bool GetKeyUp(KeyCode key) => !IsTextFieldFocused && KeyUpRaw(key);

    /// <summary>Keys by name as game code writes them: "c", "x", "escape", "space", "left shift".</summary>
    public bool GetKey(string keyName) => KeyNames.TryParse(keyName, out var k) && GetKey(k);
    public bool GetKeyDown(string keyName) => KeyNames.TryParse(keyName, out var k) && GetKeyDown(k);
    public bool GetKeyUp(string keyName) => KeyNames.TryParse(keyName, out var k) && GetKeyUp(k);

    /// <summary>True when any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            if (IsTextFieldFocused) return false;
            for (int k = 1; k < KeyCount; k++) if (_keyDown[k]) return true;
            for (int b = 0; b < MouseButtonCount; b++) if (_mouseDown[b]) return true;
            return false;
        }
    }

    /// <summary>
    /// The key or mouse button that went down this frame, whatever the UI or a text field does with it: what a
    /// "press the key to bind" prompt waits for. Keys come before buttons; of several keys the first in
    /// <see cref="KeyCode"/> order wins.
    /// </summary>
    public bool TryGetTriggerDown(out InputTrigger trigger)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (!_keyDown[k]) continue;
            trigger = InputTrigger.OfKey((KeyCode)k);
            return true;
        }
        for (int b = 0; b < MouseButtonCount; b++)
        {
            if (!_mouseDown[b]) continue;
            trigger = InputTrigger.OfMouse((MouseButton)b);
            return true;
        }
        trigger = default;
        return false;
    }

    // The UI's own reading of the keyboard, which focus must not silence.
    internal bool KeyHeldRaw(KeyCode key) => (uint)key < (uint)KeyCount && _keyHeld[(int)key];
    internal bool KeyDownRaw(KeyCode key) => (uint)key < (uint)KeyCount && _keyDown[(int)key];
    internal bool KeyUpRaw(KeyCode key) => (uint)key < (uint)KeyCount && _keyUp[(int)key];

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && _mouseUp[button];

    /// <summary>
    /// The UI took this press (it began over a control), so named buttons bound to the mouse ignore it until release.
    /// </summary>
    public void MarkMouseButtonUsedByUi(MouseButton button) => _mouseUsedByUi[(int)button] = true;

    /// <summary>Text typed this frame, in order.</summary>
    public string InputString { get; private set; } = "";

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;
}
