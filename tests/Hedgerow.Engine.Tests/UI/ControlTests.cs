/*
 * Drives sliders, buttons, toggles and an input field through simulated mouse and keyboard input,
 * and checks their values, events and selection. Each test builds its controls under the
 * UiFixture's root, changes the input state and advances with Step, or uses Click and Tap for a
 * whole gesture. A press, a move and a release done by hand need a Step after each one, so that
 * the UI sees them as separate frames. Positions given to the factory are offsets from the centre,
 * which is at (400, 300) in pointer coordinates.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 10f, 3.4f, 3f)]
    [InlineData(0f, 10f, 3.5f, 4f)]
    [InlineData(0f, 10f, -2f, 0f)]
    [InlineData(1f, 12f, 12.7f, 12f)]
    [InlineData(0.5f, 4.5f, 0.2f, 1f)]
    public void WholeNumbersRoundAndStayInRange(float min, float max, float set, float expected)
    {
        using var f = new UiFixture();
        var s = UiFactory.CreateSlider("Sens", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 20), min, max, min, wholeNumbers: true);
        // The result must be whole and in range at once: 12.7 would round to 13 but stops at 12,
        // and 0.2 in the range 0.5 to 4.5 gives 1, the smallest whole number allowed there.
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void DraggingMovesInWholeStepsAndReportsEachChangeOnce()
    {
        using var f = new UiFixture();
        // The track runs from x = 300 to 500 on screen; 0..10 gives 20 px per step.
        var s = UiFactory.CreateSlider("Bots", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 20), 0, 10, 0, wholeNumbers: true);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        f.Input.MoveMouseTo(new Vector2(361, 300));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.Equal(3f, s.Value);
        f.Input.MoveMouseTo(new Vector2(365, 300));
        f.Step();
        f.Input.MoveMouseTo(new Vector2(449, 305));
        f.Step();
        // Far past the end while still held: clamped to the maximum.
        f.Input.MoveMouseTo(new Vector2(700, 300));
        f.Step();
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();
        // At 20 px per step, x = 361 is 3.05 and gives 3; 365 is 3.25, still 3, so no event; 449
        // is 7.45 and gives 7; 700 is clamped to 10.
        Assert.Equal(new[] { 3f, 7f, 10f }, seen);

        // The fill grows to the value and the handle sits at it.
        Assert.Equal(new Vector2(1, 1), s.FillRect!.AnchorMax);
        // Anchors hold the value as a share of the range, so 10 out of 0..10 is 1.
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void ArrowKeysStepTheSelectedSlider()
    {
        using var f = new UiFixture();
        var s = UiFactory.CreateSlider("Volume", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 20), 0, 100, 50, wholeNumbers: true);
        // Nothing is selected at first, so Tab picks the slider; the arrow keys then act on it,
        // and 50 + 1 + 1 − 1 gives 51.
        f.Tap(KeyCode.Tab);
        Assert.Equal(s.GameObject, f.Events.CurrentSelectedGameObject);
        f.Tap(KeyCode.RightArrow);
        f.Tap(KeyCode.RightArrow);
        f.Tap(KeyCode.LeftArrow);
        Assert.Equal(51f, s.Value);
    }
}

public class ButtonAndToggleTests
{
    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameControl()
    {
        using var f = new UiFixture();
        int a = 0, b = 0;
        // The buttons cover x = 250 to 350 and 450 to 550 on screen, so 300 hits A and 500 hits B.
        UiFactory.CreateButton("A", f.Root, UiFactory.Center, new Vector2(-100, 0), new Vector2(100, 50), "A").OnClick.AddListener(() => a++);
        UiFactory.CreateButton("B", f.Root, UiFactory.Center, new Vector2(100, 0), new Vector2(100, 50), "B").OnClick.AddListener(() => b++);
        f.Click(new Vector2(300, 300));
        Assert.Equal((1, 0), (a, b));

        f.Input.MoveMouseTo(new Vector2(300, 300));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        f.Input.MoveMouseTo(new Vector2(500, 300));
        f.Step();
        // Pressed on A and released on B: neither may count it, so the totals stay as they were.
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void EveryControlIsReachableByKeyboard()
    {
        using var f = new UiFixture();
        int clicks = 0;
        // The controls are stacked at y = 100, 0 and −100, which lets the down arrow lead from the
        // button to the toggle below it.
        var button = UiFactory.CreateButton("Host", f.Root, UiFactory.Center, new Vector2(0, 100), new Vector2(160, 40), "Host");
        button.OnClick.AddListener(() => clicks++);
        var toggle = UiFactory.CreateToggle("Bots", f.Root, UiFactory.Center, new Vector2(0, 0), new Vector2(160, 30), "Bots");
        var field = UiFactory.CreateInputField("Port", f.Root, UiFactory.Center, new Vector2(0, -100), new Vector2(160, 30));

        f.Tap(KeyCode.Tab);
        f.Tap(KeyCode.Return);
        Assert.Equal(1, clicks);

        f.Tap(KeyCode.DownArrow);
        Assert.Equal(toggle.GameObject, f.Events.CurrentSelectedGameObject);
        f.Tap(KeyCode.Space);
        Assert.True(toggle.IsOn);

        f.Tap(KeyCode.Tab);
        Assert.Equal(field.GameObject, f.Events.CurrentSelectedGameObject);
        Assert.True(field.IsFocused);

        // Shift+Tab from the field leaves it and goes back to the toggle.
        f.Input.SetKey(KeyCode.LeftShift, true);
        f.Tap(KeyCode.Tab);
        f.Input.SetKey(KeyCode.LeftShift, false);
        Assert.False(field.IsFocused);
        Assert.Equal(toggle.GameObject, f.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void SpaceAfterAMouseClickDoesNotPressTheButtonAgain()
    {
        using var f = new UiFixture();
        int clicks = 0;
        UiFactory.CreateButton("Fire", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(100, 100), "Fire").OnClick.AddListener(() => clicks++);
        f.Click(new Vector2(400, 300));
        // Space works a control selected by keyboard, so a second click here would mean that the
        // mouse click had left the button open to it.
        f.Tap(KeyCode.Space);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var f = new UiFixture();
        var group = f.Root.GameObject.AddComponent<ToggleGroup>();
        var tdm = UiFactory.CreateToggle("TDM", f.Root, UiFactory.Center, new Vector2(0, 50), new Vector2(160, 30), "TDM", isOn: true);
        var cq = UiFactory.CreateToggle("Conquest", f.Root, UiFactory.Center, new Vector2(0, 0), new Vector2(160, 30), "Conquest");
        tdm.Group = group;
        cq.Group = group;
        // Listeners are added after the group is assigned, so the list records just what the
        // clicks cause.
        var changes = new List<string>();
        tdm.OnValueChanged.AddListener(v => changes.Add("tdm " + v));
        cq.OnValueChanged.AddListener(v => changes.Add("cq " + v));

        f.Click(new Vector2(400, 300));
        Assert.Equal((false, true), (tdm.IsOn, cq.IsOn));
        // A click on the toggle that is already on would leave the group with none on, so it
        // changes nothing and raises no event.
        f.Click(new Vector2(400, 300));
        Assert.True(cq.IsOn);
        // The order matters: the old toggle reports going off before the new one reports going on.
        Assert.Equal(new[] { "tdm False", "cq True" }, changes);
    }
}
