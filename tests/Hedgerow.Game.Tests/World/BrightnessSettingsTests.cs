/*
 * Follows the brightness and contrast preferences from storage to the cameras' image pass. The
 * first tests call BrightnessFromSettings.Read on a bare Application, the next installs the effect
 * on one camera and inspects the material it hands over, and the last starts a hosted match to see
 * which cameras received their passes. Preferences are written before anything reads or installs
 * them.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Assembly;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The brightness and contrast settings, as the cameras of the assembled game take them.</summary>
public class BrightnessSettingsTests
{
    /// <summary>
    /// Out-of-range numbers are held to the nearer limit, so -3 becomes Lowest and 9 becomes
    /// Highest. A missing, NaN or infinite value has no sensible nearer limit and gives the neutral
    /// factor 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1.4f, 1.4f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0f, BrightnessFromSettings.Lowest)]
    [InlineData(-3f, BrightnessFromSettings.Lowest)]
    [InlineData(9f, BrightnessFromSettings.Highest)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_stored_setting_becomes_a_factor_held_to_a_visible_range(float? stored, float factor)
    {
        using var app = new Application();
        // A null case fails this pattern, so the preference stays unset and the read has to supply
        // its default.
        if (stored is float s) app.Preferences.SetFloat(PreferenceKeys.Brightness, s);
        Assert.Equal(factor, BrightnessFromSettings.Read(app.Preferences, PreferenceKeys.Brightness));
    }

    [Fact]
    public void Whole_numbers_from_the_command_line_and_text_are_read_sensibly()
    {
        using var app = new Application();
        app.Preferences.SetInt(PreferenceKeys.Brightness, 2);
        // Text that is not a number reads as the neutral 1, whereas the integer 2 above is
        // converted and kept.
        app.Preferences.SetString(PreferenceKeys.Contrast, "bright");
        Assert.Equal(2f, BrightnessFromSettings.Read(app.Preferences, PreferenceKeys.Brightness));
        Assert.Equal(1f, BrightnessFromSettings.Read(app.Preferences, PreferenceKeys.Contrast));
    }

    [Fact]
    public void A_camera_takes_the_stored_brightness_and_contrast_into_its_pass()
    {
        using var app = new Application();
        app.Preferences.SetFloat(PreferenceKeys.Brightness, 1.3f);
        app.Preferences.SetFloat(PreferenceKeys.Contrast, 0.8f);
        var cam = app.CreateObject("Cam").AddComponent<Camera>();
        // The pass is called directly, so its material can be inspected without rendering a frame.
        var mat = WorldDecor.InstallBrightnessFromSettings(cam).OnRenderImage();
        Assert.NotNull(mat);
        Assert.Equal(1.3f, mat.GetFloat(BrightnessEffect.BrightnessProperty));
        Assert.Equal(0.8f, mat.GetFloat(BrightnessEffect.ContrastProperty));
        // Installing twice keeps one pass: two would apply the settings twice over.
        WorldDecor.InstallBrightnessFromSettings(cam);
        Assert.Single(cam.GameObject.GetComponents<BrightnessEffect>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_assembled_match_the_cameras_carry_their_passes_only_where_there_is_a_picture(bool screens)
    {
        using var peers = GamePeers.StartHost(screens: screens);
        var host = peers.Host;
        // The host is deployed before its soldier's own camera is read below.
        peers.Deploy(host);
        var scene = host.Controller!.sceneCamera!;
        var own = host.LocalSoldier!.localCam!;
        // Comparing presence with the screens flag covers both directions: the pass must exist
        // with a picture and must be absent without one.
        Assert.Equal(screens, scene.GameObject.GetComponent<BrightnessEffect>() != null);
        Assert.Equal(screens, own.GameObject.GetComponent<BrightnessEffect>() != null);
        // The overview's depth switch and the grass tuning panel come with the picture too; the panel waits switched off.
        Assert.Equal(screens, scene.GameObject.GetComponent<SetDepthTextureMode>() != null);
        var panel = host.App.FindObjectOfType<GrassShaderMatControl>(includeInactive: true);
        Assert.Equal(screens, panel != null);
        if (panel != null) Assert.False(panel.Enabled);
        // Leaving out the visual components must not cause errors elsewhere in the match.
        Assert.Empty(host.Errors);
    }
}
