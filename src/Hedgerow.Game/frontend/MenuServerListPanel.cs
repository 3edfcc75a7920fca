using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The server list (panel 8): the directory client (<see cref="DirectoryServerList"/>) fetches the listing while the
/// panel is shown; this panel draws its status line and one row per server, and a row's button joins that server.
/// </summary>
public static class MenuServerListPanel
{
    public const string JoinLabel = "Join";
    private const float RowHeight = 44f, PlayersWidth = 70f, VersionWidth = 80f, JoinWidth = 96f, Gap = 10f;
    private static readonly Color OtherVersionColor = new(0.95f, 0.30f, 0.25f, 1f);

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        // Short enough that its heading clears the log console's first line at 1280 × 720.
        var size = new Vector2(640, 540);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.ServerListPage], "Server list", size);
        var t = group.Transform;
        var status = MenuStyle.Label("Status", t, "", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(size.X - 48, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        var scroll = UiFactory.CreateScrollList("Servers", t, new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(size.X - 48, 380), 4f);
        var list = group.GameObject.AddComponent<DirectoryServerList>();
        menu.serverList = list;
        list.JoinRequested += menu.JoinAddress;
        IReadOnlyList<DirectoryListEntry>? drawn = null;
        float rowWidth = size.X - 48;
        var previous = MenuStyle.Button("PreviousPage", t, new Vector2(0.5f, 0), new Vector2(-90, 36), new Vector2(56, 40), "‹", list.PreviousPage);
        var page = MenuStyle.Label("Page", t, "", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(110, 40), MenuStyle.SmallSize,
            TextAnchor.MiddleCenter, MenuStyle.DimText);
        var next = MenuStyle.Button("NextPage", t, new Vector2(0.5f, 0), new Vector2(90, 36), new Vector2(56, 40), "›", list.NextPage);
        list.Changed += () =>
        {
            Redraw(list, scroll.Content!, status, rowWidth, ref drawn);
            page.Content = PageLabel(list);
            previous.Interactable = list.HasPreviousPage;
            next.Interactable = list.HasNextPage;
        };
        page.Content = PageLabel(list);
        previous.Interactable = next.Interactable = false;
        MenuStyle.Button("Refresh", t, new Vector2(1, 0), new Vector2(-24 - 80, 36), new Vector2(160, 40), "Refresh", list.Refresh);
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }

    /// <summary>"Page 2 / 313", or "Page 2" when the directory did not say how many there are.</summary>
    public static string PageLabel(DirectoryServerList list) =>
        list.PageCount is { } count ? $"Page {list.Page} / {count}" : $"Page {list.Page}";

    private static void Redraw(DirectoryServerList list, RectTransform content, Text status, float rowWidth, ref IReadOnlyList<DirectoryListEntry>? drawn)
    {
        status.Content = list.Status;
        // A status change alone (loading, an error, "NO SERVER") keeps the rows: rebuilding them would drop a press
        // that is half done and the keyboard's selection.
        if (ReferenceEquals(drawn, list.Entries)) return;
        drawn = list.Entries;
        var app = content.GameObject.App;
        for (int i = content.Transform.ChildCount - 1; i >= 0; i--)
        {
            var old = content.Transform.GetChild(i).GameObject;
            old.SetActive(false);
            app.Destroy(old);
        }
        foreach (var entry in list.Entries) AddRow(list, entry, content.Transform, rowWidth);
    }

    /// <summary>One entry: name, players and version labels as its first three children, then its join button.</summary>
    private static void AddRow(DirectoryServerList list, DirectoryListEntry entry, Transform parent, float width)
    {
        var row = UiFactory.CreateImage("Server", parent, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, RowHeight), MenuStyle.Track);
        row.RaycastTarget = false;
        var t = row.Transform;
        float nameWidth = width - PlayersWidth - VersionWidth - JoinWidth - 5 * Gap;
        float x = Gap;
        // Every text here comes from the directory, which any server writes to: drawn as it is, never as markup, so
        // no name can grow, recolour or cover the other rows.
        MenuStyle.Label("Name", t, entry.NameLabel, new Vector2(0, 0.5f), new Vector2(x + nameWidth * 0.5f, 0), new Vector2(nameWidth, RowHeight))
            .SupportRichText = false;
        x += nameWidth + Gap;
        MenuStyle.Label("Players", t, entry.PlayersLabel, new Vector2(0, 0.5f), new Vector2(x + PlayersWidth * 0.5f, 0), new Vector2(PlayersWidth, RowHeight),
            alignment: TextAnchor.MiddleCenter).SupportRichText = false;
        x += PlayersWidth + Gap;
        MenuStyle.Label("Version", t, entry.VersionLabel, new Vector2(0, 0.5f), new Vector2(x + VersionWidth * 0.5f, 0), new Vector2(VersionWidth, RowHeight),
            alignment: TextAnchor.MiddleCenter, color: entry.IsOtherVersion ? OtherVersionColor : MenuStyle.DimText).SupportRichText = false;
        var join = MenuStyle.Button("Join", t, new Vector2(1, 0.5f), new Vector2(-Gap - JoinWidth * 0.5f, 0), new Vector2(JoinWidth, RowHeight - 8),
            entry.ButtonLabel ?? JoinLabel, () => list.Join(entry), entry.CanJoin ? MenuStyle.PrimaryButton : null);
        join.Interactable = entry.CanJoin;
    }
}
