using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Hedgerow.Engine.Raylib.Input;

/// <summary>
/// Feeds an application's <see cref="Hedgerow.Engine.Input.Input"/> from the raylib window at the start of each
/// frame: keys and mouse buttons (taps and clicks shorter than a frame included), the mouse with y turned to point
/// up, the wheel, typed text in any script, and touches on touch screens. It applies the captured-cursor request (raylib hides and locks the
/// pointer), discards the jump in movement that capturing causes, and lets go of the cursor when the window loses
/// focus. Escape is the game's key, not raylib's exit key. Window thread only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int MaxTouches = 10;
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private bool _configured;
    private bool _captured;
    private int _discardDeltaFrames;
    private Hedgerow.Engine.Diagnostics.Logger? _log;

    /// <summary>
    /// Forward raylib's touch points. Off by default: on desktop raylib reports the pressed mouse as a touch too,
    /// which would press every control twice.
    /// </summary>
    public bool ReportTouches { get; set; }

    /// <summary>Adds a raylib source to the application's input system (installing it if needed).</summary>
    public static RaylibInputSource Install(Application app, bool reportTouches = false)
    {
        var system = InputSystem.Install(app);
        var source = new RaylibInputSource { ReportTouches = reportTouches, _log = app.Log };
        system.AddSource(source);
        return source;
    }

    public void Poll(Hedgerow.Engine.Input.Input input)
    {
        if (!_configured)
        {
            RaylibApi.SetExitKey(KeyboardKey.Null);
            GlfwButtonEvents.Install(_log);
            _configured = true;
        }
        int width = RaylibApi.GetScreenWidth(), height = RaylibApi.GetScreenHeight();
        input.SetScreenSize(width, height);

        // Keys pressed and released within one frame are only in raylib's queue: latch those first.
        for (var k = RaylibApi.GetKeyPressed(); k != 0; k = RaylibApi.GetKeyPressed())
            if (RaylibKeyMap.TryGetOurs((KeyboardKey)k, out var ours)) input.SetKey(ours, true);
        foreach (var (ours, theirs) in RaylibKeyMap.Pairs) input.SetKey(ours, RaylibApi.IsKeyDown(theirs));

        for (int c = RaylibApi.GetCharPressed(); c != 0; c = RaylibApi.GetCharPressed()) input.TypeCharacter(c);

        PollMouse(input, height);
        if (ReportTouches) PollTouches(input, height);
    }

    private void PollMouse(Hedgerow.Engine.Input.Input input, int height)
    {
        if (input.CursorCaptured && !RaylibApi.IsWindowFocused()) input.CursorCaptured = false;
        if (input.CursorCaptured != _captured)
        {
            _captured = input.CursorCaptured;
            if (_captured)
            {
                RaylibApi.DisableCursor();
                // Locking the pointer moves it to the window's centre; that is not the player's movement.
                _discardDeltaFrames = 2;
            }
            else
            {
                RaylibApi.EnableCursor();
            }
        }

        var pos = RaylibApi.GetMousePosition();
        input.SetMousePosition(new Vector2(pos.X, height - pos.Y));
        var delta = RaylibApi.GetMouseDelta();
        if (_discardDeltaFrames > 0) _discardDeltaFrames--;
        else input.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        var wheel = RaylibApi.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddMouseWheel(wheel);

        PollButton(input, Hedgerow.Engine.Input.MouseButton.Left, Raylib_cs.MouseButton.Left);
        PollButton(input, Hedgerow.Engine.Input.MouseButton.Right, Raylib_cs.MouseButton.Right);
        PollButton(input, Hedgerow.Engine.Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle);
    }

    private static void PollButton(Hedgerow.Engine.Input.Input input, Hedgerow.Engine.Input.MouseButton ours, Raylib_cs.MouseButton theirs)
    {
        bool down = RaylibApi.IsMouseButtonDown(theirs);
        // A click within one frame left raylib no state to see; the counted press says it happened. The input
        // latches it, so the game sees one press this frame and the release the next.
        bool pressed = RaylibApi.IsMouseButtonPressed(theirs) || GlfwButtonEvents.TakePresses((int)theirs) > 0;
        input.SetMouseButton(ours, down || pressed);
        if (!down) input.SetMouseButton(ours, false);
    }

    private void PollTouches(Hedgerow.Engine.Input.Input input, int height)
    {
        int count = Math.Min(RaylibApi.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            var p = RaylibApi.GetTouchPosition(i);
            _touches[i] = new TouchPoint(RaylibApi.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
        input.SetTouches(_touches.AsSpan(0, count));
    }
}
