/*
 * Connects the settings controls to the preference store and the running game; the menu's Start
 * calls the set-up methods. For an option, set-up shows the stored value without raising the
 * change event, then attaches a handler that applies and stores later changes. CheckRes,
 * CheckGraphicsAmount and CheckFrameRate serve both as creation steps and behind the sliders, so a
 * stored step takes effect before anyone moves one. Start must assign gamelib before
 * SetUpSettings, because the volume set-up passes its mixer on. A control may be null; resolution,
 * quality and frame rate are still applied without their sliders.
 */
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

// The settings screen: every control is set from the store before its handler is attached, so creating the menu
// writes no player option; only the native size, the resolution and frame-rate steps (and missing weapon records)
// are written at creation.
public sealed partial class MenuControl
{
    /// <summary>
    /// Taken from StoredVolumes so that the slider handlers write the same mixer parameters that
    /// the stored volumes are applied to.
    /// </summary>
    public const string GameVolParameter = StoredVolumes.GameParameter, MusicVolParameter = StoredVolumes.MusicParameter;

    public Slider? gameSlider, musicSlider;
    public Slider? lookSlider, aimSlider;
    public Slider? fovSlider;
    public Toggle? autoSprintToggle, headBobToggle, joystickLeanToggle, manualBoltActionToggle, crossHairToggle;

    /// <summary>Shows the frame counter; it follows the counter's key too, which works on any screen.</summary>
    public Toggle? frameCounterToggle;
    /// <summary>
    /// CheckGraphicsAmount reads this field and not the slider, so whoever changes the step must
    /// set it first.
    /// </summary>
    public int graphicsAmount = MenuSettingsRules.DefaultGraphicsAmount;
    /// <summary>
    /// The size that resolution steps are worked out from; zero until SetUpSettings has filled it.
    /// </summary>
    private int deviceResW, deviceResH;
    public Slider? resolutionSlider;
    public Slider? graphicsSlider;
    public Slider? frameRateSlider;
    public Text? gameEngineVer, gameVer;
    public Slider? hudOpacity;

    /// <summary>The HUD preview of the layout editor, whose opacity the HUD opacity slider sets.</summary>
    public CanvasGroup? playerHudCanvas;

    public int DeviceResW => deviceResW;
    public int DeviceResH => deviceResH;

    private IMenuDisplay Display => IMenuDisplay.Of(App);

    private void SetUpSettings()
    {
        var store = App.Preferences;
        SetUpVolume(gameSlider, PreferenceKeys.GameVolume, GameVolParameter);
        SetUpVolume(musicSlider, PreferenceKeys.MusicVolume, MusicVolParameter);

        SetUpSlider(lookSlider, PreferenceKeys.LookSensitivity, 100f);
        SetUpSlider(aimSlider, PreferenceKeys.ADSSensitivity, 50f);
        SetUpSlider(fovSlider, PreferenceKeys.FOVSlider, 50f);

        SetUpToggle(autoSprintToggle, PreferenceKeys.AutoSprint);
        SetUpToggle(headBobToggle, PreferenceKeys.Headbob);
        SetUpToggle(joystickLeanToggle, PreferenceKeys.JoystickLean);
        SetUpToggle(manualBoltActionToggle, PreferenceKeys.ManualBolt);
        SetUpToggle(crossHairToggle, PreferenceKeys.Crosshair);
        // The on/off state belongs to FrameCounter, as its key can change it too; Update copies it
        // back to the toggle whenever the two differ.
        frameCounterToggle?.SetIsOnWithoutNotify(FrameCounter.IsOn(App));
        frameCounterToggle?.OnValueChanged.AddListener(on => FrameCounter.Set(App, on));

        // Needed before CheckGraphicsAmount below, and kept even when there is no graphics slider.
        graphicsAmount = store.GetInt(PreferenceKeys.GraphicsSlider, MenuSettingsRules.DefaultGraphicsAmount);

        // The width's key stands for the pair, since both are written together. The size is
        // captured once and then reused: CheckRes changes the display, and measuring again
        // afterwards could take a reduced size for the native one.
        if (store.HasKey(PreferenceKeys.DeviceResW))
        {
            deviceResW = store.GetInt(PreferenceKeys.DeviceResW);
            deviceResH = store.GetInt(PreferenceKeys.DeviceResH);
        }
        else
        {
            deviceResW = Display.Width;
            deviceResH = Display.Height;
            store.SetInt(PreferenceKeys.DeviceResW, deviceResW);
            store.SetInt(PreferenceKeys.DeviceResH, deviceResH);
        }

        float resolutionStep = store.GetInt(PreferenceKeys.ResSlider, MenuSettingsRules.DefaultResolutionStep);
        resolutionSlider?.SetValueWithoutNotify(resolutionStep);
        // With a slider, the value it holds after being set is applied; without one, the stored
        // step is. The native size must be known by now.
        CheckRes(resolutionSlider?.Value ?? resolutionStep);
        resolutionSlider?.OnValueChanged.AddListener(CheckRes);

        float graphicsStep = store.GetInt(PreferenceKeys.GraphicsSlider, MenuSettingsRules.DefaultGraphicsAmount);
        graphicsSlider?.SetValueWithoutNotify(graphicsStep);
        CheckGraphicsAmount();
        graphicsSlider?.OnValueChanged.AddListener(value =>
        {
            graphicsAmount = (int)value;
            App.Preferences.SetInt(PreferenceKeys.GraphicsSlider, graphicsAmount);
            CheckGraphicsAmount();
        });
    }

