/*
 * Drives the settings sliders through a real menu and checks the label beside them, the stored
 * preference and the camera's picture effect. The picture sliders work in percent while the
 * preferences and the effect hold fractions, so 150 on the slider is 1.5 in the store. RowSlider
 * opens the page and finds the control, and ValueText reads the label next to it. A step must
 * follow a change of value before its results are read.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The settings screen's picture sliders as the menu builds them, with a camera whose pass follows the settings.</summary>
public class SettingsSliderStatTests
{
    /// <summary>The settings screen opened as a player opens it, and one of its slider rows.</summary>
    private static Slider RowSlider(MenuFixture f, string row)
    {
        // The page has to be switched to and stepped before the lookup; the 60 steps leave the
        // menu time to finish opening it.
        f.Menu.SwitchMenu(MainMenuScreen.SettingsPage);
        f.Step(60);
        return f.Menu.menus[MainMenuScreen.SettingsPage].Transform.FindDeep(row)!.Find("Slider")!.GameObject.GetComponent<Slider>()!;
    }

    /// <summary>
    /// The label is a sibling of the slider, so the search goes up to the row and down again by
    /// name.
    /// </summary>
    private static string ValueText(Slider s) => s.Transform.Parent!.Find(SliderStats.ValueLabelName)!.GameObject.GetComponent<Text>()!.Content;

    private static BrightnessEffect SettingsCamera(MenuFixture f)
    {
        var cam = f.App.CreateObject("Camera").AddComponent<Camera>();
        return WorldDecor.InstallBrightnessFromSettings(cam);
    }

    [Theory]
    [InlineData("Brightness", PreferenceKeys.Brightness, 150f, "150%")]
    [InlineData("Contrast", PreferenceKeys.Contrast, 40f, "40%")]
    public void Moving_a_picture_slider_stores_it_shows_it_as_a_percentage_and_changes_the_picture_at_once(string row, string key, float percent, string shown)
    {
        using var f = new MenuFixture();
        // The effect is installed before the slider moves, so the test proves that a running
        // camera picks up the change.
        var effect = SettingsCamera(f);
        f.Step();
        var slider = RowSlider(f, row);
        // Checks the range and the untouched default first: with nothing stored, the slider stands
        // at 100 percent.
        Assert.Equal((25f, 200f, 100f), (slider.MinValue, slider.MaxValue, slider.Value));
        slider.Value = percent;
        f.Step();
        Assert.Equal(percent / 100f, f.App.Preferences.GetFloat(key), 4);
        // Only the field belonging to the moved row is compared: a contrast of 40 must arrive as
        // 0.4 in _Contrast.
        Assert.Equal(percent / 100f, key == PreferenceKeys.Brightness ? effect._Brightness : effect._Contrast, 4);
        Assert.Equal(shown, ValueText(slider));
        Assert.NotNull(slider.GameObject.GetComponent<GetSliderStat>());
    }

    [Theory]
    [InlineData(1.7f, 170f)]
    [InlineData(9f, 200f)]
    [InlineData(0.1f, 25f)]
    public void The_picture_sliders_open_at_the_stored_value_held_to_their_range(float stored, float expected)
    {
        var store = PreferenceStore.InMemory();
        // The value is stored before the fixture is built on this store, so the menu meets it as a
        // setting from an earlier session.
        store.SetFloat(PreferenceKeys.Contrast, stored);
        using var f = new MenuFixture(store);
        f.Step();
        var slider = RowSlider(f, "Contrast");
        // 1.7 opens at 170, while 9 would be 900 and is held to 200, and 0.1 would be 10 and is
        // raised to 25.
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", ValueText(slider));
    }

    [Theory]
    [InlineData("Graphics", 0f, "Lowest", Support.TestLocale.English)]
    [InlineData("Graphics", 3f, "High", Support.TestLocale.English)]
    [InlineData("Resolution", 5f, "Native", Support.TestLocale.English)]
    [InlineData("Graphics", 0f, "最低", Support.TestLocale.Chinese)]
    [InlineData("Resolution", 5f, "原生", Support.TestLocale.Chinese)]
    [InlineData("Resolution", 2f, "70 %", Support.TestLocale.Chinese)]
    public void The_stepped_sliders_name_their_step(string row, float step, string shown, string locale)
    {
        using var f = new MenuFixture(locale: locale);
        var slider = RowSlider(f, row);
        // The value is a step index, not a percentage: Resolution step 2 reads "70 %" and step 5
        // is named in the chosen language.
        slider.Value = step;
        f.Step();
        Assert.Equal(shown, ValueText(slider));
        // The row's SliderReadOut must be disabled, which leaves the step's name standing in the
        // label.
        Assert.False(slider.GameObject.GetComponent<SliderReadOut>()!.Enabled);
    }
}
