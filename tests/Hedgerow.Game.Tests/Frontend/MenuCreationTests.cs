/*
 * Covers what the menu does when it is created and how its controls then keep the preference store
 * up to date. Tests seed a store, hand it to MenuFixture, which builds the menu from it, and then
 * read back both the controls and the stored keys. Page switching, the error and loading panels
 * and the keyboard shortcuts are driven through the same fixture. Fades and key presses only take
 * effect as frames are stepped, so many checks depend on the number of frames run before them.
 */
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class MenuCreationTests
{
    [Fact]
    public void A_fresh_device_shows_the_defaults_and_writes_only_the_size_steps_and_weapon_records()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        Assert.Equal(100f, m.gameSlider!.Value);
        Assert.Equal(100f, m.musicSlider!.Value);
        Assert.Equal(100f, m.lookSlider!.Value);
        Assert.Equal(50f, m.aimSlider!.Value);
        Assert.Equal(50f, m.fovSlider!.Value);
        Assert.Equal(5f, m.resolutionSlider!.Value);
        Assert.Equal(4f, m.frameRateSlider!.Value);
        Assert.Equal(1, m.graphicsAmount);
        Assert.Equal(60, f.Display.TargetFrameRate);
        // Single also proves that creation asks for a resolution just once. Step 5 is the full
        // share of the fixture's 1920x1080 display, hence the unchanged size.
        Assert.Equal((1920, 1080, false), f.Display.Requests.Single());

        var store = f.App.Preferences;
        // Both lists are sorted by ordinal, so the order of writing doesn't matter but the set of
        // keys must match exactly. A setting that starts writing its default at creation breaks
        // this test.
        Assert.Equal(
            new[] { "DeviceResH", "DeviceResW", "FrameRate", MenuFixture.ScopedRifle, MenuFixture.PlainRifle, MenuFixture.Sidearm, "ResSlider" }
                .OrderBy(k => k, StringComparer.Ordinal),
            store.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(1920, store.GetInt("DeviceResW"));
        Assert.Equal(5, store.GetInt("ResSlider"));
        Assert.Equal(4, store.GetInt("FrameRate"));
        Assert.Equal(WeaponRecord.Default, store.GetString(MenuFixture.PlainRifle));
    }

    [Fact]
    public void Stored_settings_fill_the_controls_and_a_change_is_stored_at_once()
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat("LookSensitivity", 140f);
        store.SetString("Headbob", "false");
        // Only a recognised word turns a toggle on: "yes" reads as off, while the menu itself
        // writes "true".
        store.SetString("AutoSprint", "yes");
        // Opacity is stored as a fraction but shown as a percentage, so 0.4 fills the slider with
        // 40, and moving the slider to 80 stores 0.8.
        store.SetFloat("HUDOpacity", 0.4f);
        using var f = new MenuFixture(store);
        Assert.Equal(140f, f.Menu.lookSlider!.Value);
        Assert.False(f.Menu.headBobToggle!.IsOn);
        Assert.False(f.Menu.autoSprintToggle!.IsOn);
        Assert.Equal(40f, f.Menu.hudOpacity!.Value, 3);
        Assert.Equal(0.4f, f.Menu.playerHudCanvas!.Alpha, 3);

        f.Menu.autoSprintToggle.IsOn = true;
        f.Menu.fovSlider!.Value = 70f;
        f.Menu.hudOpacity.Value = 80f;
        // Amount 3 is the one whose quality has forced texture filtering, so the check on the
        // display below shows that the slider applies the quality as well as storing the number.
        f.Menu.graphicsSlider!.Value = 3f;
        Assert.Equal("true", store.GetString("AutoSprint"));
        Assert.Equal(70f, store.GetFloat("FOVSlider"));
        Assert.Equal(0.8f, store.GetFloat("HUDOpacity"), 4);
        Assert.Equal(3, store.GetInt("GraphicsSlider"));
        Assert.Equal(TextureFiltering.Forced, f.Display.Quality.Filtering);
    }

    [Fact]
    public void A_stored_empty_username_is_deleted_and_the_field_keeps_its_placeholder()
    {
        // An empty string still counts as a stored key, so the store has to be seeded with one to
        // show that creation removes it.
        var store = PreferenceStore.InMemory();
        store.SetString("Username", "");
        using var f = new MenuFixture(store);
        Assert.False(store.HasKey("Username"));
        Assert.Equal("", f.Menu.userNameInput!.Text);
    }

    [Theory]
    [InlineData("Sam", "Sam")]
    [InlineData("  Sam:*~ ", "Sam")]
    public void Applying_the_name_field_saves_a_safe_name(string typed, string stored)
    {
        using var f = new MenuFixture();
        f.Menu.userNameInput!.Text = typed;
        f.Menu.ApplyUserName();
        Assert.Equal(stored, f.App.Preferences.GetString("Username"));
        // Nothing is left of this text once colons and spaces are stripped, so applying it must
        // delete the name saved a moment ago and not store an empty one.
        f.Menu.userNameInput.Text = " :: ";
        f.Menu.ApplyUserName();
        Assert.False(f.App.Preferences.HasKey("Username"));
    }

    /// <summary>
    /// Step 5 means 120 frames a second, which the desktop test below accepts. On mobile the
    /// highest step is 4, so the slider, the store and the applied rate of 60 must all agree on the
    /// lowered value.
    /// </summary>
    [Fact]
    public void On_a_phone_a_stored_frame_rate_of_5_is_clamped_to_4_and_stored_back()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FrameRate", 5);
        using var f = new MenuFixture(store, mobile: true);
        Assert.Equal(4, store.GetInt("FrameRate"));
        Assert.Equal(4f, f.Menu.frameRateSlider!.Value);
        Assert.Equal(60, f.Display.TargetFrameRate);
    }

    [Fact]
    public void On_a_desktop_a_stored_frame_rate_of_5_gives_120()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FrameRate", 5);
        using var f = new MenuFixture(store);
        Assert.Equal(120, f.Display.TargetFrameRate);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void Escape_returns_to_the_main_page_from_any_panel(int panel)
    {
        using var f = new MenuFixture();
        f.Menu.SwitchMenu(panel);
        // Thirty frames are half a second, enough for the fade to finish; a panel stays active
        // until it has faded out.
        f.Step(30);
        Assert.True(f.Menu.menus[panel].GameObject.ActiveSelf);
        f.PressKey(KeyCode.Escape);
        // The page number changes as soon as the key is handled, while the old panel needs the
        // further frames below before it is switched off.
        Assert.Equal(0, f.Menu.currentMenu);
        f.Step(30);
        Assert.False(f.Menu.menus[panel].GameObject.ActiveSelf);
        Assert.Equal(1f, f.Menu.menus[0].Alpha);
    }

    [Fact]
    public void Panels_fade_by_name_so_panels_sharing_a_name_show_together()
    {
        using var f = new MenuFixture();
        // Gives panel 5 the name of panel 6, so that switching to 6 must fade both in step.
        f.Menu.menus[5].GameObject.Name = f.Menu.menus[6].GameObject.Name;
        f.Menu.SwitchMenu(6);
        // Three frames are 0.05 seconds, which catches the fade part way: panel 6 is only partly
        // visible while panel 0 is already below full alpha.
        f.Step(3);
        float part = f.Menu.menus[6].Alpha;
        Assert.InRange(part, 0.1f, 0.5f);
        Assert.Equal(part, f.Menu.menus[5].Alpha);
        Assert.True(f.Menu.menus[0].Alpha < 1f);
        f.Step(30);
        Assert.Equal(1f, f.Menu.menus[5].Alpha);
        Assert.False(f.Menu.menus[0].GameObject.ActiveSelf);
        Assert.False(f.Menu.menus[0].Interactable);
    }

    [Fact]
    public void Deleting_all_data_makes_the_next_menu_behave_as_on_a_fresh_device()
    {
        using var f = new MenuFixture();
        // Moves a control off its default first, so that the value of 100 after the rebuild can
        // only come from the deletion.
        f.Menu.lookSlider!.Value = 200f;
        f.Menu.DeleteAllData();
        Assert.Equal(0, f.App.Preferences.Count);
        f.Display.Requests.Clear();
        // The running menu stays as it is after the deletion; a second one has to be created to
        // read the emptied store.
        f.Rebuild();
        Assert.Equal(100f, f.Menu.lookSlider!.Value);
        // The seven keys listed in the fresh device test: two device sizes, the resolution and
        // frame rate steps, and three weapon records.
        Assert.Equal(7, f.App.Preferences.Count);
    }

    [Fact]
    public void The_X_key_deletes_the_loadout_and_every_weapon_record()
    {
        using var f = new MenuFixture();
        f.App.Preferences.SetInt("PrimaryWeapon", 2);
        // The weapon records were written when the fixture built the menu, so only the loadout
        // needs seeding. FrameRate must survive, which separates this key from DeleteAllData.
        f.PressKey(KeyCode.X);
        var store = f.App.Preferences;
        Assert.False(store.HasKey("PrimaryWeapon"));
        Assert.False(store.HasKey(MenuFixture.ScopedRifle));
        Assert.False(store.HasKey(MenuFixture.Sidearm));
        Assert.True(store.HasKey("FrameRate"));
    }

    [Fact]
    public void The_memory_line_and_version_lines_are_written_at_creation()
    {
        var lines = new List<string>();
        // The menu is left unbuilt so that the listener is attached before creation writes its
        // lines; Menu must not be used until Rebuild has run.
        using var f = new MenuFixture(build: false);
        f.App.Log.MessageLogged += (_, line) => lines.Add(line);
        f.Rebuild();
        // The fixture reports 4096 MB of memory, which is above 1000 and is therefore given in
        // whole gigabytes.
        Assert.Contains("[Menu] RAM4GB GPU: none SHADER LVL: 0", lines);
        Assert.StartsWith("Version: <color=grey>", f.Menu.gameVer!.Content);
        Assert.StartsWith("Game Engine: <color=grey>", f.Menu.gameEngineVer!.Content);
    }

    [Fact]
    public void The_error_panel_shows_the_stored_reason_until_dismissed()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("ErrorTitle", "Kicked");
        store.SetString("ErrorReason", "Voted off by the players.");
        using var f = new MenuFixture(store);
        Assert.True(f.Menu.errorPanel!.ActiveSelf);
        Assert.Equal("Kicked", f.Menu.errorTitle!.Content);
        Assert.Equal("Voted off by the players.", f.Menu.errorReason!.Content);
        f.Menu.errorButton!.Press();
        Assert.False(f.Menu.errorPanel.ActiveSelf);
        Assert.False(store.HasKey("ErrorTitle"));
        Assert.False(store.HasKey("ErrorReason"));
        // The panel is driven by the stored keys, so a new menu must keep it hidden now that
        // dismissing has removed them.
        f.Rebuild();
        Assert.False(f.Menu.errorPanel!.ActiveSelf);
    }

    [Fact]
    public void The_loading_panel_shows_while_networking_is_active_with_its_marquee()
    {
        using var f = new MenuFixture();
        Assert.False(f.Menu.loadingPanel!.ActiveSelf);
        f.Net.NetworkPort = 0; // any free port
        Assert.True(f.Net.StartHost());
        f.Step(5);
        Assert.True(f.Menu.loadingPanel.ActiveSelf);
        // The text changes from frame to frame as the marquee's mark moves through it, so a single
        // character is checked and not a whole frame.
        Assert.Contains("加", f.Menu.loadingText!.Content);
        f.Menu.Disconnect();
        f.Step(2);
        Assert.False(f.Menu.loadingPanel.ActiveSelf);
    }
}
