using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The HUD layout editor (panel 7): a full-screen preview of the match HUD's movable controls, named as the HUD
/// names them, with save, load and reset. The preview is also where the HUD opacity setting shows.
/// </summary>
public static class MenuHudEditorPanel
{
    /// <summary>Each control's default place: anchor corner, offset from it, size (reference units).</summary>
    private static readonly (string Name, string Caption, Vector2 Anchor, Vector2 Offset, Vector2 Size)[] Controls =
    {
        (HudControlNames.Joystick, "Move", new Vector2(0, 0), new Vector2(170, 170), new Vector2(200, 200)),
        (HudControlNames.Shoot, "Fire", new Vector2(1, 0), new Vector2(-130, 190), new Vector2(130, 130)),
        (HudControlNames.ShootLeft, "Fire", new Vector2(0, 0.5f), new Vector2(110, 60), new Vector2(90, 90)),
        (HudControlNames.Aim, "Aim", new Vector2(1, 0), new Vector2(-290, 120), new Vector2(96, 96)),
        (HudControlNames.Reload, "Reload", new Vector2(1, 0), new Vector2(-120, 345), new Vector2(86, 86)),
        (HudControlNames.Jump, "Jump", new Vector2(1, 0), new Vector2(-275, 250), new Vector2(86, 86)),
        (HudControlNames.Crouch, "Crouch", new Vector2(1, 0), new Vector2(-400, 80), new Vector2(80, 80)),
        (HudControlNames.Prone, "Prone", new Vector2(1, 0), new Vector2(-500, 80), new Vector2(80, 80)),
        (HudControlNames.Sprint, "Sprint", new Vector2(0, 0), new Vector2(170, 330), new Vector2(90, 60)),
        (HudControlNames.Grenade, "Grenade", new Vector2(1, 0), new Vector2(-400, 190), new Vector2(80, 80)),
        (HudControlNames.SwitchWeapon, "Switch", new Vector2(1, 0.5f), new Vector2(-90, 120), new Vector2(120, 60)),
        (HudControlNames.Scoreboard, "Scores", new Vector2(0.5f, 1), new Vector2(-230, -140), new Vector2(100, 44)),
        (HudControlNames.Chat, "Chat", new Vector2(0.5f, 1), new Vector2(230, -140), new Vector2(100, 44)),
        (HudControlNames.Minimap, "Map", new Vector2(0, 1), new Vector2(110, -190), new Vector2(170, 170)),
    };

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var panel = UiFactory.CreateStretched(MainMenuScreen.PanelNames[MenuControl.HudEditorPage], root);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.03f, 0.05f, 0.04f, 0.55f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        var preview = UiFactory.CreateStretched("HudPreview", panel.Transform);
        menu.playerHudCanvas = preview.GameObject.AddComponent<CanvasGroup>();
        var buttons = new Transform[Controls.Length];
        for (int i = 0; i < Controls.Length; i++)
        {
            var (name, caption, anchor, offset, size) = Controls[i];
            var control = UiFactory.CreateImage(name, preview.Transform, anchor, offset, size, new Color(1f, 1f, 1f, 0.22f));
            var label = UiFactory.CreateText("Label", control.Transform, UiFactory.Center, Vector2.Zero, Vector2.Zero, caption, MenuStyle.BodySize,
                TextAnchor.MiddleCenter, MenuStyle.TextColor);
            label.RectTransform.Stretch();
            buttons[i] = control.Transform;
        }
        menu.allButtons = buttons;

        var bar = MenuStyle.Frame("Toolbar", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(760, 76));
        MenuStyle.Label("Hint", bar.Transform, "Drag the controls. They stay on screen.", new Vector2(0, 0.5f), new Vector2(150, 0),
            new Vector2(270, 40), MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        MenuStyle.Button("Save", bar.Transform, new Vector2(0, 0.5f), new Vector2(350, 0), new Vector2(100, 40), "Save", menu.CustomHUDSave,
            MenuStyle.PrimaryButton);
        MenuStyle.Button("Load", bar.Transform, new Vector2(0, 0.5f), new Vector2(460, 0), new Vector2(100, 40), "Load", menu.CustomHUDLoad);
        MenuStyle.Button("Reset", bar.Transform, new Vector2(0, 0.5f), new Vector2(570, 0), new Vector2(100, 40), "Reset", menu.CustomHUDReset);
        MenuStyle.Button("Back", bar.Transform, new Vector2(0, 0.5f), new Vector2(680, 0), new Vector2(100, 40), "‹ Back",
            () => menu.SwitchMenu(MenuControl.MainPage));
        return group;
    }
}
