/*
 * Drives the key-binding panel with simulated mouse and key input on a headless fixture, then
 * compares what changed: the bindings in ControlBindings, the text on the slots and the status
 * line, the stored preference, and the named buttons the game reads. Open goes from the settings
 * page to the panel; from there a test clicks a slot, which starts the capture, and sends the next
 * press. Preferences live in a temporary folder owned by the test instance, so a second fixture
 * opened on the same path plays the part of a restart.
 */
using Hedgerow.Game.Tests.Support;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// The menu's key-binding screen as a player uses it: a slot chosen with the mouse or the keyboard waits for the
/// next press and binds it; the action that held it loses it, and the status line says so; Escape cancels;
/// "Reset to defaults"; and the keys drive the named buttons at once and come back after a restart.
/// </summary>
public sealed class KeyBindingMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test its own folder and
    /// no test reads keys another one stored.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-keys-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs");

    public KeyBindingMenuTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only an IOException is swallowed, such as a file still held open; any other failure to
        // delete fails the test.
        try { System.IO.Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. With no store given, the
    /// preferences come from the file in the temporary folder, not from memory.
    /// </summary>
    private MenuFixture Open(PreferenceStore? store = null)
    {
        var f = new MenuFixture(store ?? PreferenceStore.Open(PrefsPath), locale: TestLocale.English);
        // The size is set before the first click because Click aims at the centre of a control's
        // screen rectangle.
        f.Input.SetScreenSize(1280, 720);
        f.Menu.SwitchMenu(MainMenuScreen.SettingsPage);
        // Thirty frames of 1/60 second give the settings page half a second to settle before its
        // button is clicked.
        f.Step(30);
        Click(f, Find(f.Menu.menus[MainMenuScreen.SettingsPage].Transform, "KeyBindings"));
        f.Step(30); // the fade
        Assert.Equal(MenuControl.KeyBindingsPage, f.Menu.currentMenu);
        return f;
    }

    private static KeyAction Action(string id) => KeyActions.Find(id)!;

    private static Transform Panel(MenuFixture f) => f.Menu.menus[MenuControl.KeyBindingsPage].Transform;

    /// <summary>
    /// A slot is found by two names, the action's id and then the prefix with the index: 0 for the
    /// first key, 1 for the second.
    /// </summary>
    private static Transform Slot(MenuFixture f, string action, int slot) =>
        Panel(f).Find(action)!.Find(MenuKeyBindingPanel.SlotPrefix + slot)!;

    /// <summary>
    /// The label is read from the slot's first child, so putting another child before it in the
    /// panel breaks this helper.
    /// </summary>
    private static string SlotText(MenuFixture f, string action, int slot) =>
        Slot(f, action, slot).GetChild(0).GameObject.GetComponent<Text>()!.Content;

    private static string Status(MenuFixture f) => Panel(f).Find("Status")!.GameObject.GetComponent<Text>()!.Content;

    private static Transform Find(Transform parent, string name) => parent.Find(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Moving, pressing and releasing get a frame each, so the pointer is already over the control
    /// when the button goes down and the press and the release are seen separately.
    /// </summary>
    private static void Click(MenuFixture f, Transform control, MouseButton button = MouseButton.Left)
    {
        f.Input.SetMousePosition(control.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        f.Step();
        f.Input.SetMouseButton(button, true);
        f.Step();
        f.Input.SetMouseButton(button, false);
        f.Step();
    }

    private static ControlBindings Bindings(MenuFixture f) => ControlBindings.Of(f.App);

    [Fact]
    public void A_key_pressed_after_choosing_a_slot_is_bound_drives_the_action_and_survives_a_restart()
    {
        using (var f = Open())
        {
            Click(f, Slot(f, KeyActions.Fire, 0));
            Assert.True(f.Menu.keyBindingScreen!.IsCapturing);
            Assert.True(Panel(f).Find("Capture")!.GameObject.ActiveSelf, "the prompt covers the panel");
            f.PressKey(KeyCode.F);

            Assert.False(f.Menu.keyBindingScreen.IsCapturing);
            // Only the chosen slot changes: F takes the place of the first key and the second, Q,
            // stays where it was.
            Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.F), InputTrigger.OfKey(KeyCode.Q) }, Bindings(f).KeysOf(Action(KeyActions.Fire)));
            Assert.Equal("F", SlotText(f, KeyActions.Fire, 0));
            Assert.Equal("Fire: F.", Status(f));
            // The soldier's fire button answers to F now.
            f.Input.SetKey(KeyCode.F, true);
            f.Step();
            Assert.True(f.Input.GetButton(Player.PlayerControl.FireButton));
            f.Input.SetKey(KeyCode.F, false);
            f.Step();
            // Saved explicitly while the fixture is alive, because the second fixture opens the
            // same path and can only find what reached the file.
            Assert.True(f.App.Preferences.Save());
        }

        using (var again = new MenuFixture(PreferenceStore.Open(PrefsPath), locale: TestLocale.English))
        {
            // The stored text is a list of entries separated by semicolons, each an action's id,
            // an equals sign and its keys in slot order.
            Assert.Equal("Fire=F,Q", again.App.Preferences.GetString(PreferenceKeys.KeyBindings).Split(';').First(e => e.StartsWith("Fire=")));
            // Read before the panel is opened, which shows that the stored keys load without the
            // screen.
            Assert.Equal(InputTrigger.OfKey(KeyCode.F), Bindings(again).KeysOf(Action(KeyActions.Fire))[0]);
            again.Menu.SwitchMenu(MenuControl.KeyBindingsPage);
            again.Step(30);
            Assert.Equal("F", SlotText(again, KeyActions.Fire, 0));
            again.Input.SetKey(KeyCode.F, true);
            again.Step();
            Assert.True(again.Input.GetButton(Player.PlayerControl.FireButton));
        }
    }

    [Fact]
    public void A_key_another_action_holds_moves_to_the_new_action_and_the_screen_says_which_lost_it()
    {
        using var f = Open();
        Click(f, Slot(f, KeyActions.Reload, 0));
        f.PressKey(KeyCode.G);

        // Reload has only R by default, so G in slot 0 replaces R and leaves R with no action.
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.G) }, Bindings(f).KeysOf(Action(KeyActions.Reload)));
        Assert.Empty(Bindings(f).KeysOf(Action(KeyActions.Grenade)));
        Assert.Equal("—", SlotText(f, KeyActions.Grenade, 0));
        Assert.Equal("Reload: G. Grenade no longer has G.", Status(f));
        // G reloads and throws nothing; R does nothing now.
        f.Input.SetKey(KeyCode.G, true);
        f.Step();
        Assert.True(f.Input.GetButton(Player.PlayerControl.ReloadButton));
        Assert.False(f.Input.GetButton(Player.PlayerControl.GrenadeButton));
        f.Input.SetKey(KeyCode.G, false);
        // G goes up and R goes down in the same frame, so a false reload button shows both that G
        // let go and that R no longer drives it.
        f.Input.SetKey(KeyCode.R, true);
        f.Step();
        Assert.False(f.Input.GetButton(Player.PlayerControl.ReloadButton));
    }

    [Fact]
    public void A_movement_key_taken_by_the_opposite_direction_pushes_the_axis_that_way_only()
    {
        using var f = Open();
        Click(f, Slot(f, KeyActions.MoveBack, 0));
        f.PressKey(KeyCode.W);

        // Moving forward starts with W and the up arrow; losing W leaves it the arrow alone.
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.UpArrow) }, Bindings(f).KeysOf(Action(KeyActions.MoveForward)));
        f.Input.SetKey(KeyCode.W, true);
        f.Step(30);
        // An exact -1 rules out a forward push still attached to W, which would pull the axis the
        // other way.
        Assert.Equal(-1f, f.Input.GetAxisRaw(Player.PlayerControl.VerticalAxis));
    }

    [Fact]
    public void A_mouse_button_is_bound_where_the_prompt_covers_the_panel_and_starts_no_other_wait()
    {
        using var f = Open();
        // Grenade has one default key, so slot 1 is empty and the new button is added behind G
        // instead of replacing it.
        Click(f, Slot(f, KeyActions.Grenade, 1));
        // Clicked over another slot: the cover takes the click, the button is bound, nothing else waits.
        Click(f, Slot(f, KeyActions.Jump, 0), MouseButton.Middle);

        Assert.False(f.Menu.keyBindingScreen!.IsCapturing);
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.G), InputTrigger.OfMouse(MouseButton.Middle) },
            Bindings(f).KeysOf(Action(KeyActions.Grenade)));
        Assert.Equal("Middle mouse", SlotText(f, KeyActions.Grenade, 1));
        Assert.Equal("Space", SlotText(f, KeyActions.Jump, 0));
    }

    [Fact]
    public void Escape_cancels_the_wait_and_keys_pressed_meanwhile_are_not_the_menus()
    {
        using var f = Open();
        // Puts a weapon's record in the store, so that the menu's own X would have something to
        // delete if the press got through to it.
        f.App.Preferences.SetString(MenuFixture.ScopedRifle, "magnification(4)");
        Click(f, Slot(f, KeyActions.Sprint, 0));
        f.PressKey(KeyCode.Escape);

        Assert.False(f.Menu.keyBindingScreen!.IsCapturing);
        Assert.Equal(MenuControl.KeyBindingsPage, f.Menu.currentMenu);
        Assert.Equal("Nothing changed.", Status(f));
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.LeftShift) }, Bindings(f).KeysOf(Action(KeyActions.Sprint)));
        // Cancelling must not write even the unchanged defaults: the key stays absent until a
        // binding really changes.
        Assert.False(f.App.Preferences.HasKey(PreferenceKeys.KeyBindings));

        // X pressed for a binding is the binding's, not the menu's "forget the weapons".
        Click(f, Slot(f, KeyActions.Sprint, 1));
        f.PressKey(KeyCode.X);
        Assert.Equal(InputTrigger.OfKey(KeyCode.X), Bindings(f).KeysOf(Action(KeyActions.Sprint))[1]);
        Assert.True(f.App.Preferences.HasKey(MenuFixture.ScopedRifle));
    }

    [Fact]
    public void Backspace_empties_the_slot_and_the_second_key_moves_up()
    {
        using var f = Open();
        Click(f, Slot(f, KeyActions.Aim, 0));
        f.PressKey(KeyCode.Backspace);

        // An action's keys are a list without gaps. Aim starts with the right mouse button and E,
        // so clearing slot 0 leaves E as the first key and slot 1 blank.
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.E) }, Bindings(f).KeysOf(Action(KeyActions.Aim)));
        Assert.Equal("E", SlotText(f, KeyActions.Aim, 0));
        Assert.Equal("—", SlotText(f, KeyActions.Aim, 1));
        Assert.Equal("Aim: key cleared.", Status(f));
        // The semicolon right after E proves that no empty second key was written.
        Assert.Contains("Aim=E;", f.App.Preferences.GetString(PreferenceKeys.KeyBindings));
    }

    [Fact]
    public void A_slot_chosen_with_the_keyboard_waits_past_the_enter_that_chose_it()
    {
        using var f = Open();
        var events = EventSystem.Of(f.App)!;
        events.SetSelectedGameObject(Slot(f, KeyActions.MapZoom, 0).GameObject, byKeyboard: true);
        // PressKey covers the frame with Return down and the frame with it up, so a capture still
        // open afterwards has ignored both halves of that press.
        f.PressKey(KeyCode.Return);
        Assert.True(f.Menu.keyBindingScreen!.IsCapturing);
        // The arrows are keys to bind now, not a way to another control.
        f.PressKey(KeyCode.DownArrow);

        Assert.False(f.Menu.keyBindingScreen.IsCapturing);
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.DownArrow) }, Bindings(f).KeysOf(Action(KeyActions.MapZoom)));
        // The down arrow was moving back's second key; taking it for the map zoom leaves S.
        Assert.Equal(new[] { InputTrigger.OfKey(KeyCode.S) }, Bindings(f).KeysOf(Action(KeyActions.MoveBack)));
        // The focus is still on the slot, so the arrow was used up by the capture and did not also
        // move the selection.
        Assert.Same(Slot(f, KeyActions.MapZoom, 0).GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Reset_to_defaults_restores_every_action_and_forgets_the_stored_keys()
    {
        using var f = Open();
        Click(f, Slot(f, KeyActions.Reload, 0));
        // This one press changes two actions, Reload and Grenade, so the reset has both a replaced
        // key and a lost one to restore.
        f.PressKey(KeyCode.G);
        Click(f, Find(Panel(f), "ResetKeys"));

        // Resetting removes the preference instead of storing the defaults as text.
        Assert.False(f.App.Preferences.HasKey(PreferenceKeys.KeyBindings));
        foreach (KeyAction action in KeyActions.All) Assert.Equal(action.Defaults, Bindings(f).KeysOf(action));
        Assert.Equal("R", SlotText(f, KeyActions.Reload, 0));
        Assert.Equal("G", SlotText(f, KeyActions.Grenade, 0));
        Assert.Equal("Every action is back on its default keys.", Status(f));
        f.Input.SetKey(KeyCode.G, true);
        f.Step();
        Assert.True(f.Input.GetButton(Player.PlayerControl.GrenadeButton));
    }
}
