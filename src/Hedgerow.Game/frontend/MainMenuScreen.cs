/*
 * Creates the main menu's objects in code and connects them to one MenuControl, which carries out
 * what the buttons ask for. Build sets up the canvas and the control first, then runs one builder
 * per page; each builder stores the labels and inputs it makes in the control's fields and returns
 * the page's CanvasGroup. Those groups form an array ordered by page index, and the navigation
 * buttons pass the same indices to SwitchMenu, so the constants, PanelNames and the array must
 * agree. The loading and error panels stay outside that array and are reached through their own
 * fields on the control.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>What the menu scene gives the menu: the camera (its parent is the rig) and the avatar's weapon holder.</summary>
public sealed record MenuSceneParts(Transform? Camera = null, GameObject? GunHolder = null);

/// <summary>
/// Builds the main menu's screens and hands every control to a new <see cref="MenuControl"/>. Panels, by index:
/// 0 main page, 1 settings, 2 join by address, 3 loadout (close-up camera), 4 host and match settings, 5 delete
/// data, 6 quit, 7 HUD layout editor, 8 server list, 9 key bindings, 10 recordings. Panels sit on the left, leaving the avatar in view.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>
    /// The remaining page indices live in MenuControl. Together the two sets must fill each slot of
    /// the panel array exactly once: Build's hiding loop touches every slot from 1 up, and an
    /// unfilled one would throw on null.
    /// </summary>
    public const int SettingsPage = 1, JoinPage = 2, HostPage = 4, DeleteDataPage = 5, QuitPage = 6;

    /// <summary>
    /// The position of a name is its page index, and the length sizes the panel array in Build. A
    /// new page therefore needs a name here, an index constant and a builder call in Build.
    /// </summary>
    public static readonly string[] PanelNames =
        { "MainPage", "Settings", "Join", "Loadout", "Host", "DeleteData", "Quit", "HudLayout", "ServerList", "KeyBindings", "Recordings" };

    /// <summary>
    /// The control is created before its screens and its fields are filled step by step, so its
    /// labels, inputs and page array are complete only when this method returns. Leaving out the
    /// scene parts is allowed: the camera and weapon holder are then null on the control.
    /// </summary>
    public static MenuControl Build(Application app, MenuSceneParts? parts = null)
    {
        parts ??= new MenuSceneParts();
        UiFactory.CreateEventSystem(app);
        var canvas = MenuStyle.Canvas(app, "MenuCanvas");
        var root = canvas.Transform;
        FocusFrame.Attach(root);
        var menu = app.CreateObject("MenuControl").AddComponent<MenuControl>();
        menu.cam = parts.Camera;
        menu.gunHolder = parts.GunHolder;

        // Positions refer to an element's centre: 230 less half of the width 380 puts the title's
        // left edge at 40, in line with the panels below.
        MenuStyle.Label("GameTitle", root, "HEDGEROW", new Vector2(0, 1), new Vector2(230, -44), new Vector2(380, 50), MenuStyle.TitleSize + 10,
            TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
        // The version lines sit in the bottom right corner, clear of the panels' column.
        menu.gameVer = MenuStyle.Label("GameVersion", root, "", new Vector2(1, 0), new Vector2(-220, 44), new Vector2(380, 22), MenuStyle.SmallSize,
            TextAnchor.MiddleRight, MenuStyle.DimText);
        menu.gameEngineVer = MenuStyle.Label("EngineVersion", root, "", new Vector2(1, 0), new Vector2(-220, 22), new Vector2(380, 22),
            MenuStyle.SmallSize, TextAnchor.MiddleRight, MenuStyle.DimText);

        var panels = new CanvasGroup[PanelNames.Length];
        panels[MenuControl.MainPage] = BuildMainPage(root, menu);
        panels[SettingsPage] = MenuSettingsPanel.Build(root, menu);
        panels[JoinPage] = BuildJoinPage(root, menu);
        panels[MenuControl.LoadoutPage] = MenuLoadoutPanel.Build(root, menu);
        panels[HostPage] = BuildHostPage(root, menu);
        // Backing out returns to the settings page, where confirming ends on the main page. The
        // confirm page does not close itself, so the callback has to switch pages after deleting.
        panels[DeleteDataPage] = BuildConfirm(root, menu, SettingsPage, PanelNames[DeleteDataPage], MenuTexts.DeleteQuestion,
            MenuTexts.DeleteDetail, MenuTexts.DeleteConfirm,
            () =>
            {
                menu.DeleteAllData();
                menu.SwitchMenu(MenuControl.MainPage);
            });
        panels[QuitPage] = BuildConfirm(root, menu, MenuControl.MainPage, PanelNames[QuitPage], MenuTexts.QuitQuestion, MenuTexts.QuitDetail, MenuTexts.Quit, menu.QuitGame);
        panels[MenuControl.HudEditorPage] = MenuHudEditorPanel.Build(root, menu);
        panels[MenuControl.ServerListPage] = MenuServerListPanel.Build(root, menu);
        panels[MenuControl.KeyBindingsPage] = MenuKeyBindingPanel.Build(root, menu);
        panels[MenuControl.RecordingsPage] = MenuRecordingsPanel.Build(root, menu);
        menu.menus = panels;
        // Starts at 1 because the main page, index 0, is the one left showing. The others are made
        // transparent as well as inactive, so activating one is not enough to see it: its alpha
        // must be raised too.
        for (int i = 1; i < panels.Length; i++)
        {
            panels[i].Alpha = 0f;
            panels[i].GameObject.SetActive(false);
        }

        MenuSocialButtons.Build(root, menu);
        BuildLoadingPanel(root, menu);
        BuildErrorPanel(root, menu);
        FrameCounter.Build(app);
        return menu;
    }

    /// <summary>A panel on the left of the screen: a framed body with a heading, and a fading group on it.</summary>
    internal static CanvasGroup Panel(Transform root, string name, UiText heading, Vector2 size, Vector2? position = null)
    {
        // A little below the middle: the log console writes its first lines down the top left, above the panels.
        var frame = MenuStyle.Frame(name, root, new Vector2(0, 0.5f), position ?? new Vector2(40 + size.X * 0.5f, -40), size);
        // The group sits on the frame's own object, so its alpha and active state cover the
        // heading and everything a builder adds later. The default x of 40 plus half the width
        // keeps the left edge at 40 for any width: a 420 wide panel is centred at 250.
        var group = frame.GameObject.AddComponent<CanvasGroup>();
        MenuStyle.Heading(frame.Transform, heading, new Vector2(0, -28), size.X - 48);
        return group;
    }

    /// <summary>A button in a panel's column: <paramref name="row"/> counts down from the heading.</summary>
    internal static Button ColumnButton(Transform panel, float width, int row, UiText label, Action onClick, Color? color = null, float top = 80)
        => MenuStyle.Button(label.English, panel, new Vector2(0.5f, 1f), new Vector2(0, -top - row * (MenuStyle.RowHeight + 12)),
            new Vector2(width - 48, MenuStyle.RowHeight), label, onClick, color);

    /// <summary>
    /// The x offset is a 24 margin plus half of the 140 width. The target defaults to the main
    /// page; a page opened from elsewhere passes its own parent.
    /// </summary>
    internal static Button BackButton(Transform panel, MenuControl menu, Vector2 size, int to = MenuControl.MainPage) =>
        MenuStyle.Button("Back", panel, new Vector2(0, 0), new Vector2(24 + 70, 36), new Vector2(140, 40), MenuTexts.Back,
            () => menu.SwitchMenu(to));

    private static CanvasGroup BuildMainPage(Transform root, MenuControl menu)
    {
        var size = new Vector2(420, 572);
        var group = Panel(root, PanelNames[MenuControl.MainPage], MenuTexts.MainMenu, size);
        var t = group.Transform;
        MenuStyle.Label("NameCaption", t, MenuTexts.SoldierName, new Vector2(0.5f, 1f), new Vector2(0, -68), new Vector2(size.X - 48, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        menu.userNameInput = MenuStyle.Field("UserName", t, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(size.X - 48, 38),
            MenuTexts.EnterName);
        menu.userNameInput.CharacterLimit = Match.PlayerNameSanitizer.MaxLength;
        // The event's text is dropped and ApplyUserName gets no argument, so the control has to
        // take the name from userNameInput, which must be assigned before the player can edit.
        menu.userNameInput.OnEndEdit.AddListener(_ => menu.ApplyUserName());
        // Labels and pages are parallel arrays: entry i of one names the button that opens entry i
        // of the other. Insert, remove or reorder in both at once.
        UiText[] labels =
        {
            MenuTexts.ServerList, MenuTexts.JoinByAddress, MenuTexts.HostMatch, MenuTexts.Loadout, MenuTexts.Settings, MenuTexts.HudLayout,
            Recording.RecordingTexts.Recordings, MenuTexts.Quit,
        };
        int[] pages =
        {
            MenuControl.ServerListPage, JoinPage, HostPage, MenuControl.LoadoutPage, SettingsPage, MenuControl.HudEditorPage,
            MenuControl.RecordingsPage, QuitPage,
        };
        for (int i = 0; i < labels.Length; i++)
        {
            // A fresh local per pass gives each button its own page. A lambda using i directly
            // would share the loop variable, which is 8 by the time anyone clicks and lies past
            // the end of the array.
            int page = pages[i];
            // Row 2 is hosting, drawn in the primary colour; the test goes by position, so it must
            // follow if the rows are reordered. The larger top of 150 clears the name field, which
            // ends 119 below the panel's top edge.
            ColumnButton(t, size.X, i, labels[i], () => menu.SwitchMenu(page), i == 2 ? MenuStyle.PrimaryButton : null, top: 150);
        }
        return group;
    }

    private static CanvasGroup BuildJoinPage(Transform root, MenuControl menu)
    {
        var size = new Vector2(460, 330);
        var group = Panel(root, PanelNames[JoinPage], MenuTexts.JoinByAddress, size);
        var t = group.Transform;
        MenuStyle.Label("Hint", t, MenuTexts.AddressHint, new Vector2(0.5f, 1f), new Vector2(0, -72),
            new Vector2(size.X - 48, 24), MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        menu.ipInput = MenuStyle.Field("IpAddress", t, new Vector2(0.5f, 1f), new Vector2(0, -108), new Vector2(size.X - 48, 38),
            AddressField.DefaultText);
        menu.ipInput.OnEndEdit.AddListener(_ => menu.ApplyIpAndPort());
        ColumnButton(t, size.X, 0, MenuTexts.Join, () =>
        {
            // Applied again before joining, so the join uses what the field holds at the click,
            // whether or not the end-edit event has run.
            menu.ApplyIpAndPort();
            menu.LocalJoin();
        }, MenuStyle.PrimaryButton, top: 170);
        BackButton(t, menu, size);
        return group;
    }

    /// <summary>Whether this game records the matches it hosts (the setting "RecordHostedMatches", off until chosen).</summary>
    private static void RecordHostedMatchesRow(Transform t, float width, Application app, int row)
    {
        var toggle = MenuStyle.ToggleRow("RecordHostedMatches", t, new Vector2(0, -80 - row * 52), width - 48, Recording.RecordingTexts.RecordHostedMatches);
        // A missing preference reads as 0, hence off, and any non-zero value counts as on. Setting
        // the toggle silently, before the listener is added, keeps building the menu from writing
        // the preference.
        toggle.SetIsOnWithoutNotify(app.Preferences.GetInt(Recording.RecordingSettings.RecordHostedMatches, 0) != 0);
        toggle.OnValueChanged.AddListener(on => app.Preferences.SetInt(Recording.RecordingSettings.RecordHostedMatches, on ? 1 : 0));
    }

    private static CanvasGroup BuildHostPage(Transform root, MenuControl menu)
    {
        var size = new Vector2(480, 522);
        var group = Panel(root, PanelNames[HostPage], MenuTexts.HostMatch, size);
        var t = group.Transform;
        menu.matchTypeStats = StepperRow(t, size.X, 0, MenuTexts.MatchType, "‹", "›", () => menu.SetMatchType(-1), () => menu.SetMatchType(1));
        menu.timeLimitStats = StepperRow(t, size.X, 1, MenuTexts.TimeLimit, "−5", "+5", () => menu.SetMatchTime(-5), () => menu.SetMatchTime(5));
        menu.maxScoreStats = StepperRow(t, size.X, 2, MenuTexts.ScoreLimit, "−100", "+100", () => menu.SetMatchScore(-100), () => menu.SetMatchScore(100));
        // Friendly fire has only two states, so both arrows make the same call and no direction is
        // passed.
        menu.friendlyFireStats = StepperRow(t, size.X, 3, MenuTexts.FriendlyFire, "‹", "›", menu.SetMatchFriendlyFire, menu.SetMatchFriendlyFire);
        // Placed by hand as row 4 of the steppers' grid, 80 + 4 * 52 = 288 below the top. A change
        // to the row spacing in StepperRow must be repeated here and in the recording row.
        menu.maxNpc = MenuStyle.SliderRow("MaxBots", t, new Vector2(0, -80 - 4 * 52), size.X - 48, MenuTexts.Bots, 0, 32, true,
            v => ((int)v).ToString(CultureInfo.InvariantCulture));
        // The starting 16 is set without notifying and before the listener exists, so building the
        // page does not call SetMatchNpc.
        menu.maxNpc.SetValueWithoutNotify(16);
        menu.maxNpc.OnValueChanged.AddListener(_ => menu.SetMatchNpc());
        RecordHostedMatchesRow(t, size.X, menu.App, 5);
        // Six rows of 52 come first, so the button is centred at 80 + 312 + 10 = 402 below the
        // top. The Back button is centred at 522 - 36 = 486, which leaves no room for a seventh
        // row unless the panel grows.
        ColumnButton(t, size.X, 0, MenuTexts.StartHosting, menu.LocalHost, MenuStyle.PrimaryButton, top: 80 + 6 * 52 + 10);
        BackButton(t, menu, size);
        return group;
    }

    /// <summary>
    /// Builds one caption, less, value, more line and returns only the value label. It starts empty
    /// and the row keeps no number of its own: the caller stores the label, and whatever handles
    /// the two actions must write the text.
    /// </summary>
    internal static Text StepperRow(Transform panel, float width, int row, UiText caption, string less, string more, Action down, Action up,
        float top = 80)
    {
        float y = -top - row * 52;
        var line = UiFactory.CreateRect(caption.English, panel, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(width - 48, MenuStyle.RowHeight));
        float w = width - 48;
        MenuStyle.Label("Caption", line.Transform, caption, new Vector2(0, 0.5f), new Vector2(w * 0.2f, 0), new Vector2(w * 0.4f, MenuStyle.RowHeight));
        // The pieces mix fixed and proportional widths. With w = 432 on the host page, Less ends
        // at 244, the value spans about 246 to 376 and More begins at 376; a w below about 431
        // makes the value overlap More.
        MenuStyle.Button("Less", line.Transform, new Vector2(0, 0.5f), new Vector2(w * 0.5f, 0), new Vector2(56, 36), less, down);
        var value = MenuStyle.Label("Value", line.Transform, "", new Vector2(0, 0.5f), new Vector2(w * 0.72f, 0), new Vector2(w * 0.3f, MenuStyle.RowHeight),
            MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true);
        MenuStyle.Button("More", line.Transform, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(56, 36), more, up);
        return value;
    }

    /// <summary>
    /// Shared by the delete and quit pages. The confirm button only runs the given action, so a
    /// page that should close afterwards needs an action that switches away; Back goes to the given
    /// page.
    /// </summary>
    private static CanvasGroup BuildConfirm(Transform root, MenuControl menu, int backTo, string name, UiText question, UiText detail, UiText confirm,
        Action onConfirm)
    {
        var size = new Vector2(460, 280);
        var group = Panel(root, name, question, size);
        var t = group.Transform;
        MenuStyle.Label("Detail", t, detail, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(size.X - 48, 60), MenuStyle.BodySize,
            TextAnchor.UpperLeft, MenuStyle.DimText);
        MenuStyle.Button("Confirm", t, new Vector2(1, 0), new Vector2(-24 - 110, 36), new Vector2(220, 40), confirm, onConfirm, MenuStyle.DangerButton);
        BackButton(t, menu, size, backTo);
        return group;
    }

    private static void BuildLoadingPanel(Transform root, MenuControl menu)
    {
        var panel = UiFactory.CreateStretched("LoadingPanel", root);
        panel.GameObject.AddComponent<Image>().Color = MenuStyle.Backdrop;
        menu.loadingText = MenuStyle.Label("LoadingText", panel.Transform, "", UiFactory.Center, new Vector2(0, 20), new Vector2(500, 60), 34f,
            TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true);
        MenuStyle.Button("Cancel", panel.Transform, UiFactory.Center, new Vector2(0, -60), new Vector2(200, 40), MenuTexts.Cancel, menu.Disconnect);
        // The control gets the whole overlay here and shows it by activating this object; Cancel
        // calls Disconnect and does not hide the overlay itself.
        menu.loadingPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    private static void BuildErrorPanel(Transform root, MenuControl menu)
    {
        var dim = UiFactory.CreateStretched("ErrorPanel", root);
        dim.GameObject.AddComponent<Image>().Color = new Engine.Mathematics.Color(0, 0, 0, 0.8f);
        var card = MenuStyle.Frame("Card", dim.Transform, UiFactory.Center, Vector2.Zero, new Vector2(560, 260));
        menu.errorTitle = MenuStyle.Label("Title", card.Transform, "", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(512, 36),
            MenuStyle.HeadingSize, TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
        menu.errorReason = MenuStyle.Label("Reason", card.Transform, "", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(512, 90),
            MenuStyle.BodySize, TextAnchor.UpperLeft);
        // With rich text off, any markup inside a reason appears as plain characters and cannot
        // restyle the panel.
        menu.errorReason.SupportRichText = false;
        menu.errorCountdown = MenuStyle.Label("Countdown", card.Transform, "", new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(512, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        // The click callback given here does nothing; the control receives the button through
        // errorButton, so closing the panel is not wired in this method.
        menu.errorButton = MenuStyle.Button("Dismiss", card.Transform, new Vector2(1, 0), new Vector2(-24 - 80, 34), new Vector2(160, 40), MenuTexts.Ok,
            () => { }, MenuStyle.PrimaryButton);
        // Shown only when the panel tells of a lost link: back to the same address, by click, Enter or Space.
        menu.reconnectButton = MenuStyle.Button("Reconnect", card.Transform, new Vector2(1, 0), new Vector2(-24 - 160 - 16 - 90, 34),
            new Vector2(180, 40), ConnectionLossTexts.Reconnect, menu.Reconnect);
        // Its offset counts from the card's right edge: a 24 margin, the 160 wide Dismiss button,
        // a 16 gap and half of its own 180. Dismiss has a fixed place, so hiding this button
        // leaves no shift in the layout.
        menu.reconnectButton.GameObject.SetActive(false);
        // Enter or Space dismisses the panel without reaching for the mouse.
        dim.GameObject.AddComponent<SelectOnEnable>().Target = menu.errorButton;
        menu.errorPanel = dim.GameObject;
        dim.GameObject.SetActive(false);
    }
}
