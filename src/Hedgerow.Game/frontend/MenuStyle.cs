/*
 * Holds the menu's colours and sizes, and wraps UiFactory so that controls come out already
 * styled. Most builders exist twice: the string version creates and colours the control, and the
 * UiText version calls it with the English text, then binds the result so the text follows the
 * language. Styling therefore belongs in the string version, where both kinds of caller get it.
 * Several builders find parts by child name or position, so they depend on how UiFactory arranges
 * its controls.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The front end's look: dark field-green panels with a brass accent, laid out on a 1280 × 720 reference canvas
/// that scales with the screen (so 1920 × 1080 shows the same layout half as large again). Every control gets the
/// same tints, including a bright one for keyboard selection.
/// </summary>
public static class MenuStyle
{
    /// <summary>
    /// Positions and sizes given to these builders are in units of this canvas, not in screen
    /// pixels.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.06f, 0.86f);
    public static readonly Color Panel = new(0.09f, 0.12f, 0.10f, 0.97f);
    public static readonly Color PanelEdge = new(0.78f, 0.64f, 0.32f, 1f);
    public static readonly Color Accent = new(0.93f, 0.76f, 0.36f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.93f, 0.88f, 1f);
    public static readonly Color DimText = new(0.62f, 0.66f, 0.60f, 1f);
    public static readonly Color ButtonColor = new(0.17f, 0.23f, 0.19f, 0.96f);
    public static readonly Color PrimaryButton = new(0.55f, 0.42f, 0.16f, 1f);
    public static readonly Color DangerButton = new(0.48f, 0.16f, 0.13f, 1f);
    public static readonly Color Track = new(0.12f, 0.15f, 0.13f, 1f);

    public const float TitleSize = 30f, HeadingSize = 22f, BodySize = 17f, SmallSize = 14f;
    public const float RowHeight = 40f;

    /// <summary>
    /// Some factors are above 1 so that a tint can brighten a control's own colour: 0.23 × 1.35 is
    /// about 0.31. White leaves the colour as it is.
    /// </summary>
    public static readonly ColorBlock Tints = new(
        Color.White, new Color(1.35f, 1.35f, 1.25f), new Color(0.75f, 0.75f, 0.72f), new Color(1.6f, 1.45f, 1.05f),
        new Color(0.6f, 0.6f, 0.6f, 0.5f));

    public static Canvas Canvas(Application app, string name, int sortingOrder = 0) =>
        UiFactory.CreateCanvas(app, name, ReferenceResolution, 0.5f, sortingOrder);

    /// <summary>A framed panel: a thin brass line along its top edge over a dark body.</summary>
    public static Image Frame(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var body = UiFactory.CreateImage(name, parent, anchor, position, size, Panel);
        // Centred half its thickness below the top, so the 3-unit line lies wholly inside the
        // panel's edge.
        var edge = UiFactory.CreateImage("Edge", body.Transform, new Vector2(0.5f, 1f), new Vector2(0, -1.5f), new Vector2(size.X, 3f), PanelEdge);
        // The line is decoration and must not catch presses.
        edge.RaycastTarget = false;
        return body;
    }

    /// <summary>
    /// The box is 1.6 times the letter size, which leaves room above and below: 22 gives a height
    /// of 35.2.
    /// </summary>
    public static Text Heading(Transform parent, string text, Vector2 position, float width, float size = HeadingSize) =>
        Label("Heading", parent, text, new Vector2(0.5f, 1f), position, new Vector2(width, size * 1.6f), size, TextAnchor.MiddleLeft, Accent, bold: true);

    /// <summary>
    /// The English text is only there until Bound attaches the translated one.
    /// </summary>
    public static Text Heading(Transform parent, UiText text, Vector2 position, float width, float size = HeadingSize) =>
        Bound(Heading(parent, text.English, position, width, size), text);

    /// <summary>A label that shows <paramref name="text"/> in the current language and follows every change of it.</summary>
    public static Text Label(string name, Transform parent, UiText text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = BodySize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false) =>
        Bound(Label(name, parent, text.English, anchor, position, size, fontSize, alignment, color, bold), text);

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, UiText label,
        Action onClick, Color? color = null, float fontSize = BodySize)
    {
        // label.English is a string, so this picks the overload below and does not call itself.
        var button = Button(name, parent, anchor, position, size, label.English, onClick, color, fontSize);
        LocalizedText.BindCaption(button, label);
        return button;
    }

    public static Slider SliderRow(string name, Transform parent, Vector2 position, float width, UiText caption, float min, float max,
        bool wholeNumbers, Func<float, string> readOut)
    {
        var slider = SliderRow(name, parent, position, width, caption.English, min, max, wholeNumbers, readOut);
        // The slider is a child of its row, so the caption is found through the parent. The name
        // must stay the one the string version gives it.
        Bound(slider.Transform.Parent!.Find("Caption")!.GameObject.GetComponent<Text>()!, caption);
        return slider;
    }

    public static Toggle ToggleRow(string name, Transform parent, Vector2 position, float width, UiText caption)
    {
        var toggle = ToggleRow(name, parent, position, width, caption.English);
        LocalizedText.BindCaption(toggle, caption);
        return toggle;
    }

    public static InputField Field(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, UiText placeholder)
    {
        var field = Field(name, parent, anchor, position, size, placeholder.English);
        // A placeholder that is not a Text is left unbound and keeps the English hint.
        if (field.Placeholder is Text hint) Bound(hint, placeholder);
        return field;
    }

    /// <summary>
    /// Returns the label it was given, so the builders above can bind and return in one expression.
    /// </summary>
    private static Text Bound(Text label, UiText text)
    {
        LocalizedText.Bind(label, text);
        return label;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = BodySize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        // Color values cannot be constants, so the default colour is passed as null and filled in
        // here.
        var label = UiFactory.CreateText(name, parent, anchor, position, size, text, fontSize, alignment, color ?? TextColor);
        label.Bold = bold;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label,
        Action onClick, Color? color = null, float fontSize = BodySize)
    {
        var button = UiFactory.CreateButton(name, parent, anchor, position, size, label, color ?? ButtonColor, fontSize);
        button.Colors = Tints;
        // UiFactory.CreateButton is given no text colour, so it is set afterwards on the first
        // child; a button without a Text there is left as it is.
        if (button.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text) text.Color = TextColor;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A captioned slider on one row: caption on the left, the track, then the value read out on the right.</summary>
    public static Slider SliderRow(string name, Transform parent, Vector2 position, float width, string caption, float min, float max,
        bool wholeNumbers, Func<float, string> readOut)
    {
        // The given name goes to the row, while the slider inside is always called "Slider"; look
        // a setting up by its row.
        var row = UiFactory.CreateRect(name, parent, new Vector2(0.5f, 1f), position, new Vector2(width, RowHeight));
        // Parts are placed by their centres as shares of the width: the caption covers 0 to 0.34,
        // the track 0.40 to 0.84 and the value 0.84 to 1. At a width of 410 the track is about 180
        // long.
        Label("Caption", row.Transform, caption, new Vector2(0, 0.5f), new Vector2(width * 0.17f, 0), new Vector2(width * 0.34f, RowHeight));
        // The second min is the starting value, so callers must set the real one themselves.
        var slider = UiFactory.CreateSlider("Slider", row.Transform, new Vector2(0, 0.5f), new Vector2(width * 0.62f, 0),
            new Vector2(width * 0.44f, 14f), min, max, min, wholeNumbers);
        slider.Colors = Tints;
        if (slider.GameObject.GetComponent<Image>() is { } track) track.Color = Track;
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } fill) fill.Color = Accent;
        // Reads the value back from the slider, so the text is right before anything has moved.
        var value = Label("Value", row.Transform, readOut(slider.Value), new Vector2(1, 0.5f), new Vector2(-width * 0.08f, 0),
            new Vector2(width * 0.16f, RowHeight), BodySize, TextAnchor.MiddleRight, DimText);
        // Gets the same readOut as the first text, so later values are written in the same form.
        slider.GameObject.AddComponent<SliderReadOut>().Bind(value, readOut);
        return slider;
    }

    public static Toggle ToggleRow(string name, Transform parent, Vector2 position, float width, string caption)
    {
        var toggle = UiFactory.CreateToggle(name, parent, new Vector2(0.5f, 1f), position, new Vector2(width, 30f), caption);
        toggle.Colors = Tints;
        // The caption is found by name and skipped if absent, so a toggle without one still gets
        // its tints and check colour.
        if (toggle.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.Color = TextColor;
            label.FontSize = BodySize;
        }
        // Graphic is the mark shown when the toggle is on; only an Image is coloured.
        if (toggle.Graphic is Image check) check.Color = Accent;
        return toggle;
    }

    public static InputField Field(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder)
    {
        var field = UiFactory.CreateInputField(name, parent, anchor, position, size, placeholder, BodySize);
        field.Colors = Tints;
        // Fields get a light background, unlike the dark buttons and tracks, so the light
        // TextColor would be hard to read on them.
        if (field.GameObject.GetComponent<Image>() is { } bg) bg.Color = new Color(0.90f, 0.91f, 0.86f, 1f);
        return field;
    }
}
