/*
 * Feeds keys, mouse and touches into the input system and reads them back through named axes and
 * buttons, as game code would. Each test creates a UiFixture, which supplies the application, the
 * input object and a UI root, and then alternates between setting device state and stepping
 * frames. A change shows up in the reads after the next Step, and down and up flags last for a
 * single frame, so the number of steps between assertions matters. The joystick, button and mouse
 * tests also cover how UI controls share the same input with the bindings.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Tests.UI;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.Input;

public class InputNamesTests
{
    [Theory]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.Space, "Jump", 1f)]
    public void KeysDriveTheNamedAxes(KeyCode key, string axis, float full)
    {
        using var f = new UiFixture();
        f.Input.SetKey(key, true);
        f.Step();
        // The raw value jumps to its full size in the first frame, with no glide.
        Assert.Equal(full, f.Input.GetAxisRaw(axis));
        // The smoothed value needs time to arrive. Horizontal, for one, gains 3 per second, or
        // 0.05 a frame, and so reaches 1 after 20 frames; 30 more leave a margin, and the limit
        // keeps the value from overshooting.
        f.Step(30);
        Assert.Equal(full, f.Input.GetAxis(axis));
        f.Input.SetKey(key, false);
        f.Step(30);
        Assert.Equal(0f, f.Input.GetAxis(axis));
    }

    [Fact]
    public void KeyboardAxesGlideAndSnapThroughRest()
    {
        using var f = new UiFixture();
        f.Input.SetKey(KeyCode.D, true);
        f.Step(6);
        // Six frames at 0.05 each give 0.3.
        Assert.Equal(6 * 3f / 60f, f.Input.GetAxis("Horizontal"), 3);
        f.Input.SetKey(KeyCode.D, false);
        f.Input.SetKey(KeyCode.A, true);
        f.Step();
        // Reversing drops the remaining 0.3 to zero before the new direction starts, so one frame
        // gives -0.05. Without that snap the axis would still read 0.25.
        Assert.Equal(-3f / 60f, f.Input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("LeftShift", KeyCode.LeftShift)]
    [InlineData("LeftCtrl", KeyCode.LeftControl)]
    [InlineData("E", KeyCode.E)]
    [InlineData("Q", KeyCode.Q)]
    [InlineData("R", KeyCode.R)]
    [InlineData("G", KeyCode.G)]
    [InlineData("Tab", KeyCode.Tab)]
    [InlineData("M", KeyCode.M)]
    public void ButtonsGoDownStayHeldAndComeUp(string name, KeyCode key)
    {
        using var f = new UiFixture();
        f.Input.SetKey(key, true);
        f.Step();
        Assert.True(f.Input.GetButtonDown(name));
        Assert.True(f.Input.GetButton(name));
        // Nothing changes before this step, so the key counts as held but no longer as newly
        // pressed.
        f.Step();
        Assert.False(f.Input.GetButtonDown(name));
        Assert.True(f.Input.GetButton(name));
        f.Input.SetKey(key, false);
        f.Step();
        Assert.True(f.Input.GetButtonUp(name));
        Assert.False(f.Input.GetButton(name));
    }

    [Fact]
    public void TheVirtualJoystickFeedsTheSameAxesAsTheKeys()
    {
        using var f = new UiFixture();
        // A 200-unit stick centred at (150, 150) on screen.
        var stick = UiFactory.CreateJoystick("Joystick", f.Root, Vector2.Zero, new Vector2(150, 150), 200);
        // The finger lands on the centre first, which claims the stick without deflecting it. The
        // later touches keep the id 3, so they continue the same drag.
        f.Input.SetTouches([new TouchPoint(3, new Vector2(150, 150))]);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        f.Input.SetTouches([new TouchPoint(3, new Vector2(150, 200))]);
        f.Step();
        // The radius is half of 200, so 50 units up gives 50 / 100 = 0.5. The smoothed axis shows
        // it after one frame: the stick does not glide as keys do.
        Assert.Equal(0.5f, f.Input.GetAxis("Vertical"), 3);
        Assert.Equal(0.5f, f.Input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(new Vector2(0, 50), stick.Handle!.AnchoredPosition);

        // Pushed past the rim: clamped to full deflection, diagonal stays on the unit circle.
        f.Input.SetTouches([new TouchPoint(3, new Vector2(450, 450))]);
        // The offset of (300, 300) is cut to length 1 with its direction kept, which leaves about
        // 0.707 on each axis instead of 1 on both.
        f.Step();
        Assert.Equal(MathF.Sqrt(0.5f), f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(MathF.Sqrt(0.5f), f.Input.GetAxis("Vertical"), 3);

        f.Input.ClearTouches();
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    [Fact]
    public void StickAndFireButtonWorkWithTwoFingersAtOnce()
    {
        using var f = new UiFixture();
        UiFactory.CreateJoystick("Joystick", f.Root, Vector2.Zero, new Vector2(150, 150), 200);
        UiFactory.CreateVirtualButton("Jump", f.Root, new Vector2(1, 0), new Vector2(-100, 100), new Vector2(100, 100), "Jump", "JUMP");

        // The finger starts 50 units left of the centre and then moves to 100. The expected -1
        // shows that deflection is measured from the centre; measured from the first contact it
        // would be -0.5.
        f.Input.SetTouches([new TouchPoint(0, new Vector2(100, 150))]);
        f.Step();
        // The second finger has its own id and lands on the button, 100 units in from the lower
        // right corner, while the first goes on steering.
        f.Input.SetTouches([new TouchPoint(0, new Vector2(50, 150)), new TouchPoint(1, new Vector2(700, 100))]);
        f.Step();
        Assert.Equal(-1f, f.Input.GetAxis("Horizontal"), 3);
        Assert.True(f.Input.GetButtonDown("Jump"));
        f.Step();
        Assert.True(f.Input.GetButton("Jump"));
        Assert.False(f.Input.GetButtonDown("Jump"));

        // Lifting the jump finger releases only the button.
        f.Input.SetTouches([new TouchPoint(0, new Vector2(50, 150))]);
        f.Step();
        Assert.True(f.Input.GetButtonUp("Jump"));
        Assert.Equal(-1f, f.Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void TouchesReportPhasesAndMovement()
    {
        using var f = new UiFixture();
        f.Input.SetTouches([new TouchPoint(7, new Vector2(600, 300))]);
        f.Step();
        Assert.Equal(TouchPhase.Began, f.Input.GetTouch(0).Phase);
        f.Input.SetTouches([new TouchPoint(7, new Vector2(610, 280))]);
        f.Step();
        // The delta is the change since the previous frame: (610, 280) minus (600, 300) is (10,
        // -20).
        Assert.Equal(new Touch(7, new Vector2(610, 280), new Vector2(10, -20), TouchPhase.Moved), f.Input.GetTouch(0));
        // The touch set stays in force until it is replaced, so a step without news reports the
        // same finger at rest.
        f.Step();
        Assert.Equal(TouchPhase.Stationary, f.Input.GetTouch(0).Phase);
        f.Input.ClearTouches();
        // A lifted finger stays in the list for one frame as Ended, so that readers can see it go;
        // the next step removes it.
        f.Step();
        Assert.Equal(TouchPhase.Ended, f.Input.GetTouch(0).Phase);
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }

    [Fact]
    public void MouseFiresAndLooksOnlyWithTheCursorCapturedAndEscapeReleasesIt()
    {
        using var f = new UiFixture();
        f.Input.AddMouseDelta(new Vector2(40, -10));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));
        Assert.False(f.Input.GetButton("Q"));
        // Releases the button while the cursor is still free, so that the press below counts as a
        // new one.
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();

        f.Input.CursorCaptured = true;
        f.Input.AddMouseDelta(new Vector2(40, -10));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Input.SetMouseButton(MouseButton.Right, true);
        f.Step();
        // 40 units of movement read as 4, a factor of 0.1 with the sign kept. A result of 8 would
        // mean that the movement made before the capture had been carried over.
        Assert.Equal(4f, f.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-1f, f.Input.GetAxis("Mouse Y"), 3);
        Assert.True(f.Input.GetButtonDown("Q"));
        Assert.True(f.Input.GetButtonDown("E"));

        f.Tap(KeyCode.Escape);
        Assert.False(f.Input.CursorCaptured);
        // The left button is still physically down here; losing the capture is what lets go of its
        // binding.
        Assert.False(f.Input.GetButton("Q"));
    }

    [Fact]
    public void APressThatStartsOnAControlDoesNotFire()
    {
        using var f = new UiFixture();
        UiFactory.CreateButton("Menu", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(100, 100), "Menu");
        var bindings = f.Input.Bindings.Find("Q")!;
        // Lifts the need for a captured cursor, so that the control under the pointer is the one
        // thing left to hold back the press at (400, 300).
        bindings.MouseNeedsCapturedCursor = false;
        f.Input.MoveMouseTo(new Vector2(400, 300));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.False(f.Input.GetButton("Q"));
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();
        f.Input.MoveMouseTo(new Vector2(50, 50));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Q"));
    }

    [Fact]
    public void RawKeysByNameAndTapsShorterThanAFrame()
    {
        using var f = new UiFixture();
        f.Input.SetKey(KeyCode.C, true);
        f.Input.SetKey(KeyCode.C, false);
        // Both changes arrive before one step. The press is reported in this frame and the release
        // is put off to the next, so a quick tap is not lost.
        f.Step();
        Assert.True(f.Input.GetKeyDown("c"));
        f.Step();
        Assert.True(f.Input.GetKeyUp("c"));
        f.Input.SetKey(KeyCode.Escape, true);
        f.Step();
        Assert.True(f.Input.GetKeyDown("escape"));
        Assert.True(f.Input.GetKey(KeyCode.Escape));
        Assert.False(f.Input.GetKeyDown("x"));
    }

    [Fact]
    public void UnknownNamesReadAsIdleAndAreLoggedOnce()
    {
        using var f = new UiFixture();
        int before = f.App.Log.WarningCount;
        Assert.Equal(0f, f.Input.GetAxis("Fire9"));
        Assert.False(f.Input.GetButton("Fire9"));
        // Two reads of the same unknown name, one as an axis and one as a button, add a single
        // warning between them.
        Assert.Equal(before + 1, f.App.Log.WarningCount);
    }
}
