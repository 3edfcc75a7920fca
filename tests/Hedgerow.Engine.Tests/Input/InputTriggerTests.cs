/*
 * Checks the input trigger, a value that stands for either a key or a mouse button, in its text
 * form and in a running frame. The frame tests set raw key and button states on the fixture's
 * input, and f.Step() then turns them into what that frame reports.
 */
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Tests.UI;

namespace Hedgerow.Engine.Tests.Input;

/// <summary>Keys and mouse buttons as one thing to press: their stored names, the frame's first press, and either side of an axis.</summary>
public class InputTriggerTests
{
    /// <summary>
    /// Enum.TryParse would accept a number, a comma-separated list or a name with spaces around it,
    /// so those rows demand a stricter check. Case counts too, and the mouse buttons end at Mouse2.
    /// </summary>
    [Theory]
    [InlineData("W", true)]
    [InlineData("LeftShift", true)]
    [InlineData("BackQuote", true)]
    [InlineData("F12", true)]
    [InlineData("Mouse0", true)]
    [InlineData("Mouse2", true)]
    [InlineData("Mouse3", false)]
    [InlineData("Mouse", false)]
    [InlineData("None", false)]
    [InlineData("", false)]
    [InlineData("w", false)]
    [InlineData("5", false)]
    [InlineData("A,B", false)]
    [InlineData("A, B", false)]
    [InlineData(" W", false)]
    [InlineData("Nope", false)]
    public void A_stored_name_reads_back_only_when_it_is_one_plain_key_or_button(string text, bool valid)
    {
        Assert.Equal(valid, InputTrigger.TryParse(text, out InputTrigger trigger));
        // A valid name must come back unchanged, or a stored binding would alter when it is saved
        // again.
        if (valid) Assert.Equal(text, trigger.ToString());
    }

    [Fact]
    public void The_frame_reports_the_key_or_button_that_went_down_and_nothing_while_it_is_held()
    {
        using var f = new UiFixture();
        f.Input.SetMouseButton(MouseButton.Middle, true);
        f.Step();
        Assert.True(f.Input.TryGetTriggerDown(out InputTrigger first));
        Assert.Equal(InputTrigger.OfMouse(MouseButton.Middle), first);
        f.Step();
        Assert.False(f.Input.TryGetTriggerDown(out _));
        // A tap shorter than a frame still counts.
        f.Input.SetKey(KeyCode.K, true);
        f.Input.SetKey(KeyCode.K, false);
        f.Step();
        Assert.True(f.Input.TryGetTriggerDown(out InputTrigger tapped));
        Assert.Equal(InputTrigger.OfKey(KeyCode.K), tapped);
    }

    [Fact]
    public void A_mouse_button_on_an_axis_negative_side_pushes_it_back_while_the_cursor_is_captured()
    {
        using var f = new UiFixture();
        f.Input.Bindings.Find("Vertical")!.NegativeMouseButtons.Add(MouseButton.Right);
        f.Input.SetMouseButton(MouseButton.Right, true);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
        // The button stays down throughout; capturing the cursor is all that changes the axis from
        // 0 to -1.
        f.Input.CursorCaptured = true;
        f.Step();
        Assert.Equal(-1f, f.Input.GetAxisRaw("Vertical"));
    }
}
