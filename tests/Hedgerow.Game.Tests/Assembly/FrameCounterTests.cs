using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The frame counter over the real match HUD and the menu: off by default, its key (F3, or what the player bound)
/// flips it, it reads the frames' own times, and the choice is kept for the next start.
/// </summary>
public sealed class FrameCounterTests
{
    private static void Press(GamePeers peers, KeyCode key)
    {
        peers.Host.Input.SetKey(key, true);
        peers.Step();
        peers.Host.Input.SetKey(key, false);
        peers.Step();
    }

    private static FrameCounter CounterOf(Application app) =>
        app.FindObjectsOfType<FrameCounter>(includeInactive: true).Single();

    [Theory]
    [InlineData(null, KeyCode.F3, KeyCode.F9)]
    [InlineData("FrameCounter=F9", KeyCode.F9, KeyCode.F3)]
    public void The_bound_key_shows_the_figures_in_the_match_hud_and_hides_them_again(string? bindings, KeyCode key, KeyCode other)
    {
        using var peers = GamePeers.StartHost(screens: true, configure: app =>
        {
            if (bindings != null) app.Preferences.SetString(PreferenceKeys.KeyBindings, bindings);
        });
        var app = peers.Host.App;
        var counter = CounterOf(app);
        Assert.False(counter.Shown);

        Press(peers, other);
        Assert.False(counter.Shown);
        Press(peers, key);
        Assert.True(counter.Shown);
        Assert.Equal("true", app.Preferences.GetString(PreferenceKeys.FrameCounter));
        // The host steps at a fixed 1/60 s, so its frames read as 60 a second once half a second has been measured.
        peers.Step(40);
        Assert.Equal("60 fps  16.7 ms", counter.Line);
        Assert.Contains(peers.Host.Log, l => l.Text == "[FrameCounter] shown");

        Press(peers, key);
        Assert.False(counter.Shown);
        Assert.Equal("false", app.Preferences.GetString(PreferenceKeys.FrameCounter));
    }

    [Fact]
    public void The_setting_turns_it_on_in_the_menu_and_it_stays_on_after_a_restart_and_in_a_match()
    {
        string path = Path.Combine(Path.GetTempPath(), "hedgerow-counter-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using (var first = new MenuFixture(PreferenceStore.Open(path)))
            {
                var toggle = first.Menu.frameCounterToggle!;
                Assert.False(toggle.IsOn);
                Assert.False(CounterOf(first.App).Shown);
                toggle.IsOn = true;
                first.Step();
                Assert.True(CounterOf(first.App).Shown);
                // The key works in the menu as well, and the toggle follows it.
                first.PressKey(KeyCode.F3);
                Assert.False(toggle.IsOn);
                first.PressKey(KeyCode.F3);
                Assert.True(toggle.IsOn);
            }

            using (var again = new MenuFixture(PreferenceStore.Open(path)))
            {
                Assert.True(again.Menu.frameCounterToggle!.IsOn);
                Assert.True(CounterOf(again.App).Shown);
            }

            using var peers = GamePeers.StartHost(screens: true, configure: app =>
                app.Preferences.SetString(PreferenceKeys.FrameCounter, PreferenceStore.Open(path).GetString(PreferenceKeys.FrameCounter)));
            Assert.True(CounterOf(peers.Host.App).Shown);
        }
        finally { File.Delete(path); }
    }
}
