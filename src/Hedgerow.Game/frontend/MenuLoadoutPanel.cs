using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The loadout screen (panel 3): the chosen rifle and sidearm with their lists, and the rifle's modifications
/// (sight, magnification, optics) with theirs. A list opens beside the panel and closes when its button is pressed
/// again.
/// </summary>
public static class MenuLoadoutPanel
{
    /// <summary>A list entry: picture (first child), label (second child), button on itself.</summary>
    public static readonly Template EntryTemplate = new("LoadoutEntry", go =>
    {
        go.Layer = Layers.UI;
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 54);
        var background = go.AddComponent<Image>();
        background.Color = MenuStyle.ButtonColor;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = MenuStyle.Tints;
        var picture = UiFactory.CreateRect("Picture", go.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(88, 44));
        picture.GameObject.AddComponent<RawImage>().RaycastTarget = false;
        var label = UiFactory.CreateText("Label", go.Transform, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(190, 44), "",
            MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.TextColor);
        label.RaycastTarget = false;
    });

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var size = new Vector2(420, 560);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.LoadoutPage], MenuTexts.Loadout, size);
        var t = group.Transform;
        menu.loadoutPrefab = EntryTemplate;

        menu.loadOutImage[0] = Slot(t, size.X, 0, MenuTexts.Rifle, () => menu.SelectLoadOut(0));
        menu.loadOutImage[1] = Slot(t, size.X, 1, MenuTexts.Sidearm, () => menu.SelectLoadOut(1));
        // The lists open to the right of the panel.
        menu.loadOutList[0] = List(t, "RifleList", MenuTexts.Rifles);
        menu.loadOutList[1] = List(t, "SidearmList", MenuTexts.Sidearms);

        // Below the modify button, clear of the sidearm slot above it and the back button below.
        var modify = UiFactory.CreateRect("Modify", t, new Vector2(0.5f, 1f), new Vector2(0, -407), new Vector2(size.X - 48, 170));
        modify.GameObject.SetActive(false);
        menu.modifyLoadout = MenuStyle.Button("ModifyLoadout", t, new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(size.X - 48, 40),
            MenuTexts.ModifyRifle, () => modify.GameObject.SetActive(!modify.GameObject.ActiveSelf));
        float w = size.X - 48;
        // Each pick hangs from the area's top edge: its centre sits half its height below it.
        menu.modifyImage[2] = Pick(modify.Transform, new Vector2(-w / 3, -79), MenuTexts.Sight, () => menu.SelectModify(2), out _);
        menu.modifyImage[1] = Pick(modify.Transform, new Vector2(0, -79), null, () => menu.SelectModify(1), out _);
        menu.modifyImage[0] = Pick(modify.Transform, new Vector2(w / 3, -79), MenuTexts.Optics, () => menu.SelectModify(0), out _);
        menu.modifyList[0] = List(t, "OpticsList", MenuTexts.Optics);
        menu.modifyList[1] = List(t, "MagnificationList", MenuTexts.Magnification);
        menu.modifyList[2] = List(t, "SightList", MenuTexts.Sights);
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }

    private static RawImage Slot(Transform panel, float width, int row, UiText caption, Action onClick)
    {
        var button = MenuStyle.Button(caption.English + "Slot", panel, new Vector2(0.5f, 1f), new Vector2(0, -110 - row * 96), new Vector2(width - 48, 84), "",
            onClick);
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        LocalizedText.Bind(label, caption);
        label.Alignment = TextAnchor.UpperLeft;
        label.FontSize = MenuStyle.SmallSize;
        label.Color = MenuStyle.DimText;
        label.RectTransform.Stretch(12, 6, 12, 6);
        var picture = UiFactory.CreateRect("Icon", button.Transform, new Vector2(1, 0.5f), new Vector2(-110, -4), new Vector2(180, 64));
        var image = picture.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    // The magnification pick's label is the second child of the picture's parent, as the menu expects.
    private static RawImage Pick(Transform parent, Vector2 position, UiText? caption, Action onClick, out Text label)
    {
        var button = MenuStyle.Button(caption?.English ?? "Magnification", parent, new Vector2(0.5f, 1f), position, new Vector2(112, 150),
            "", onClick);
        var oldLabel = button.Transform.GetChild(0).GameObject;
        var picture = UiFactory.CreateRect("Picture", button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(96, 84));
        picture.Transform.SetSiblingIndex(0);
        var image = picture.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        label = oldLabel.GetComponent<Text>()!;
        // The magnification pick's label is the menu's to write (its figure and suffix).
        if (caption != null) LocalizedText.Bind(label, caption);
        else label.Content = "";
        label.FontSize = MenuStyle.SmallSize;
        label.Color = MenuStyle.TextColor;
        label.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-8, 34));
        return image;
    }

    /// <summary>A closed list beside the panel: wrapper, then its scroll view, then the view's content holder.</summary>
    private static GameObject List(Transform panel, string name, UiText heading)
    {
        var wrapper = UiFactory.CreateRect(name, panel, new Vector2(1, 1), new Vector2(20 + 170, -290), new Vector2(340, 560));
        var scroll = UiFactory.CreateScrollList("View", wrapper.Transform, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(340, 520), 6f);
        scroll.GameObject.GetComponent<Image>()!.Color = MenuStyle.Panel;
        scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.PaddingTop = 8;
        MenuStyle.Label("Heading", wrapper.Transform, heading, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(320, 36),
            MenuStyle.HeadingSize, TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
        wrapper.GameObject.SetActive(false);
        return wrapper.GameObject;
    }
}
