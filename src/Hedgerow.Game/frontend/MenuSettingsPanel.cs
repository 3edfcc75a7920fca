/*
 * Lays out the settings controls and hands most of them to the menu's fields, through which the
 * menu can reach their values. Two columns are placed from shared offsets, sliders first and
 * toggles below those on the right, with buttons for the data, key-binding and back pages along
 * the bottom. Brightness and contrast are the exception: they go straight to BrightnessSliders and
 * get no menu field. Start values set here skip the change listeners.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>The settings screen: sound and controls on the left, picture on the right, the on/off options below.</summary>
public static class MenuSettingsPanel
{
    /// <summary>
    /// Indexed by slider position, so the six names must agree with ResolutionForStep: position 2
    /// is 50 + 2 × 10 = 70 %, and 5 is native.
    /// </summary>
    private static readonly string[] ResolutionSteps = { "50 %", "60 %", "70 %", "80 %", "90 %", "Native" };
    /// <summary>
    /// Indexed by the amount that QualityFor takes, 0 to 3; a new level needs a name here, a wider
    /// slider range and a case there.
    /// </summary>
    private static readonly string[] GraphicsSteps = { "Lowest", "Low", "Medium", "High" };

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var size = new Vector2(900, 540);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MainMenuScreen.SettingsPage], "Settings", size);
        var t = group.Transform;
        // Columns are centred on left and right: 410 wide at ±215, they cover −420 to −10 and 10
        // to 420, inside a panel reaching ±450. Each slider row stands 44 below the last.
        const float column = 410f, left = -215f, right = 215f, top = -78f, step = 44f;

        // Rounds before the cast, which would otherwise cut 79.9 down to 79. Volume and look
        // sliders are not limited to whole numbers, so such values do occur.
        static string Percent(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + " %";
        static string Degrees(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "°";

        menu.gameSlider = MenuStyle.SliderRow("GameVolume", t, new Vector2(left, top), column, "Game volume", 0, 100, false, Percent);
        menu.musicSlider = MenuStyle.SliderRow("MusicVolume", t, new Vector2(left, top - step), column, "Music volume", 0, 100, false, Percent);
        menu.lookSlider = MenuStyle.SliderRow("LookSensitivity", t, new Vector2(left, top - 2 * step), column, "Look speed", 10, 300, false, Percent);
        menu.aimSlider = MenuStyle.SliderRow("AimSensitivity", t, new Vector2(left, top - 3 * step), column, "Aim speed", 10, 300, false, Percent);
        menu.fovSlider = MenuStyle.SliderRow("FieldOfView", t, new Vector2(left, top - 4 * step), column, "Field of view", 40, 90, false, Degrees);
        menu.hudOpacity = MenuStyle.SliderRow("HudOpacity", t, new Vector2(left, top - 5 * step), column, "HUD opacity", 0, 100, false, Percent);
        // SliderRow starts a slider at its minimum, which here would mean an invisible HUD.
        menu.hudOpacity.SetValueWithoutNotify(100);
        var brightness = MenuStyle.SliderRow("Brightness", t, new Vector2(left, top - 6 * step), column, "Brightness",
            World.BrightnessSliders.Min, World.BrightnessSliders.Max, true, Percent);
        var contrast = MenuStyle.SliderRow("Contrast", t, new Vector2(left, top - 7 * step), column, "Contrast",
            World.BrightnessSliders.Min, World.BrightnessSliders.Max, true, Percent);
        // Needs both sliders, so it follows the creation of the second.
        World.BrightnessSliders.Bind(menu.App, brightness, contrast);

        // The clamp keeps the index inside the names whatever value the read-out is asked for.
        menu.resolutionSlider = MenuStyle.SliderRow("Resolution", t, new Vector2(right, top), column, "Resolution", 0, 5, true,
            v => ResolutionSteps[Math.Clamp((int)v, 0, 5)]);
        menu.graphicsSlider = MenuStyle.SliderRow("Graphics", t, new Vector2(right, top - step), column, "Graphics", 0, 3, true,
            v => GraphicsSteps[Math.Clamp((int)v, 0, 3)]);
        World.SliderStats.Show(menu.resolutionSlider, stepNames: ResolutionSteps);
        World.SliderStats.Show(menu.graphicsSlider, stepNames: GraphicsSteps);
        // No clamp is needed: FrameRateForStep answers any step, giving 15 for 0 and 120 for 5.
        menu.frameRateSlider = MenuStyle.SliderRow("FrameRate", t, new Vector2(right, top - 2 * step), column, "Frame rate", 0, 5, true,
            v => MenuSettingsRules.FrameRateForStep((int)v).ToString(CultureInfo.InvariantCulture) + " fps");

        // Three slider rows down and 8 more for space: −78 − 132 − 8 = −218. The toggles are 36
        // apart, so the last stands at −398.
        float toggles = top - 3 * step - 8;
        menu.autoSprintToggle = MenuStyle.ToggleRow("AutoSprint", t, new Vector2(right, toggles), column, "Sprint automatically");
        menu.headBobToggle = MenuStyle.ToggleRow("HeadBob", t, new Vector2(right, toggles - 36), column, "Head bobbing");
        menu.joystickLeanToggle = MenuStyle.ToggleRow("JoystickLean", t, new Vector2(right, toggles - 72), column, "Lean with the joystick");
        menu.manualBoltActionToggle = MenuStyle.ToggleRow("ManualBolt", t, new Vector2(right, toggles - 108), column, "Work the bolt by hand");
        menu.crossHairToggle = MenuStyle.ToggleRow("Crosshair", t, new Vector2(right, toggles - 144), column, "Show the crosshair");
        menu.frameCounterToggle = MenuStyle.ToggleRow("FrameCounter", t, new Vector2(right, toggles - 180), column, FrameCounterTexts.Setting.English);
        // As placed: sprint by hand, everything else on.
        menu.headBobToggle.SetIsOnWithoutNotify(true);
        // Skipping the listeners keeps building the panel from counting as a player's change.
        // Sprint and the frame counter are not set here and keep the state they were created with.
        menu.joystickLeanToggle.SetIsOnWithoutNotify(true);
        menu.manualBoltActionToggle.SetIsOnWithoutNotify(true);
        menu.crossHairToggle.SetIsOnWithoutNotify(true);

        MenuStyle.Label("DataCaption", t, "Press X in the menu to forget loadouts and weapon choices.", new Vector2(0.5f, 0),
            new Vector2(40, 82), new Vector2(size.X - 48 - 160, 24), MenuStyle.SmallSize, TextAnchor.MiddleRight, MenuStyle.DimText);
        // Only opens the delete-data page; nothing is deleted by this press.
        MenuStyle.Button("DeleteAllData", t, new Vector2(1, 0), new Vector2(-24 - 110, 36), new Vector2(220, 40), "Delete all data…",
            () => menu.SwitchMenu(MainMenuScreen.DeleteDataPage), MenuStyle.DangerButton);
        // From the left edge: a margin of 24, a slot of 140, a gap of 16, then half of this
        // button's own 220, which puts its centre at 290.
        MenuStyle.Button("KeyBindings", t, new Vector2(0, 0), new Vector2(24 + 140 + 16 + 110, 36), new Vector2(220, 40), KeyBindingTexts.OpenButton,
            () => menu.SwitchMenu(MenuControl.KeyBindingsPage));
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }
}