    /// <summary>
    /// The store keeps the slider's own figure and the mixer gets it converted to decibels. With
    /// nothing stored the slider shows 100, and that figure is not saved until the player moves it.
    /// </summary>
    private void SetUpVolume(Slider? slider, string key, string parameter)
    {
        var store = App.Preferences;
        bool stored = StoredVolumes.Apply(store, gamelib?.Mixer, key, parameter);
        slider?.SetValueWithoutNotify(stored ? store.GetFloat(key) : 100f);
        slider?.OnValueChanged.AddListener(value =>
        {
            gamelib?.Mixer?.SetFloat(parameter, MenuSettingsRules.VolumeDecibels(value));
            App.Preferences.SetFloat(key, value);
        });
    }

    /// <summary>
    /// The fallback is only shown: it enters the store when the slider is moved, so until then a
    /// changed default still reaches the player.
    /// </summary>
    private void SetUpSlider(Slider? slider, string key, float fallback)
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(App.Preferences.GetFloat(key, fallback));
        slider.OnValueChanged.AddListener(value => App.Preferences.SetFloat(key, value));
    }

    /// <summary>
    /// Toggles are stored as the texts "true" and "false". Without a stored key the toggle keeps
    /// the state it was built with; any stored text other than exactly "true" turns it off.
    /// </summary>
    private void SetUpToggle(Toggle? toggle, string key)
    {
        if (toggle == null) return;
        if (App.Preferences.HasKey(key)) toggle.SetIsOnWithoutNotify(App.Preferences.GetString(key) == "true");
        toggle.OnValueChanged.AddListener(on => App.Preferences.SetString(key, on ? "true" : "false"));
    }

    private void SetUpVersionLines()
    {
        var env = App.Environment;
        string engine = env.EngineVersion;
        // Splits at the last blank, so "Some Engine 1.2" gives the name "Some Engine" and the
        // version "1.2". With no blank, or only one at the very start, the whole text is the name
        // and the version is empty.
        int blank = engine.LastIndexOf(' ');
        string name = blank > 0 ? engine[..blank] : engine, version = blank > 0 ? engine[(blank + 1)..] : "";
        if (gameEngineVer != null) gameEngineVer.Content = MenuSettingsRules.EngineVersionLine(name, version);
        if (gameVer != null) gameVer.Content = MenuSettingsRules.GameVersionLine(env.Version);
    }

    /// <summary>
    /// The store and the preview use a fraction, the slider a percentage: a stored 0.8 shows as 80,
    /// and moving to 50 stores 0.5. With nothing stored, slider and preview keep the values they
    /// were built with.
    /// </summary>
    private void SetUpHudOpacity()
    {
        if (App.Preferences.HasKey(PreferenceKeys.HUDOpacity))
        {
            float opacity = App.Preferences.GetFloat(PreferenceKeys.HUDOpacity);
            if (playerHudCanvas != null) playerHudCanvas.Alpha = opacity;
            hudOpacity?.SetValueWithoutNotify(opacity * 100f);
        }
        hudOpacity?.OnValueChanged.AddListener(value =>
        {
            float opacity = value * 0.01f;
            if (playerHudCanvas != null) playerHudCanvas.Alpha = opacity;
            App.Preferences.SetFloat(PreferenceKeys.HUDOpacity, opacity);
        });
    }

    /// <summary>
    /// Start calls this only when not running as a server, so a server neither applies nor stores a
    /// frame-rate step here.
    /// </summary>
    private void SetUpFrameRate()
    {
        float step = App.Preferences.GetInt(PreferenceKeys.FrameRate, MenuSettingsRules.DefaultFrameRateStep);
        frameRateSlider?.SetValueWithoutNotify(step);
        CheckFrameRate(frameRateSlider?.Value ?? step);
        frameRateSlider?.OnValueChanged.AddListener(CheckFrameRate);
    }

    /// <summary>Logs memory, graphics device and shader level.</summary>
    public void CheckQualitySettings()
    {
        var env = App.Environment;
        App.Log.Info(MenuSettingsRules.QualityLine(env.SystemMemorySize, env.GraphicsDeviceName, env.GraphicsShaderLevel));
    }

    /// <summary>Applies a resolution step from the native size, keeping the full-screen state, and stores the step.</summary>
    public void CheckRes(float step)
    {
        // A step with a fraction, or one the rules give no size for, leaves the display as it is.
        // The whole part is stored in either case.
        int whole = (int)step;
        if (step == whole && MenuSettingsRules.ResolutionForStep(whole, deviceResW, deviceResH) is { } size)
            Display.SetResolution(size.Width, size.Height, Display.FullScreen);
        App.Preferences.SetInt(PreferenceKeys.ResSlider, whole);
    }

    public void CheckGraphicsAmount() => Display.ApplyQuality(MenuSettingsRules.QualityFor(graphicsAmount));

    /// <summary>Applies a frame-rate step (phones stop at 60 per second) and stores it.</summary>
    public void CheckFrameRate(float step)
    {
        if (App.Environment.IsMobile)
        {
            // The slider is moved back without raising its event, which would call this method
            // again from within itself. The clamped step is then the one applied and stored.
            float clamped = MenuSettingsRules.ClampFrameRateStep(step, mobile: true);
            if (clamped != step)
            {
                frameRateSlider?.SetValueWithoutNotify(clamped);
                step = clamped;
            }
        }
        int whole = (int)step;
        Display.TargetFrameRate = MenuSettingsRules.FrameRateForStep(whole);
        App.Preferences.SetInt(PreferenceKeys.FrameRate, whole);
    }
}
