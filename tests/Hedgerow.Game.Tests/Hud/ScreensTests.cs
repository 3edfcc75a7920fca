/*
 * Exercises the in-match screens as built objects: scoreboard, minimap, touch controls and the
 * soldier's health display. The layout and zoom tests use a bare application, which is enough for
 * a single component, while the others start a HudMatch so that the complete HUD and a local
 * soldier exist. Preferences that the HUD must see from the beginning are passed to
 * HudMatch.Start; state changed after that, such as IsMobile or health, needs a step or an
 * explicit refresh before the screen shows it.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class ScreensTests
{
    /// <summary>
    /// Fills in just what the layout test needs: the image, the count text and the number of kills.
    /// The other cell texts stay unset.
    /// </summary>
    private static PlayerListObject Row(Application app, Transform parent, int kills)
    {
        var rect = UiFactory.CreateRect("Row", parent, Vector2.Zero, Vector2.Zero, Vector2.One);
        var row = rect.GameObject.AddComponent<PlayerListObject>();
        row._img = rect.GameObject.AddComponent<Image>();
        row._count = UiFactory.CreateText("Count", rect.Transform, Vector2.Zero, Vector2.Zero, Vector2.One, "");
        row._img.Color = ScoreBoardRules.OrdinaryRow;
        row.kills = kills;
        return row;
    }

    [Fact]
    public void Rows_sort_by_kills_and_stack_10_apart_with_every_second_see_through()
    {
        using var app = new Application(new ApplicationOptions { Name = "scoreboard" });
        using (app.Enter())
        {
            var parent = app.CreateObject("Column").AddComponent<RectTransform>().Transform;
            // The hidden row has the most kills, so it would take the first place and shift the
            // others if LayOut counted it.
            var hidden = Row(app, parent, 50);
            hidden.GameObject.SetActive(false);
            var column = new List<PlayerListObject> { Row(app, parent, 5), hidden, Row(app, parent, 9), Row(app, parent, 2) };
            // LayOut sorts the list it is given in place, which is why the order is read from the
            // same list afterwards.
            ScoreBoard.LayOut(column);
            var shown = column.Where(r => r.GameObject.ActiveSelf).ToList();
            Assert.Equal([9, 5, 2], shown.Select(r => r.kills));
            // The first visible row sits at -20 and each following one 10 lower; the hidden row
            // leaves no gap.
            Assert.Equal([-20f, -30f, -40f], shown.Select(r => r._rect!.AnchoredPosition.Y));
            Assert.Equal(["1", "2", "3"], shown.Select(r => r._count!.Content));
            // The shading follows the place after sorting and not the player: places 1 and 3 get
            // 0.2 and place 2 gets 0.
            Assert.Equal([0.2f, 0f, 0.2f], shown.Select(r => r._img!.Color.A));
        }
    }

    [Fact]
    public void The_scoreboard_lists_players_with_their_ids_and_the_users_own_row_in_orange()
    {
        using var match = HudMatch.Start(1);
        ScoreBoard board = ScoreBoard.Of(match.Host.App)!;
        PlayerControl own = match.Host.LocalSoldier!;
        own._playerID = "Ann";
        own.killCount = 3;
        // The name and kills were set directly on the soldier, so the board is refreshed by hand
        // instead of waiting for its own repeating refresh.
        board.RefreshScoreBoard();
        // Both columns are joined because the test does not depend on which team the players were
        // given. Inactive rows are spare ones and must be left out of the count.
        var rows = board.cachedPlayersBlue.Concat(board.cachedPlayersRed).Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        PlayerListObject mine = rows.Single(r => r.own);
        Assert.Equal("<size=6>[" + own.NetId + "]</size>Ann", mine._name!.Content);
        Assert.Equal("3", mine._kills!.Content);
        Assert.Equal(ScoreBoardRules.OwnRow, mine._img!.Color);
        // The board keeps 100 row objects although two are in use here.
        Assert.Equal(100, board.allPlayerLists.Count);
    }

    [Fact]
    public void Opening_the_scoreboard_fades_it_in_and_closing_stops_the_refresh_once_faded()
    {
        using var match = HudMatch.Start(0);
        ScoreBoard board = ScoreBoard.Of(match.Host.App)!;
        board.ToggleScoreUI();
        // Half a second is 30 frames, enough for the fade in; the refresh must be running by then
        // and the flags must be hidden.
        match.StepSeconds(0.5f);
        Assert.True(board.canvasGroup!.GameObject.ActiveSelf);
        Assert.True(board.IsInvoking(nameof(ScoreBoard.RefreshScoreBoard)));
        Assert.False(ScoreUI.Of(match.Host.App)!._flagsParent!.GameObject.ActiveSelf);
        board.ToggleScoreUI();
        // One frame after closing the flags are back, but the board's own object and its refresh
        // are checked after the fade has had its time.
        match.Step(1);
        Assert.True(ScoreUI.Of(match.Host.App)!._flagsParent!.GameObject.ActiveSelf);
        match.StepSeconds(0.5f);
        Assert.False(board.canvasGroup.GameObject.ActiveSelf);
        Assert.False(board.IsInvoking(nameof(ScoreBoard.RefreshScoreBoard)));
    }

    [Fact]
    public void The_zoom_is_stored_and_read_back_by_the_next_minimap()
    {
        using var app = new Application(new ApplicationOptions { Name = "minimap" });
        using (app.Enter())
        {
            // Both minimaps share the application's preferences. The first moves from 1 to 4 and
            // stores it; the second reads the value as soon as it is added, with no step in
            // between.
            var first = app.CreateObject("Map").AddComponent<Minimap>();
            first.CycleZoom();
            Assert.Equal(4f, first.mapScale);
            // The default of 0 differs from the expected 4, so a missing key cannot pass for a
            // stored zoom.
            Assert.Equal(4f, app.Preferences.GetFloat("MapScale", 0f));
            var second = app.CreateObject("Map2").AddComponent<Minimap>();
            Assert.Equal(4f, second.mapScale);
        }
    }

    [Fact]
    public void The_hud_names_every_movable_control_for_the_layout_editor()
    {
        using var match = HudMatch.Start(0);
        GameManager gm = GameManager.Of(match.Host.App)!;
        // Comparing the sequences checks the order as well as the names.
        Assert.Equal(Hedgerow.Game.Frontend.HudControlNames.All, gm.allHUDButtons.Select(t => t.GameObject.Name));
        PlayerControl soldier = match.Host.LocalSoldier!;
        Assert.NotNull(soldier.uiControl);
        Assert.NotNull(soldier.shootButton);
        Assert.NotNull(soldier.grenadeButton);
        Assert.NotNull(soldier.healthFill);
        Assert.NotNull(soldier.healthStats);
        Assert.NotNull(soldier.ammoStats);
        Assert.NotNull(soldier.vignette);
        Assert.NotNull(soldier.hit_Indicator);
        Assert.NotNull(soldier.crosshairHit);
        Assert.NotNull(soldier.chatInput);
    }

    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, "true", true)]   // the setting asks for them before any touch
    [InlineData(false, "false", false)]
    public void Touch_controls_show_only_when_touch_is_in_use(bool mobile, string? setting, bool shown)
    {
        // The setting is written before the HUD is built. For null the key is left out, which
        // tests the case of a player who has not chosen.
        using var match = HudMatch.Start(0, (_, prefs) =>
        {
            if (setting != null) prefs.SetString(HudKeys.TouchControlsKey, setting);
        });
        if (mobile) match.Host.App.Environment.IsMobile = true;
        match.Step(2);
        // The setting does more than show the buttons: "true" turns on IsMobile itself, even
        // though the test did not set it.
        Assert.Equal(shown, match.Host.App.Environment.IsMobile);
        GameManager gm = GameManager.Of(match.Host.App)!;
        Transform joystick = gm.allHUDButtons.Single(t => t.GameObject.Name == Hedgerow.Game.Frontend.HudControlNames.Joystick);
        Assert.Equal(shown, joystick.GameObject.ActiveSelf);
        // The scoreboard button serves as the counterexample: it stays visible whether or not
        // touch is in use.
        Transform scores = gm.allHUDButtons.Single(t => t.GameObject.Name == Hedgerow.Game.Frontend.HudControlNames.Scoreboard);
        Assert.True(scores.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_two_controls_of_the_default_layout_cover_each_other_or_the_health_panel_and_all_stay_on_screen()
    {
        using var match = HudMatch.Start(0);
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (string name in Hedgerow.Game.Frontend.HudControlNames.All)
        {
            var place = Hedgerow.Game.Frontend.HudControlPlaces.Of(name);
            // The centre is the anchor's point on a 1280 by 720 screen plus the offset. With
            // anchor (1, 0), offset (-100, 100) and size 80, it is (1180, 100) and the box runs
            // from (1140, 60) to (1220, 140).
            Vector2 centre = place.Anchor * new Vector2(1280, 720) + place.Position;
            boxes.Add((name, centre - place.Size / 2, centre + place.Size / 2));
        }
        // These two are not in the table of movable controls, so their boxes come from the built
        // objects. Using AnchorMin alone relies on both anchors being the same point.
        foreach (string fixedName in new[] { "Status", "Leave" })
        {
            var rect = match.Host.App.Find(fixedName)!.GetComponent<RectTransform>()!;
            Vector2 centre = rect.AnchorMin * new Vector2(1280, 720) + rect.AnchoredPosition;
            boxes.Add((fixedName, centre - rect.SizeDelta / 2, centre + rect.SizeDelta / 2));
        }
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 1280 && max.Y <= 720, $"{name} runs off the screen");
        // Starting j after i compares each pair once and keeps a box from being compared with
        // itself.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // The comparisons are strict, so boxes that merely share an edge do not count as
                // overlapping.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{a.Name} and {b.Name} cover each other");
            }
    }

    [Theory]
    [InlineData("en", "GRENADE", "RELOAD")]
    [InlineData("zh", "手榴弹", "换弹")]
    public void Every_touch_button_caption_fits_across_its_button_on_one_line(string language, string grenade, string reload)
    {
        using var match = HudMatch.Start(0, (_, prefs) => prefs.SetString(Hedgerow.Game.Frontend.PreferenceKeys.Language, language));
        match.Host.App.Environment.IsMobile = true;
        match.Step(2);
        GameManager gm = GameManager.Of(match.Host.App)!;
        var checkedCaptions = new List<string>();
        foreach (Transform control in gm.allHUDButtons)
        {
            // Controls without a VirtualButton are passed over, as the caption rule concerns the
            // buttons.
            if (control.GameObject.GetComponent<VirtualButton>() == null) continue;
            Text caption = control.GameObject.GetComponentInChildren<Text>()!;
            float width = control.GameObject.GetComponent<RectTransform>()!.SizeDelta.X;
            Assert.Equal(1, caption.Layout.LineCount);
            // Short words are drawn at the full size a third of the button's height allows, never smaller.
            Assert.True(caption.Layout.Width > width * 0.3f || caption.FontSize >= control.GameObject.GetComponent<RectTransform>()!.SizeDelta.Y * 0.3f - 0.01f,
                $"{caption.Content} is laid out {caption.Layout.Width} wide at size {caption.FontSize}");
            // The caption must leave a twentieth of the width free: on a button 100 wide it may
            // take up to 95.
            Assert.True(caption.Layout.Width <= width * 0.95f, $"{caption.Content} is {caption.Layout.Width} wide on a {width} button");
            checkedCaptions.Add(caption.Content);
        }
        // Finding both words proves that the loop did reach the captions and that the stored
        // language was applied to them.
        Assert.Contains(grenade, checkedCaptions);
        Assert.Contains(reload, checkedCaptions);
    }

    [Fact]
    public void The_hud_shows_health_and_fades_the_hit_marker_while_deployed()
    {
        using var match = HudMatch.Start(0);
        PlayerControl soldier = match.Host.LocalSoldier!;
        soldier.ready = true;
        soldier.health = 35;
        match.Step(2);
        // The bar is filled by health out of 100, so 35 gives 0.35.
        Assert.Equal(0.35f, soldier.healthFill!.FillAmount, 4);
        Assert.Equal("+ 35", soldier.healthStats!.Content);
        Assert.Equal("-", soldier.ammoStats!.Content);
        Assert.Equal(soldier.hudOpacity, soldier.uiControl!.Alpha);
        // The alpha is read without a step after the hit, so this sees the full value from which
        // the marker fades.
        soldier.HitMarker(false);
        Assert.Equal(1f, soldier.crosshairHit!.Color.A);
    }
}
