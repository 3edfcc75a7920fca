/*
 * Lays the menu out at two common screen sizes and measures the rectangles of its controls, then
 * checks which control the keyboard has selected. The layout tests open a page through Shown,
 * collect the usable controls with PressableControls and compare them in AssertOnScreenAndApart.
 * The keyboard tests press real keys through the fixture and look for the outline object by its
 * name, "FocusFrame". Renaming that object or the editor's "Toolbar" therefore breaks tests here.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// The menu's panels as laid out on real screen sizes: every control a player can press lies wholly on the screen
/// and no two of them cover each other, so each one can be reached by the mouse and pressed where it is drawn.
/// </summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Pairs both screen sizes with each index in PanelNames, so a panel added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int, int, int> PanelsOnScreens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            for (int panel = 0; panel < MainMenuScreen.PanelNames.Length; panel++)
                data.Add(w, h, panel);
        return data;
    }

    /// <summary>
    /// The screen size is set before any further frame runs, so the page is laid out at that size
    /// by the time it is measured. The caller owns the fixture and must dispose it.
    /// </summary>
    private static MenuFixture Shown(int width, int height, int panel)
    {
        var f = new MenuFixture();
        f.Input.SetScreenSize(width, height);
        f.Menu.SwitchMenu(panel);
        f.Step(60); // the fade
        return f;
    }

    /// <summary>
    /// Walks the tree depth first. An inactive object ends its whole branch, while a control that
    /// isn't interactable is left out but its children are still visited.
    /// </summary>
    private static List<(Selectable Control, Rect Rect)> PressableControls(Transform under)
    {
        var found = new List<(Selectable, Rect)>();
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveInHierarchy) return;
            if (t.GameObject.GetComponent<Selectable>() is { Interactable: true } s && t.GameObject.GetComponent<RectTransform>() is { } r)
                found.Add((s, r.GetScreenRect()));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(under);
        return found;
    }

    /// <summary>
    /// Starts at b's parent, so a transform doesn't count as its own ancestor.
    /// </summary>
    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var p = b.Parent; p != null; p = p.Parent)
            if (p == a) return true;
        return false;
    }

    private static void AssertOnScreenAndApart(MenuFixture f, Transform under, string what)
    {
        var controls = PressableControls(under);
        // Without this, a panel that failed to open would pass, as there would be nothing to
        // compare.
        Assert.NotEmpty(controls);
        var screen = new Rect(0, 0, f.Input.ScreenWidth, f.Input.ScreenHeight);
        // Half a pixel of slack on each side absorbs rounding in the layout: a left edge at -0.3
        // passes, one at -0.6 fails.
        foreach (var (c, r) in controls)
            Assert.True(r.XMin >= screen.XMin - 0.5f && r.YMin >= screen.YMin - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f,
                $"{what}: {c.GameObject.Name} at {r} leaves the {screen.Width}x{screen.Height} screen");
        // The inner loop starts at i + 1, so each pair is compared once and no control is compared
        // with itself.
        for (int i = 0; i < controls.Count; i++)
        for (int j = i + 1; j < controls.Count; j++)
        {
            var (a, ra) = controls[i];
            var (b, rb) = controls[j];
            // A control nested inside another shares its area by design, so such pairs are
            // skipped.
            if (IsAncestor(a.Transform, b.Transform) || IsAncestor(b.Transform, a.Transform)) continue;
            // Touching edges are fine; a shared area means one control hides part of the other.
            var overlap = ra.Intersect(rb);
            // Both sides of the shared area must exceed half a pixel to fail, so a strip 0.3 wide
            // and 40 tall is still accepted.
            Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f,
                $"{what}: {a.GameObject.Name} {ra} and {b.GameObject.Name} {rb} cover each other");
        }
    }

    [Theory]
    [MemberData(nameof(PanelsOnScreens))]
    public void Every_control_of_a_panel_is_on_screen_and_clear_of_the_others(int width, int height, int panel)
    {
        using var f = Shown(width, height, panel);
        AssertOnScreenAndApart(f, f.Menu.menus[panel].Transform, MainMenuScreen.PanelNames[panel]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_loadout_picks_and_lists_open_clear_of_the_other_controls(int width, int height)
    {
        using var f = Shown(width, height, MenuControl.LoadoutPage);
        var panel = f.Menu.menus[MenuControl.LoadoutPage].Transform;
        f.Menu.modifyLoadout!.Press(); // opens the sight, magnification and optics picks
        f.Step();
        AssertOnScreenAndApart(f, panel, "loadout with its picks");
        for (int list = 0; list < 2; list++)
        {
            f.Menu.SelectLoadOut(list);
            f.Step();
            AssertOnScreenAndApart(f, panel, "loadout with list " + list);
            // The same index is passed again to put the list away, so that the next round looks at
            // one list at a time.
            f.Menu.SelectLoadOut(list);
        }
        for (int list = 0; list < 3; list++)
        {
            f.Menu.SelectModify(list);
            f.Step();
            AssertOnScreenAndApart(f, panel, "loadout with modification list " + list);
            f.Menu.SelectModify(list);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_layout_editors_toolbar_hides_none_of_the_movable_controls(int width, int height)
    {
        using var f = Shown(width, height, MenuControl.HudEditorPage);
        // Measured once, after the fade, and then compared with every entry of allButtons. Unlike
        // the panel check there is no half-pixel slack here.
        var toolbar = f.Menu.menus[MenuControl.HudEditorPage].Transform.Find("Toolbar")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var control in f.Menu.allButtons)
        {
            var r = control.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(r.Overlaps(toolbar), $"the toolbar {toolbar} covers {control.GameObject.Name} {r}");
        }
    }

    [Fact]
    public void The_error_panel_takes_the_keyboard_so_enter_dismisses_it()
    {
        var store = Engine.Preferences.PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.ErrorTitle, "You've been kicked!");
        store.SetString(PreferenceKeys.ErrorReason, "Reason: testing.");
        using var f = new MenuFixture(store);
        f.Step(2);
        Assert.True(f.Menu.errorPanel!.ActiveSelf);
        // Nothing is clicked or tabbed to beforehand, so Enter can dismiss the panel only if
        // showing it has moved the keyboard's focus there.
        f.PressKey(Engine.Input.KeyCode.Return);
        Assert.False(f.Menu.errorPanel.ActiveSelf);
        Assert.False(store.HasKey(PreferenceKeys.ErrorTitle));
        Assert.False(store.HasKey(PreferenceKeys.ErrorReason));
    }

    /// <summary>
    /// Searches every root, hidden frames not counting, so it also finds an outline left on a
    /// control that is no longer selected.
    /// </summary>
    private static bool AnyFrameShown(Application app)
    {
        static bool Walk(Transform t) =>
            (t.GameObject.Name == "FocusFrame" && t.GameObject.ActiveInHierarchy) || Enumerable.Range(0, t.ChildCount).Any(i => Walk(t.GetChild(i)));
        return app.RootObjects.Any(r => Walk(r.Transform));
    }

    /// <summary>
    /// Looks at the last child only, so the outline has to be both under the selected control and
    /// after its other children. Returns null when there is no child, when the last one has another
    /// name, or when it is hidden.
    /// </summary>
    private static GameObject? ShownFrameUnder(GameObject selected)
    {
        var t = selected.Transform;
        var last = t.ChildCount > 0 ? t.GetChild(t.ChildCount - 1).GameObject : null;
        return last is { Name: "FocusFrame", ActiveInHierarchy: true } ? last : null;
    }

    [Fact]
    public void The_keyboards_selection_is_outlined_and_the_outline_follows_it()
    {
        using var f = new MenuFixture();
        var events = EventSystem.Of(f.App)!;
        // Nothing has been selected by the test so far; this first Tab has to pick a control by
        // itself.
        f.PressKey(Engine.Input.KeyCode.Tab);
        var first = events.CurrentSelectedGameObject!;
        Assert.NotNull(ShownFrameUnder(first));
        // Leave the name field (Tab goes on from a field being edited) and walk on: the outline moves along.
        f.PressKey(Engine.Input.KeyCode.Tab);
        var second = events.CurrentSelectedGameObject!;
        Assert.NotSame(first, second);
        Assert.NotNull(ShownFrameUnder(second));
        // The old control must lose its outline, or two controls would look selected at once.
        Assert.Null(ShownFrameUnder(first));

        // Destroying the outlined control (a list rebuilt) takes the outline with it; the next selection gets a new one.
        f.App.DestroyImmediate(second);
        f.Step();
        f.PressKey(Engine.Input.KeyCode.Tab);
        Assert.NotNull(ShownFrameUnder(events.CurrentSelectedGameObject!));

        // With no selection there is no control to look under, so after one frame the whole scene
        // is searched for a visible outline.
        events.SetSelectedGameObject(null);
        f.Step();
        Assert.False(AnyFrameShown(f.App), "the outline stays up with nothing selected");
    }
}
