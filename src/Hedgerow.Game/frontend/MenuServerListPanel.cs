/*
 * Draws what a DirectoryServerList component holds and sends the player's presses back to it.
 * Build creates the component and the controls, then subscribes to its events: Changed redraws
 * rows, texts and page buttons, while SelectionChanged only recolours the rows. The nested Rows
 * class keeps each row object paired with the entry it shows, and reuses the objects when the
 * servers and their order are unchanged. Header and row positions both come from Columns, so they
 * line up as long as both are given the same width.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The server list (panel 8): the directory client (<see cref="DirectoryServerList"/>) fetches the listing and looks
/// for games nearby while the panel is shown; this panel draws its status line, the sortable column headers and one
/// row per server. A row's press picks it (the pick survives refreshes and pages), its button joins that server.
/// </summary>
public static class MenuServerListPanel
{
    /// <summary>
    /// Name has no width here because it takes what the others leave; see Columns.
    /// </summary>
    private const float RowHeight = 44f, LocalWidth = 64f, PlayersWidth = 70f, PingWidth = 70f, VersionWidth = 80f, JoinWidth = 96f, Gap = 10f;
    private static readonly Color OtherVersionColor = new(0.95f, 0.30f, 0.25f, 1f);
    private static readonly Color PickedRowColor = new(0.30f, 0.27f, 0.14f, 1f);

    /// <summary>Header captions, each sorting by its column.</summary>
    public static readonly IReadOnlyDictionary<ServerListColumn, UiText> HeaderCaptions = new Dictionary<ServerListColumn, UiText>
    {
        [ServerListColumn.Name] = ServerListTexts.Name,
        [ServerListColumn.Players] = ServerListTexts.Players,
        [ServerListColumn.Ping] = ServerListTexts.Ping,
    };

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        // Short enough that its heading clears the log console's first line at 1280 × 720.
        var size = new Vector2(800, 560);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.ServerListPage], MenuTexts.ServerList, size);
        var t = group.Transform;
        float rowWidth = size.X - 48;
        var status = MenuStyle.Label("Status", t, "", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(rowWidth, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        // Created before the headers, rows and page buttons, since their handlers call into it.
        var list = group.GameObject.AddComponent<DirectoryServerList>();
        var headers = BuildHeaders(t, list, rowWidth);
        var scroll = UiFactory.CreateScrollList("Servers", t, new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(rowWidth, 310), 4f);
        menu.serverList = list;
        list.JoinRequested += menu.JoinAddress;
        var rows = new Rows(list, scroll.Content!, rowWidth);
        var previous = MenuStyle.Button("PreviousPage", t, new Vector2(0.5f, 0), new Vector2(-90, 36), new Vector2(56, 40), "‹", list.PreviousPage);
        var page = MenuStyle.Label("Page", t, "", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(110, 40), MenuStyle.SmallSize,
            TextAnchor.MiddleCenter, MenuStyle.DimText);
        var next = MenuStyle.Button("NextPage", t, new Vector2(0.5f, 0), new Vector2(90, 36), new Vector2(56, 40), "›", list.NextPage);
        // Shared by the list's changes and the language's, because these texts mix translated
        // words with the list's current state.
        void WriteTexts()
        {
            status.Content = list.Status;
            foreach (var (column, header) in headers) HeaderText(header).Content = HeaderLabel(list, column);
            page.Content = PageLabel(list);
        }
        // The page buttons follow the list here, so a press can only ask for a page the list says
        // it has.
        list.Changed += () =>
        {
            rows.Redraw();
            WriteTexts();
            previous.Interactable = list.HasPreviousPage;
            next.Interactable = list.HasNextPage;
        };
        list.SelectionChanged += rows.ShowPick;
        // Redraw would return early here because the entries are the same object, so the rows are
        // rewritten directly.
        LanguageWatch.On(group.GameObject, _ =>
        {
            WriteTexts();
            rows.Rewrite();
        });
        // Both stay off until the first Changed tells whether there are other pages.
        previous.Interactable = next.Interactable = false;
        var lan = MenuStyle.ToggleRow("SearchLocalNetwork", t, new Vector2(-size.X * 0.5f + 24 + 160, -size.Y + 100), 320, ServerListTexts.SearchLocalNetwork);
        // Set without notifying and before the listener is added, so showing the current choice
        // does not write the preference back.
        lan.SetIsOnWithoutNotify(list.Nearby.SearchesLocalNetwork);
        // The toggle only stores the choice, as the text "true" or "false"; it does not call the
        // list itself.
        lan.OnValueChanged.AddListener(on => menu.App.Preferences.SetString(PreferenceKeys.SearchLocalNetwork, on ? "true" : "false"));
        MenuStyle.Button("Refresh", t, new Vector2(1, 0), new Vector2(-24 - 80, 36), new Vector2(160, 40), ServerListTexts.Refresh, list.Refresh);
        MainMenuScreen.BackButton(t, menu, size);
        return group;
    }

    /// <summary>"Page 2 / 313", or "Page 2" when the directory did not say how many there are.</summary>
    public static string PageLabel(DirectoryServerList list) => ServerListTexts.Page(list.Page, list.PageCount, LanguageOf(list));

    private static Language LanguageOf(Component c) => GameLanguage.Of(c.App).Current;

    /// <summary>A header's caption, with an arrow on the column sorted by: up for its first order, down reversed.</summary>
    public static string HeaderLabel(DirectoryServerList list, ServerListColumn column) =>
        HeaderCaptions[column].In(LanguageOf(list)) + (list.SortColumn != column ? "" : list.SortReversed ? " ▼" : " ▲");

    /// <summary>
    /// Relies on the caption being the button's first child, as MenuStyle.Button does when it
    /// colours it.
    /// </summary>
    private static Text HeaderText(Button header) => header.Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    private static Dictionary<ServerListColumn, Button> BuildHeaders(Transform parent, DirectoryServerList list, float width)
    {
        var bar = UiFactory.CreateRect("Headers", parent, new Vector2(0.5f, 1f), new Vector2(0, -106), new Vector2(width, 34));
        var columns = Columns(width);
        var headers = new Dictionary<ServerListColumn, Button>();
        // Only these three columns sort. Each pass of a foreach has its own column variable, so
        // every handler keeps the right one.
        foreach (var (column, (x, w)) in new[]
                 {
                     (ServerListColumn.Name, columns.Name), (ServerListColumn.Players, columns.Players), (ServerListColumn.Ping, columns.Ping),
                 })
        {
            // Given as a plain English string, not a bound UiText, because HeaderLabel writes the
            // whole caption, arrow included, whenever the texts are written. The position is the
            // column's centre: Players starts at 396 and is 70 wide, so it sits at 431.
            var header = MenuStyle.Button("Sort" + column, bar.Transform, new Vector2(0, 0.5f), new Vector2(x + w * 0.5f, 0), new Vector2(w, 32),
                HeaderCaptions[column].English, () => list.SortBy(column), fontSize: MenuStyle.SmallSize);
            headers[column] = header;
        }
        MenuStyle.Label("Version", bar.Transform, ServerListTexts.Version, new Vector2(0, 0.5f), new Vector2(columns.Version.X + columns.Version.W * 0.5f, 0),
            new Vector2(columns.Version.W, 32), MenuStyle.SmallSize, TextAnchor.MiddleCenter, MenuStyle.DimText);
        return headers;
    }

    /// <summary>
    /// X is a column's left edge, so whatever is placed by its centre must add half of W.
    /// </summary>
    private readonly record struct Layout((float X, float W) Local, (float X, float W) Name, (float X, float W) Players,
        (float X, float W) Ping, (float X, float W) Version);

    /// <summary>Where each column starts and how wide it is, from the row's left edge.</summary>
    private static Layout Columns(float width)
    {
        // Seven gaps: one before each of the six columns, Join included, and one after the last.
        // For a width of 752 the name gets 752 − 380 − 70 = 302.
        float nameWidth = width - LocalWidth - PlayersWidth - PingWidth - VersionWidth - JoinWidth - 7 * Gap;
        float x = Gap;
        (float, float) Next(float w)
        {
            var column = (x, w);
            x += w + Gap;
            return column;
        }
        var local = Next(LocalWidth);
        var name = Next(nameWidth);
        return new Layout(local, name, Next(PlayersWidth), Next(PingWidth), Next(VersionWidth));
    }

    /// <summary>
    /// The drawn rows. When a refresh brings the same servers in the same order (only pings and counts change), the
    /// rows are written over in place: rebuilding them would drop a press that is half done and the keyboard's
    /// place. Otherwise they are built anew, and the keyboard's place moves to the picked server's new row.
    /// </summary>
    private sealed class Rows(DirectoryServerList list, RectTransform content, float width)
    {
        /// <summary>
        /// Kept in the order of the list's entries, which lets an in-place refresh match them by
        /// index.
        /// </summary>
        private readonly List<(GameObject Row, DirectoryListEntry Entry)> _drawn = new();
        /// <summary>
        /// The entries object last drawn, compared by reference only.
        /// </summary>
        private IReadOnlyList<DirectoryListEntry>? _shown;

        public void Redraw()
        {
            // A change that leaves the entries alone, such as a new status, costs no redraw. This
            // needs the list to supply a new object when its entries change; one edited in place
            // would not be noticed.
            if (ReferenceEquals(_shown, list.Entries)) return;
            _shown = list.Entries;
            if (SameServers(list.Entries))
            {
                for (int i = 0; i < _drawn.Count; i++)
                {
                    // The pair must take the new entry too, or the row's buttons would go on
                    // acting on the old one.
                    _drawn[i] = (_drawn[i].Row, list.Entries[i]);
                    Fill(_drawn[i].Row, list.Entries[i]);
                }
                ShowPick();
                return;
            }
            var app = content.GameObject.App;
            var events = EventSystem.Of(app);
            // Asked before the old rows are destroyed, as afterwards the selection could no longer
            // be traced to one of them.
            bool keyboardOnRows = events?.CurrentSelectedGameObject is { } selected && _drawn.Any(d => IsWithin(selected, d.Row));
            foreach (var (old, _) in _drawn)
            {
                old.SetActive(false);
                app.Destroy(old);
            }
            _drawn.Clear();
            foreach (var entry in list.Entries) _drawn.Add((AddRow(entry), entry));
            ShowPick();
            // With no picked server on this page FirstOrDefault gives a pair whose Row is null,
            // and the selection is left alone. The events! holds because keyboardOnRows is true
            // only when events exists.
            if (keyboardOnRows && _drawn.FirstOrDefault(d => d.Entry.Address == list.SelectedAddress).Row is { } picked)
                events!.SetSelectedGameObject(picked);
        }

        /// <summary>Writes every drawn row again (the language changed).</summary>
        public void Rewrite()
        {
            foreach (var (row, entry) in _drawn) Fill(row, entry);
        }

        /// <summary>
        /// Matches by address, not by entry object, so the pick still shows after a refresh has
        /// brought new entries. Without a match on the page every row gets the plain colour.
        /// </summary>
        public void ShowPick()
        {
            foreach (var (row, entry) in _drawn)
                row.GetComponent<Image>()!.Color = entry.Address == list.SelectedAddress ? PickedRowColor : MenuStyle.Track;
        }

        /// <summary>
        /// The order counts: A, B followed by B, A is a rebuild even though the servers are the
        /// same. A server whose IsLocal flips is one too, while other differences are left for Fill
        /// to write.
        /// </summary>
        private bool SameServers(IReadOnlyList<DirectoryListEntry> entries)
        {
            if (entries.Count != _drawn.Count) return false;
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Address != _drawn[i].Entry.Address || entries[i].IsLocal != _drawn[i].Entry.IsLocal) return false;
            return true;
        }

        /// <summary>
        /// Climbs from the object to the root, so the row itself and anything inside it, such as
        /// its Join button, count as being on the row.
        /// </summary>
        private static bool IsWithin(GameObject go, GameObject row)
        {
            for (var t = go.Transform; t != null; t = t.Parent)
                if (t.GameObject == row) return true;
            return false;
        }

        /// <summary>
        /// First throws when the row is not drawn, so this is only for rows still in _drawn.
        /// </summary>
        private DirectoryListEntry EntryOf(GameObject row) => _drawn.First(d => d.Row == row).Entry;

        /// <summary>One entry: name, players and version labels as its first three children, then its join button.</summary>
        private GameObject AddRow(DirectoryListEntry entry)
        {
            var image = UiFactory.CreateImage("Server", content.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, RowHeight), MenuStyle.Track);
            var row = image.GameObject;
            var pick = row.AddComponent<Button>();
            pick.TargetGraphic = image;
            pick.Colors = MenuStyle.Tints;
            // The handler captures the row, not the entry: a refresh in place swaps the entry, and
            // a captured one would go stale.
            pick.OnClick.AddListener(() => list.Select(EntryOf(row)));
            var t = image.Transform;
            var c = Columns(width);
            // Every text here comes from the directory or from a game on the network: drawn as it is, never as
            // markup, so no name can grow, recolour or cover the other rows.
            Text Column(string name, (float X, float W) column, TextAnchor alignment)
            {
                var label = MenuStyle.Label(name, t, "", new Vector2(0, 0.5f), new Vector2(column.X + column.W * 0.5f, 0), new Vector2(column.W, RowHeight),
                    alignment: alignment);
                label.SupportRichText = false;
                // Lets a press on the text reach the row's button behind it.
                label.RaycastTarget = false;
                return label;
            }
            Column("Name", c.Name, TextAnchor.MiddleLeft);
            Column("Players", c.Players, TextAnchor.MiddleCenter);
            Column("Version", c.Version, TextAnchor.MiddleCenter);
            MenuStyle.Button("Join", t, new Vector2(1, 0.5f), new Vector2(-Gap - JoinWidth * 0.5f, 0), new Vector2(JoinWidth, RowHeight - 8),
                ServerListTexts.Join.English, () =>
                {
                    // Looked up once, so the server picked and the server joined are the same one.
                    var current = EntryOf(row);
                    list.Select(current);
                    list.Join(current);
                });
            // Local and Ping are added after Join, though drawn left of it, which keeps the first
            // four children in the order stated above; the layout sets where they appear.
            var local = Column("Local", c.Local, TextAnchor.MiddleCenter);
            local.FontSize = MenuStyle.SmallSize;
            local.Color = MenuStyle.Accent;
            Column("Ping", c.Ping, TextAnchor.MiddleCenter).Color = MenuStyle.DimText;
            // Comes last because Fill looks up every label and the Join button by name.
            Fill(row, entry);
            return row;
        }

        /// <summary>
        /// Sets each changing text and colour on every call, since a reused row still carries what
        /// its previous entry left there.
        /// </summary>
        private static void Fill(GameObject row, DirectoryListEntry entry)
        {
            var t = row.Transform;
            // The names must match those given in AddRow; a renamed child makes Find return null
            // and this throws.
            Text Label(string path) => t.Find(path)!.GameObject.GetComponent<Text>()!;
            Label("Name").Content = entry.NameLabel;
            Label("Players").Content = entry.PlayersLabel;
            var version = Label("Version");
            version.Content = entry.VersionLabel;
            version.Color = entry.IsOtherVersion ? OtherVersionColor : MenuStyle.DimText;
            Language language = GameLanguage.Of(row.App).Current;
            Label("Local").Content = entry.LocalLabel(language);
            Label("Ping").Content = entry.PingLabel;
            var join = t.Find("Join")!.GameObject.GetComponent<Button>()!;
            // An entry without a button text of its own gets the usual Join caption in the current
            // language.
            Label("Join/Text").Content = entry.ButtonLabel(language) ?? ServerListTexts.Join.In(language);
            // Only the Join button is switched off; the row itself can still be picked.
            join.Interactable = entry.CanJoin;
            if (join.TargetGraphic is Image face) face.Color = entry.CanJoin ? MenuStyle.PrimaryButton : MenuStyle.ButtonColor;
        }
    }
}
