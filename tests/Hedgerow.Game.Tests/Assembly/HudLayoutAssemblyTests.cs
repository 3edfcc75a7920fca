/*
 * Stores one layout string in the preferences of a menu and of a hosted match, lets each load it
 * by its own path, and compares where the controls end up. The menu is told to load it outright,
 * while the match gets the string before it starts and is stepped until its set-up is done. Both
 * sets are then keyed by object name, so they can be compared control by control.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>One stored layout, read by the menu's layout editor and by the match's HUD, both as the game assembles them.</summary>
public class HudLayoutAssemblyTests
{
    // A damaged line in the middle, and a place far off the right edge (saved on a wider window, say).
    private const string Layout = "Joystick:-400.0, -150.0, 0.0\nShoot:oops\nJump:300.0, 100.0, 0.0\nAim:5000.0, 0.0, 0.0";

    /// <summary>
    /// ToDictionary throws on a repeated key, so two controls sharing a name would fail the test
    /// here.
    /// </summary>
    private static Dictionary<string, Transform> ByName(IEnumerable<Transform> controls) => controls.ToDictionary(t => t.GameObject.Name);

    [Fact]
    public void The_editor_and_the_match_read_a_layout_alike_skipping_a_bad_line_and_keeping_every_control_on_the_screen()
    {
        using var menu = new AssembledMenu(Directory.LoopbackDirectory.Unreachable());
        menu.App.Preferences.SetString(PreferenceKeys.CustomHUDData, Layout);
        menu.Menu.CustomHUDLoad();
        var editor = ByName(menu.Menu.allButtons);

        using var peers = GamePeers.StartHost(screens: true, configure: a => a.Preferences.SetString(PreferenceKeys.CustomHUDData, Layout));
        peers.StepUntil(() => peers.Host.Controller!.doneSettingUp, 120, "the match set-up");
        var match = ByName(peers.Host.Controller!.allHUDButtons);

        var screen = new Vector2(1280, 720);
        foreach (var (place, controls) in new[] { ("editor", editor), ("match", match) })
        {
            // Jump stands after the damaged line, so finding it at its stored place shows that
            // reading went on past that line.
            Assert.Equal(new Vector3(300, 100, 0), controls[HudControlNames.Jump].LocalPosition);
            var aim = controls[HudControlNames.Aim].GameObject.GetComponent<RectTransform>()!;
            Assert.True(HudLayout.IsInsideScreen(aim, screen), $"{place}: the aim button lies off the screen at {aim.GetScreenRect()}");
            // The stored x of 5000 is pulled back until the button's right edge meets the screen's
            // at 1280, to one decimal place.
            Assert.Equal(screen.X, aim.GetScreenRect().XMax, 1);
        }
        foreach (string name in HudControlNames.All)
            Assert.True(Vector3.Distance(editor[name].LocalPosition, match[name].LocalPosition) < 0.01f,
                $"{name}: editor {editor[name].LocalPosition}, match {match[name].LocalPosition}");
    }
}
