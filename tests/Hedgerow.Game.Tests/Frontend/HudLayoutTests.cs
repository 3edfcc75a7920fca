/*
 * Tests the player's own arrangement of the on-screen controls, from its text form to the editor
 * that changes it. The first tests cover formatting, saving, loading and resetting through the
 * menu, then applying the stored "CustomHUDData" text to a match's controls and parsing damaged
 * text. The later ones drive the editor with simulated mouse input: EditorOpen brings up the page,
 * and Press and Release each set the input and step a frame so that the menu reacts. Positions are
 * local ones when stored, whereas dragging is checked in screen and world positions.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class HudLayoutTests
{
    [Fact]
    public void The_layout_text_has_one_decimal_per_number_and_no_line_feed_after_the_last_line()
    {
        // Rounding to one decimal turns -230.46 into -230.5 and 380.06 into 380.1. The -0.01 must
        // come out as 0.0, without a minus sign.
        string text = HudLayoutText.Format(new[] { ("Shoot", new Vector3(412f, -230.46f, 0f)), ("Jump", new Vector3(380.06f, -120f, -0.01f)) });
        Assert.Equal("Shoot:412.0, -230.5, 0.0\nJump:380.1, -120.0, 0.0", text);
    }

    [Fact]
    public void Saving_changing_and_loading_restores_the_saved_positions_rounded()
    {
        using var f = new MenuFixture();
        var controls = f.Menu.allButtons;
        Assert.Equal(HudControlNames.All.Length, controls.Length);
        // The odd offsets give the position more than one decimal, so the load must return the
        // rounded value and not the exact one.
        controls[0].LocalPosition += new Vector3(10.26f, -3.33f, 0);
        var saved = controls[0].LocalPosition;
        f.Menu.CustomHUDSave();
        controls[0].LocalPosition = Vector3.Zero;
        f.Menu.CustomHUDLoad();
        Assert.Equal(MathF.Round(saved.X, 1), controls[0].LocalPosition.X, 3);
        Assert.Equal(MathF.Round(saved.Y, 1), controls[0].LocalPosition.Y, 3);
    }

    [Fact]
    public void Reset_puts_controls_back_without_touching_the_stored_layout()
    {
        using var f = new MenuFixture();
        var control = f.Menu.allButtons[1];
        var start = control.LocalPosition;
        control.LocalPosition = start + new Vector3(50, 50, 0);
        // Saving the moved position first makes the stored text differ from the starting layout,
        // so a reset that also rewrote it would be noticed.
        f.Menu.CustomHUDSave();
        string stored = f.App.Preferences.GetString("CustomHUDData");
        f.Menu.CustomHUDReset();
        Assert.Equal(start, control.LocalPosition);
        Assert.Equal(stored, f.App.Preferences.GetString("CustomHUDData"));
    }

    [Fact]
    public void The_match_applies_the_stored_layout_to_the_controls_it_has()
    {
        using var f = new MenuFixture();
        // Three entries yield a count of 2: NoSuchControl matches nothing and is passed over. Jump
        // is matched by name although it sits in a nested group, and Aim, which has no entry,
        // keeps its place.
        f.App.Preferences.SetString("CustomHUDData", "Shoot:100.0, 50.0, 0.0\nNoSuchControl:1.0, 2.0, 3.0\nJump:-20.5, 8.0, 0.0");
        var hud = f.App.CreateObject("Hud");
        var shoot = f.App.CreateObject(HudControlNames.Shoot, hud.Transform);
        var jump = f.App.CreateObject(HudControlNames.Jump, f.App.CreateObject("Group", hud.Transform).Transform);
        var aim = f.App.CreateObject(HudControlNames.Aim, hud.Transform);
        aim.Transform.LocalPosition = new Vector3(7, 7, 0);
        Assert.Equal(2, HudLayout.ApplyStored(f.App.Preferences, new[] { shoot.Transform, jump.Transform, aim.Transform }, new Vector2(1280, 720)));
        Assert.Equal(new Vector3(100, 50, 0), shoot.Transform.LocalPosition);
        Assert.Equal(new Vector3(-20.5f, 8, 0), jump.Transform.LocalPosition);
        Assert.Equal(new Vector3(7, 7, 0), aim.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("Shoot:100.0, 50.0, 0.0")]
    [InlineData("")]
    public void A_single_line_layout_is_never_applied(string stored)
    {
        // The control's name matches the first case, yet nothing is applied: text without a line
        // feed counts as no layout.
        var store = Engine.Preferences.PreferenceStore.InMemory();
        store.SetString("CustomHUDData", stored);
        using var app = new Application(new ApplicationOptions { Preferences = store });
        var control = app.CreateObject("Shoot").Transform;
        Assert.Equal(0, HudLayout.ApplyStored(store, new[] { control }, new Vector2(1280, 720)));
        Assert.Equal(Vector3.Zero, control.LocalPosition);
    }

    [Theory]
    [InlineData("Jump:x, 2.0, 0.0")]
    [InlineData("Jump")]
    [InlineData("Jump:1.0, 2.0")]
    [InlineData("Jump:NaN, 2.0, 0.0")]
    [InlineData("Jump:1e39, 2.0, 0.0")]
    [InlineData("")]
    public void An_unreadable_line_is_skipped_and_the_lines_after_it_still_read(string bad)
    {
        // The bad line sits between two good ones to show that parsing goes on after it. The cases
        // are a word for a number, no colon, two numbers instead of three, NaN, a value beyond the
        // float range (about 3.4e38) and a blank line.
        var entries = HudLayoutText.Parse("Shoot:1.0, 2.0, 0.0\n" + bad + "\nAim:3.0, 4.0, 0.0");
        Assert.Equal(new[] { ("Shoot", new Vector3(1, 2, 0)), ("Aim", new Vector3(3, 4, 0)) }, entries);
    }

    /// <summary>
    /// The pointer is placed before the button goes down, so the press lands on the target. The
    /// button stays down until Release, which lets a test drag in between.
    /// </summary>
    private static void Press(MenuFixture f, Vector2 at)
    {
        f.Input.SetMousePosition(at);
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        f.Step();
    }

    private static void Release(MenuFixture f)
    {
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        f.Step();
    }

    /// <summary>
    /// Opens the editor through SwitchMenu, as selection depends on it, and steps 40 frames so the
    /// page is up before a test presses on it. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture EditorOpen()
    {
        var f = new MenuFixture();
        f.Menu.SwitchMenu(MenuControl.HudEditorPage);
        f.Step(40);
        return f;
    }

    [Fact]
    public void Dragging_moves_a_control_but_never_past_the_screen_edge()
    {
        using var f = EditorOpen();
        var joystick = f.Menu.allButtons[0];
        var rect = joystick.GameObject.GetComponent<RectTransform>()!;
        var centre = rect.GetScreenRect().Center;
        Press(f, centre);
        Assert.Same(joystick, f.Menu.selectedButton);
        f.Input.SetMousePosition(centre + new Vector2(40, 30));
        f.Step();
        Assert.Equal(centre + new Vector2(40, 30), rect.GetScreenRect().Center);

        // Far to the left would put its corners off screen: it stays, and the drag goes on from the new pointer place.
        var before = joystick.Position;
        // A move that would leave the screen is refused whole, not clamped to the edge, but the
        // pointer's place is still remembered. Going from -500 to -490 therefore moves the control
        // by 10, where measuring from the last accepted place, +40, would give -530.
        f.Input.SetMousePosition(centre + new Vector2(-500, 30));
        f.Step();
        Assert.Equal(before, joystick.Position);
        f.Input.SetMousePosition(centre + new Vector2(-490, 30));
        f.Step();
        Assert.Equal(before + new Vector3(10, 0, 0), joystick.Position);
        Release(f);
        Assert.Null(f.Menu.selectedButton);
    }

    [Fact]
    public void Pressing_a_label_inside_a_control_does_not_select_it()
    {
        using var f = EditorOpen();
        var shoot = f.Menu.allButtons[1];
        var label = shoot.GetChild(0).GameObject.GetComponent<Text>()!;
        // As a raycast target the label takes the press in place of the control around it, and a
        // hit on a child does not select its parent. With the flag off again, the same point
        // reaches the control.
        label.RaycastTarget = true;
        Press(f, shoot.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.Null(f.Menu.selectedButton);
        Release(f);
        label.RaycastTarget = false;
        Press(f, shoot.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.Same(shoot, f.Menu.selectedButton);
    }

    [Fact]
    public void Outside_the_editor_pressing_a_control_selects_nothing()
    {
        using var f = new MenuFixture();
        // The page is shown by hand instead of through SwitchMenu, so the control is visible under
        // the pointer while the menu is not on the editor page. Visibility alone must not allow
        // selection.
        f.Menu.menus[MenuControl.HudEditorPage].GameObject.SetActive(true);
        f.Menu.menus[MenuControl.HudEditorPage].Alpha = 1f;
        Press(f, f.Menu.allButtons[0].GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.Null(f.Menu.selectedButton);
    }
}
