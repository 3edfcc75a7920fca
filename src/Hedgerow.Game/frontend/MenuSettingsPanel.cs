using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>The settings screen: sound and controls on the left, picture on the right, the on/off options below.</summary>
public static class MenuSettingsPanel
{
    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        // Tall enough that the last toggle clears the line about forgetting loadouts below it.
        var size = new Vector2(900, 580);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MainMenuScreen.SettingsPage], MenuTexts.Settings, size);
        var t = group.Transform;
        const float column = 410f, left = -215f, right = 215f, top = -78f, step = 44f;

        static string Percent(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + " %";
        static string Degrees(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "°";

        menu.gameSlider = MenuStyle.SliderRow("GameVolume", t, new Vector2(left, top), column, SettingsTexts.GameVolume, 0, 100, false, Percent);
        menu.musicSlider = MenuStyle.SliderRow("MusicVolume", t, new Vector2(left, top - step), column, SettingsTexts.MusicVolume, 0, 100, false, Percent);
        menu.lookSlider = MenuStyle.SliderRow("LookSensitivity", t, new Vector2(left, top - 2 * step), column, SettingsTexts.LookSpeed, 10, 300, false, Percent);
        menu.aimSlider = MenuStyle.SliderRow("AimSensitivity", t, new Vector2(left, top - 3 * step), column, SettingsTexts.AimSpeed, 10, 300, false, Percent);
        menu.fovSlider = MenuStyle.SliderRow("FieldOfView", t, new Vector2(left, top - 4 * step), column, SettingsTexts.FieldOfView, 40, 90, false, Degrees);
        menu.hudOpacity = MenuStyle.SliderRow("HudOpacity", t, new Vector2(left, top - 5 * step), column, SettingsTexts.HudOpacity, 0, 100, false, Percent);
        menu.hudOpacity.SetValueWithoutNotify(100);
        var brightness = MenuStyle.SliderRow("Brightness", t, new Vector2(left, top - 6 * step), column, SettingsTexts.Brightness,
            World.BrightnessSliders.Min, World.BrightnessSliders.Max, true, Percent);
        var contrast = MenuStyle.SliderRow("Contrast", t, new Vector2(left, top - 7 * step), column, SettingsTexts.Contrast,
            World.BrightnessSliders.Min, World.BrightnessSliders.Max, true, Percent);
        World.BrightnessSliders.Bind(menu.App, brightness, contrast);

        menu.resolutionSlider = MenuStyle.SliderRow("Resolution", t, new Vector2(right, top), column, SettingsTexts.Resolution, 0, 5, true,
            v => SettingsTexts.ResolutionSteps[Math.Clamp((int)v, 0, 5)].English);
        menu.graphicsSlider = MenuStyle.SliderRow("Graphics", t, new Vector2(right, top - step), column, SettingsTexts.Graphics, 0, 3, true,
            v => SettingsTexts.GraphicsSteps[Math.Clamp((int)v, 0, 3)].English);
        StepNames(menu.resolutionSlider, SettingsTexts.ResolutionSteps);
        StepNames(menu.graphicsSlider, SettingsTexts.GraphicsSteps);
        menu.frameRateSlider = MenuStyle.SliderRow("FrameRate", t, new Vector2(right, top - 2 * step), column, SettingsTexts.FrameRate, 0, 5, true,
            v => SettingsTexts.FramesPerSecond(MenuSettingsRules.FrameRateForStep((int)v), GameLanguage.Of(menu.App).Current));
        // The read-out writes itself when the slider moves; a change of language writes it too.
        var frameRateValue = menu.frameRateSlider.Transform.Parent!.Find(World.SliderStats.ValueLabelName)!.GameObject.GetComponent<Text>()!;
        LanguageWatch.On(menu.frameRateSlider.GameObject, language =>
            frameRateValue.Content = SettingsTexts.FramesPerSecond(MenuSettingsRules.FrameRateForStep((int)menu.frameRateSlider.Value), language));
        LanguageRow(t, menu, new Vector2(right, top - 3 * step), column);

        float toggles = top - 4 * step - 8;
        menu.autoSprintToggle = MenuStyle.ToggleRow("AutoSprint", t, new Vector2(right, toggles), column, SettingsTexts.AutoSprint);
        menu.headBobToggle = MenuStyle.ToggleRow("HeadBob", t, new Vector2(right, toggles - 36), column, SettingsTexts.HeadBob);
        menu.joystickLeanToggle = MenuStyle.ToggleRow("JoystickLean", t, new Vector2(right, toggles - 72), column, SettingsTexts.JoystickLean);
        menu.manualBoltActionToggle = MenuStyle.ToggleRow("ManualBolt", t, new Vector2(right, toggles - 108), column, SettingsTexts.ManualBolt);
        menu.crossHairToggle = MenuStyle.ToggleRow("Crosshair", t, new Vector2(right, toggles - 144), column, SettingsTexts.Crosshair);
        menu.frameCounterToggle = MenuStyle.ToggleRow("FrameCounter", t, new Vector2(right, toggles - 180), column, FrameCounterTexts.Setting);
        // As placed: sprint by hand, everything else on.
        menu.headBobToggle.SetIsOnWithoutNotify(true);
        menu.joystickLeanToggle.SetIsOnWithoutNotify(true);
        menu.manualBoltActionToggle.SetIsOnWithoutNotify(true);
        menu.crossHairToggle.SetIsOnWithoutNotify(true);

        MenuStyle.Label("DataCaption", t, SettingsTexts.ForgetWeapons, new Vector2(0.5f, 0),
            new Vector2(40, 82), new Vector2(size.X - 48 - 160, 24), MenuStyle.SmallSize, TextAnchor.MiddleRight, MenuStyle.DimText);
        // Held in from the right edge, clear of the social buttons in the screen's corner.
        MenuStyle.Button("DeleteAllData", t, new Vector2(1, 0), new Vector2(-24 - 110 - 48, 36), new Vector2(220, 40), SettingsTexts.DeleteAllData,
            () => menu.SwitchMenu(MainMenuScreen.DeleteDataPage), MenuStyle.DangerButton);
        MenuStyle.Button("KeyBindings", t, new Vector2(0, 0), new Vector2(24 + 140 + 16 + 110, 36), new Vector2(220, 40), KeyBindingTexts.OpenButton,
            () => menu.SwitchMenu(MenuControl.KeyBindingsPage));
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }

    /// <summary>The slider's value label names its step in the current language, and again after every change of it.</summary>
    private static void StepNames(Slider slider, UiText[] steps)
    {
        var stat = World.SliderStats.Show(slider, stepNames: steps.Select(s => s.English).ToArray());
        var label = slider.Transform.Parent!.Find(World.SliderStats.ValueLabelName)!.GameObject.GetComponent<Text>()!;
        LanguageWatch.On(slider.GameObject, language =>
        {
            if (stat == null) return;
            stat.valueNames = steps.Select(s => s.In(language)).ToArray();
            label.Content = World.SliderStatText.Format(slider.Value, slider.MaxValue, stat.isPercent, stat.percentPrefix, stat.isString, stat.valueNames);
        });
    }

    /// <summary>
    /// The language: its caption, and a button named after the language in use that changes to the other one. The
    /// whole menu writes itself again at once; nothing waits for a restart.
    /// </summary>
    private static void LanguageRow(Transform panel, MenuControl menu, Vector2 position, float width)
    {
        var row = UiFactory.CreateRect("Language", panel, new Vector2(0.5f, 1f), position, new Vector2(width, MenuStyle.RowHeight));
        MenuStyle.Label("Caption", row.Transform, SettingsTexts.Language, new Vector2(0, 0.5f), new Vector2(width * 0.17f, 0),
            new Vector2(width * 0.34f, MenuStyle.RowHeight));
        var language = GameLanguage.Of(menu.App);
        MenuStyle.Button("Choice", row.Transform, new Vector2(1, 0.5f), new Vector2(-width * 0.25f, 0), new Vector2(width * 0.5f, 34),
            SettingsTexts.LanguageName, () => language.Set(language.Current == Language.Chinese ? Language.English : Language.Chinese));
    }
}
