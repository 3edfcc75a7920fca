/*
 * Covers the menu's error panel when the menu is built after a link was lost. Lose leaves behind
 * what a lost match would, a ConnectionLoss in the services and optionally a kick notice in the
 * preferences, and then rebuilds the menu, which reads both. The tests check which words win, then
 * press the reconnect or the dismiss button and look at the network manager and at what is still
 * stored.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>The menu's error panel over a lost link: the server's own removal notice wins its words, and its buttons.</summary>
public sealed class ErrorPanelReconnectTests : IDisposable
{
    private readonly MenuFixture _f = new(build: false);

    public void Dispose()
    {
        // The reconnect test ends with a client still active, so it is stopped before the fixture
        // is disposed.
        _f.Net.StopClient();
        _f.Dispose();
    }

    /// <summary>
    /// Both stores must be filled before Rebuild, because the panel is set up while the menu is
    /// being built.
    /// </summary>
    private void Lose(NetworkError reason, bool kicked)
    {
        if (kicked)
        {
            _f.App.Preferences.SetString(PreferenceKeys.ErrorTitle, PlayerControl.KickedTitle);
            _f.App.Preferences.SetString(PreferenceKeys.ErrorReason, PlayerControl.HighPingReason);
        }
        _f.App.Services.Set(new ConnectionLoss(reason, "127.0.0.1", 40123, WasInMatch: true));
        _f.Rebuild();
    }

    [Fact]
    public void A_player_kicked_for_high_ping_reads_the_kick_and_can_reconnect_to_the_same_address()
    {
        // By itself, Ok in a match would read "Server closed"; the stored kick notice takes its
        // place, while the address still comes from the loss.
        Lose(NetworkError.Ok, kicked: true);
        var menu = _f.Menu;
        Assert.True(menu.errorPanel!.ActiveSelf);
        Assert.Equal((PlayerControl.KickedTitle, PlayerControl.HighPingReason), (menu.errorTitle!.Content, menu.errorReason!.Content));
        Assert.True(menu.reconnectButton!.GameObject.ActiveSelf);

        menu.reconnectButton.Press();
        Assert.False(menu.errorPanel.ActiveSelf);
        Assert.Equal(("127.0.0.1", 40123), (_f.Net.NetworkAddress, _f.Net.NetworkPort));
        Assert.True(_f.Net.IsNetworkActive);
        // Reconnecting uses up both the notice and the loss, so a later menu does not show them
        // again.
        Assert.False(_f.App.Preferences.HasKey(PreferenceKeys.ErrorTitle));
        Assert.Null(ConnectionLoss.Of(_f.App));
    }

    [Fact]
    public void Dismissing_the_panel_forgets_the_loss_and_the_next_menu_shows_nothing()
    {
        Lose(NetworkError.Timeout, kicked: false);
        Assert.Equal(ConnectionLossTexts.LostTitle.English, _f.Menu.errorTitle!.Content);
        _f.Menu.errorButton!.Press();
        Assert.False(_f.Menu.errorPanel!.ActiveSelf);
        Assert.False(_f.Menu.reconnectButton!.GameObject.ActiveSelf);
        Assert.False(_f.Net.IsNetworkActive);

        _f.Rebuild();
        Assert.False(_f.Menu.errorPanel!.ActiveSelf);
    }

    [Fact]
    public void A_removal_with_no_lost_link_behind_it_offers_no_reconnect()
    {
        // The notice carries words but no address. Without a ConnectionLoss there is nowhere to
        // reconnect to, so the button stays hidden.
        _f.App.Preferences.SetString(PreferenceKeys.ErrorTitle, PlayerControl.KickedTitle);
        _f.App.Preferences.SetString(PreferenceKeys.ErrorReason, PlayerControl.HighPingReason);
        _f.Rebuild();
        Assert.True(_f.Menu.errorPanel!.ActiveSelf);
        Assert.False(_f.Menu.reconnectButton!.GameObject.ActiveSelf);
    }
}
