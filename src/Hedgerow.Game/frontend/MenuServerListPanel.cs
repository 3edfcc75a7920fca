using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The server list (panel 8): the directory client (<see cref="DirectoryServerList"/>) fetches the listing while the
/// panel is shown; this panel draws its status line and one row per server, and a row's button joins that server.
/// </summary>
public static class MenuServerListPanel
{
    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var size = new Vector2(640, 580);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.ServerListPage], "Server list", size);
        var t = group.Transform;
        var status = MenuStyle.Label("Status", t, "", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(size.X - 48, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        var scroll = UiFactory.CreateScrollList("Servers", t, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(size.X - 48, 420), 4f);
        var list = group.GameObject.AddComponent<DirectoryServerList>();
        menu.serverList = list;
        list.JoinRequested += menu.JoinAddress;
        list.Changed += () => Redraw(list, scroll.Content!, status);
        MenuStyle.Button("Refresh", t, new Vector2(1, 0), new Vector2(-24 - 80, 36), new Vector2(160, 40), "Refresh", list.Refresh);
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }

    private static void Redraw(DirectoryServerList list, RectTransform content, Text status)
    {
        status.Content = list.Status;
        var app = content.GameObject.App;
        for (int i = content.Transform.ChildCount - 1; i >= 0; i--)
        {
            var old = content.Transform.GetChild(i).GameObject;
            old.SetActive(false);
            app.Destroy(old);
        }
        foreach (var entry in list.Entries)
        {
            var e = entry;
            string label = e.NameLabel + "   " + e.PlayersLabel + "   " + e.VersionLabel;
            var row = MenuStyle.Button("Server", content.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(content.Size.X, 36), label,
                () => list.Join(e));
            row.Interactable = e.CanJoin;
        }
    }
}
