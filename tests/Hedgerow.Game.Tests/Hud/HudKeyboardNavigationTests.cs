/*
 * Checks that a HUD object carrying HudKeyboardNavigation turns off the event system's keyboard
 * navigation while it exists, and that destroying it turns navigation back on.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Hud;

public class HudKeyboardNavigationTests
{
    [Fact]
    public void Tab_belongs_to_the_weapon_switch_while_the_match_hud_exists_and_to_the_menu_after()
    {
        using var app = new Application();
        using (app.Enter())
        {
            var events = UiFactory.CreateEventSystem(app);
            app.DontDestroyOnLoad(events.GameObject);
            var hud = app.CreateObject("HUD");
            hud.AddComponent<HudKeyboardNavigation>();
            app.Step(1 / 60f);
            Assert.False(events.KeyboardNavigation);
            app.Destroy(hud);
            // The destroyed object's clean-up has run by the end of this frame.
            app.Step(1 / 60f);
            Assert.True(events.KeyboardNavigation);
        }
    }
}
