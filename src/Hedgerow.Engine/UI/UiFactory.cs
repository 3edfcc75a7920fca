using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Builds common UI objects the way scenes lay them out: an object with a rectangle and its parts as named children.
/// Everything made here is an ordinary object that code can rearrange afterwards.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen-space canvas scaled from a reference resolution, with a ray caster.</summary>
    public static Canvas CreateCanvas(Application app, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f,
        int sortingOrder = 0)
    {
        var go = app.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>();
        // The scaler is fully configured before ApplyScreen is called below.
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        var input = Input.Input.Of(app);
        // Applies a size at once instead of leaving the canvas unsized until later; without input
        // to ask, it assumes 1280 by 720.
        canvas.ApplyScreen(input?.ScreenWidth ?? 1280, input?.ScreenHeight ?? 720, force: true);
        return canvas;
    }

    /// <summary>
    /// A world-space canvas on <paramref name="go"/>: its rectangle of <paramref name="size"/> canvas units, each
    /// <paramref name="metresPerUnit"/> metres, centred on the object, which keeps its place in the world.
    /// </summary>
    public static Canvas MakeWorldCanvas(GameObject go, Vector2 size, float metresPerUnit)
    {
        var t = go.Transform;
        // A canvas fits itself to the screen when it wakes, which may be at once: keep the object's place.
        (Vector3 position, Quaternion rotation) = (t.LocalPosition, t.LocalRotation);
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.Pivot = Center;
        rt.SizeDelta = size;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = new Vector3(metresPerUnit);
        return canvas;
    }

    /// <summary>The object that routes pointer and keyboard to the UI (one per application).</summary>
    public static EventSystem CreateEventSystem(Application app)
    {
        UiSystem.Install(app);
        // An existing event system is returned as it is, so calling this again does not add a
        // second one.
        return EventSystem.Of(app) ?? app.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An empty rectangle.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        // The application comes from the parent, so the parent must already belong to an object.
        // The new object is created directly under it.
        var go = parent.GameObject.App.CreateObject(name, parent);
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        // The same point serves as both anchors, so the rectangle does not stretch with its parent
        // and the size is taken as given.
        rt.Set(anchor, anchor, pivot ?? Center, position, size);
        return rt;
    }

    /// <summary>A rectangle that fills its parent, less the margins.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float margin = 0f)
    {
        // The centre anchor and zero size are just a start; Stretch sets the final shape.
        var rt = CreateRect(name, parent, Center, Vector2.Zero, Vector2.Zero);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = CreateRect(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text CreateText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize = 14f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = CreateRect(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        // A colour cannot be a constant default argument, so null stands for white.
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A button with a background image and a child label "Text" that does not block the pointer.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label,
        Color? color = null, float fontSize = 16f)
    {
        var image = CreateImage(name, parent, anchor, position, size, color ?? new Color(0.25f, 0.27f, 0.33f, 0.9f));
        var button = image.GameObject.AddComponent<Button>();
        // The image serves as both background and the graphic the button acts on, so it has to
        // exist first.
        button.TargetGraphic = image;
        // Text switches RaycastTarget off in its constructor, so a press on the caption falls
        // through to the image behind it.
        var text = CreateText("Text", image.Transform, Center, Vector2.Zero, Vector2.Zero, label, fontSize);
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>A horizontal slider: background, "Fill Area/Fill", "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var background = CreateImage(name, parent, anchor, position, size, new Color(0.15f, 0.15f, 0.18f, 0.9f));
        var fillArea = CreateStretched("Fill Area", background.Transform);
        var fill = fillArea.GameObject.App.CreateObject("Fill", fillArea.Transform);
        var fillRect = fill.AddComponent<RectTransform>();
        // Anchored to the left edge with no width, so it starts empty. The slider later moves its
        // right anchor, and the fill then covers that fraction of the area.
        fillRect.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 1f, 1f);
        var handleArea = CreateStretched("Handle Slide Area", background.Transform);
        var handle = CreateImage("Handle", handleArea.Transform, Vector2.Zero, Vector2.Zero, new Vector2(size.Y, size.Y * 0.5f), Color.White);
        // Replaces the size and anchors given just above: the handle spans the full height and is
        // 0.6 of it wide, so a slider 20 high gets a handle 12 wide.
        handle.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), Center, Vector2.Zero, new Vector2(size.Y * 0.6f, 0));
        var slider = background.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        // The parts are connected before the range and value, so those assignments also position
        // them. The handle's parent, the slide area, becomes the track that pointer positions are
        // measured along.
        slider.FillRect = fillRect;
        slider.HandleRect = handle.RectTransform;
        // The range comes before the value because values are clamped on assignment: setting 50
        // first would cut it to the default maximum of 1. Setting a minimum of 10 while the
        // maximum is still 1 works because the slider sorts its bounds.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // Needs the final range and step mode, so it comes last.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box ("Background/Checkmark") with a caption "Label" to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        bool isOn = false)
    {
        var root = CreateRect(name, parent, anchor, position, size);
        float box = size.Y;
        // Anchored to the middle of the left edge and moved right by half its side, so the box
        // starts exactly at the edge. For a height of 20, the box is 20 wide with its centre at
        // 10.
        var background = CreateImage("Background", root.Transform, new Vector2(0, 0.5f), new Vector2(box * 0.5f, 0), new Vector2(box, box),
            new Color(0.2f, 0.2f, 0.24f, 1f));
        var check = CreateImage("Checkmark", background.Transform, Center, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f),
            new Color(0.3f, 0.7f, 1f, 1f));
        check.RaycastTarget = false;
        var label = CreateText("Label", root.Transform, Center, Vector2.Zero, Vector2.Zero, caption, size.Y * 0.6f, TextAnchor.MiddleLeft);
        // Leaves room for the box and a gap of 6: with a box of 20, the caption starts at 26.
        label.RectTransform.Stretch(box + 6f, 0, 0, 0);
        // Undoes the Text default so that the caption is a pointer target as well as the box; the
        // check mark above is taken out instead.
        label.RaycastTarget = true;
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        // This assignment hides the mark while the toggle is off. The next call returns early when
        // isOn is false, so it would not do so itself.
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text box with children "Placeholder" and "Text" (rich text off).</summary>
    public static InputField CreateInputField(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string placeholder = "", float fontSize = 16f)
    {
        var background = CreateImage(name, parent, anchor, position, size, new Color(1f, 1f, 1f, 0.9f));
        var hint = CreateText("Placeholder", background.Transform, Center, Vector2.Zero, Vector2.Zero, placeholder, fontSize,
            TextAnchor.MiddleLeft, new Color(0.3f, 0.3f, 0.3f, 0.6f));
        hint.Italic = true;
        // Uses the same margins as the text below, so the hint sits where typed text will appear.
        hint.RectTransform.Stretch(8, 2, 8, 2);
        var text = CreateText("Text", background.Transform, Center, Vector2.Zero, Vector2.Zero, "", fontSize, TextAnchor.MiddleLeft,
            new Color(0.1f, 0.1f, 0.1f, 1f));
        text.RectTransform.Stretch(8, 2, 8, 2);
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        // The field gets both labels here, after they have been created and styled.
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A scrolling list: a clipped background (the viewport) whose first child "Content" stacks its entries top to
    /// bottom; add entries under <c>scroll.Content</c>.
    /// </summary>
    public static ScrollRect CreateScrollList(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        float spacing = 2f)
    {
        var view = CreateImage(name, parent, anchor, position, size, new Color(0, 0, 0, 0.35f));
        // The mask, the scroll component and the background share one object, which is why the
        // view is also passed as the viewport below.
        view.GameObject.AddComponent<RectMask>();
        var content = CreateRect("Content", view.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 0), new Vector2(0.5f, 1));
        // Replaces the anchors from the line above: the content now takes the full width of the
        // view and hangs from its top edge. With the pivot at the top, added height extends
        // downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = spacing;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        return scroll;
    }

    /// <summary>An on-screen stick: a round-ish base with a "Handle" child, feeding "Horizontal" and "Vertical".</summary>
    public static VirtualJoystick CreateJoystick(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var pad = CreateImage(name, parent, anchor, position, new Vector2(diameter, diameter), new Color(1, 1, 1, 0.2f));
        var handle = CreateImage("Handle", pad.Transform, Center, Vector2.Zero, new Vector2(diameter * 0.4f, diameter * 0.4f),
            new Color(1, 1, 1, 0.6f));
        // Keeps the handle from catching the press, which should land on the pad that carries the
        // joystick component. The handle is 0.4 of the pad across: 80 for a diameter of 200.
        handle.RaycastTarget = false;
        var stick = pad.GameObject.AddComponent<VirtualJoystick>();
        stick.Handle = handle.RectTransform;
        return stick;
    }

    /// <summary>An on-screen button that holds a named input while pressed, with a caption.</summary>
    public static VirtualButton CreateVirtualButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string buttonName, string caption)
    {
        var image = CreateImage(name, parent, anchor, position, size, new Color(1, 1, 1, 0.25f));
        // The caption scales with the button: a height of 50 gives a font size of 15.
        var label = CreateText("Text", image.Transform, Center, Vector2.Zero, Vector2.Zero, caption, size.Y * 0.3f);
        label.RectTransform.Stretch();
        var button = image.GameObject.AddComponent<VirtualButton>();
        // The name of the input this button holds; it is separate from both the object's name and
        // the caption.
        button.ButtonName = buttonName;
        return button;
    }
}
