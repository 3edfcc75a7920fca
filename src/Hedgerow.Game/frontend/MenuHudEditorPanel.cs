/*
 * Builds the layout editor as a tinted full-screen panel with two parts: a preview holding one
 * image per HUD control, and a toolbar above it. Build hands the preview's canvas group and the
 * controls' transforms to the menu, whose own methods do the saving, loading and resetting behind
 * the toolbar buttons. It has to run before the menu's Start for the stored HUD opacity to reach
 * the preview.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The HUD layout editor (panel 7): a full-screen preview of the match HUD's movable controls, named as the HUD
/// names them, with save, load and reset. The preview is also where the HUD opacity setting shows.
/// </summary>
public static class MenuHudEditorPanel
{
    /// <summary>Each control's caption in the preview; its place is the match HUD's default.</summary>
    private static readonly (string Name, UiText Caption)[] Controls =
    {
        (HudControlNames.Joystick, MenuTexts.MoveControl),
        (HudControlNames.Shoot, MenuTexts.FireControl),
        (HudControlNames.ShootLeft, MenuTexts.FireControl),
        (HudControlNames.Aim, MenuTexts.AimControl),
        (HudControlNames.Reload, MenuTexts.ReloadControl),
        (HudControlNames.Jump, MenuTexts.JumpControl),
        (HudControlNames.Crouch, MenuTexts.CrouchControl),
        (HudControlNames.Prone, MenuTexts.ProneControl),
        (HudControlNames.Sprint, MenuTexts.SprintControl),
        (HudControlNames.Grenade, MenuTexts.GrenadeControl),
        (HudControlNames.SwitchWeapon, MenuTexts.SwitchControl),
        (HudControlNames.Scoreboard, MenuTexts.ScoresControl),
        (HudControlNames.Chat, MenuTexts.ChatControl),
        (HudControlNames.Minimap, MenuTexts.MapControl),
    };

    /// <summary>
    /// Returns the panel's own canvas group, which is separate from the preview's.
    /// </summary>
    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        // The menu's fade matches panels by object name, so the name must come from the shared
        // table.
        var panel = UiFactory.CreateStretched(MainMenuScreen.PanelNames[MenuControl.HudEditorPage], root);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.03f, 0.05f, 0.04f, 0.55f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        // The preview has a canvas group of its own, so the opacity setting dims the sample
        // controls and leaves the toolbar readable.
        var preview = UiFactory.CreateStretched("HudPreview", panel.Transform);
        menu.playerHudCanvas = preview.GameObject.AddComponent<CanvasGroup>();
        var buttons = new Transform[Controls.Length];
        for (int i = 0; i < Controls.Length; i++)
        {
            var (name, caption) = Controls[i];
            // One name serves both to look up the default place and to name the object, so a
            // control cannot be placed under another's name.
            HudControlPlace place = HudControlPlaces.Of(name);
            var control = UiFactory.CreateImage(name, preview.Transform, place.Anchor, place.Position, place.Size, new Color(1f, 1f, 1f, 0.22f));
            // Created with no size, then stretched over its control below. The English caption is
            // the starting text; the binding makes it follow the language.
            var label = UiFactory.CreateText("Label", control.Transform, UiFactory.Center, Vector2.Zero, Vector2.Zero, caption.English, MenuStyle.BodySize,
                TextAnchor.MiddleCenter, MenuStyle.TextColor);
            LocalizedText.Bind(label, caption);
            label.RectTransform.Stretch();
            buttons[i] = control.Transform;
        }
        // In the same order as Controls, index for index.
        menu.allButtons = buttons;

        // Below the score banner's row, where no control sits by default, so the toolbar hides none of them.
        var bar = MenuStyle.Frame("Toolbar", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(760, 76));
        // Places are centres measured from the bar's left edge: the hint spans 15 to 285 and Save
        // 300 to 400. The buttons follow every 110 units, leaving gaps of 10, and Back ends at 730
        // of the 760. A longer hint or another button needs a wider bar.
        MenuStyle.Label("Hint", bar.Transform, MenuTexts.HudEditorHint, new Vector2(0, 0.5f), new Vector2(150, 0),
            new Vector2(270, 40), MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        MenuStyle.Button("Save", bar.Transform, new Vector2(0, 0.5f), new Vector2(350, 0), new Vector2(100, 40), MenuTexts.Save, menu.CustomHUDSave,
            MenuStyle.PrimaryButton);
        MenuStyle.Button("Load", bar.Transform, new Vector2(0, 0.5f), new Vector2(460, 0), new Vector2(100, 40), MenuTexts.Load, menu.CustomHUDLoad);
        MenuStyle.Button("Reset", bar.Transform, new Vector2(0, 0.5f), new Vector2(570, 0), new Vector2(100, 40), MenuTexts.Reset, menu.CustomHUDReset);
        MenuStyle.Button("Back", bar.Transform, new Vector2(0, 0.5f), new Vector2(680, 0), new Vector2(100, 40), MenuTexts.Back,
            () => menu.SwitchMenu(MenuControl.MainPage));
        return group;
    }
}
