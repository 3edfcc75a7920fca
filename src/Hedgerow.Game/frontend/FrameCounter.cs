using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Frames per second and the mean frame time, in the screen's bottom left corner, over the menu and the match alike.
/// Off by default; the setting "FrameCounter" ("true" shows it) is kept in the preferences, and the bound key
/// (F3 unless rebound) flips it wherever the counter is. The figures are the frames' own unscaled times, taken
/// together over half a second so they can be read.
/// </summary>
public sealed class FrameCounter : Component
{
    public const string ObjectName = "FrameCounter";

    /// <summary>The span the figures are taken over, in unscaled seconds.</summary>
    public const float Window = 0.5f;

    public Text? label;
    public GameObject? panel;

    private int _frames;
    private double _seconds;

    /// <summary>Whether the player wants the counter shown (absent: off).</summary>
    public static bool IsOn(Application app) => app.Preferences.GetString(PreferenceKeys.FrameCounter) == "true";

    /// <summary>Shows or hides the counter everywhere, and keeps the choice.</summary>
    public static void Set(Application app, bool on)
    {
        if (IsOn(app) == on) return;
        app.Preferences.SetString(PreferenceKeys.FrameCounter, on ? "true" : "false");
        app.Log.Info("[FrameCounter] " + (on ? "shown" : "hidden"));
    }

    /// <summary>The counter over a scene's screens: its own canvas, above the menu's and the HUD's.</summary>
    public static FrameCounter Build(Application app)
    {
        var canvas = MenuStyle.Canvas(app, ObjectName, sortingOrder: 50);
        // The bottom left corner: the one the menu's panels, the minimap, the score banner and the kill feed all leave free.
        var backing = UiFactory.CreateImage("Backing", canvas.Transform, new Vector2(0, 0), new Vector2(4 + 86, 4 + 11), new Vector2(172, 22),
            new Engine.Mathematics.Color(0f, 0f, 0f, 0.55f));
        backing.RaycastTarget = false;
        var text = MenuStyle.Label("Line", backing.Transform, "", UiFactory.Center, Vector2.Zero, new Vector2(160, 22), MenuStyle.SmallSize,
            TextAnchor.MiddleLeft, MenuStyle.Accent);
        text.RaycastTarget = false;
        var counter = canvas.GameObject.AddComponent<FrameCounter>();
        counter.label = text;
        counter.panel = backing.GameObject;
        backing.GameObject.SetActive(IsOn(app));
        return counter;
    }

    /// <summary>The line shown now (empty until the first half second has been measured).</summary>
    public string Line => label?.Content ?? "";

    public bool Shown => panel is { ActiveSelf: true };

    protected override void Update()
    {
        var input = Engine.Input.Input.Of(App);
        if (input != null && input.GetButtonDown(KeyActions.FrameCounterButton)) Set(App, !IsOn(App));
        bool on = IsOn(App);
        if (panel != null && panel.ActiveSelf != on)
        {
            panel.SetActive(on);
            _frames = 0;
            _seconds = 0;
        }
        if (!on) return;
        _frames++;
        _seconds += App.Time.UnscaledDeltaTime;
        if (_seconds < Window) return;
        if (label != null) label.Content = FrameCounterTexts.Line(_frames / _seconds, _seconds * 1000.0 / _frames).English;
        _frames = 0;
        _seconds = 0;
    }
}
