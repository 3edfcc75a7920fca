/*
 * Starts a host with stored key bindings, plays frames on it, and checks what key presses do to
 * the soldier, the scoreboard and the chat, and what the hint texts say. The stored keys go into
 * the preferences while the host is being configured; later changes are made on the running app
 * through ControlBindings. Each test deploys the host's soldier and steps ten frames before it
 * gives any input.
 */
using Hedgerow.Game.Tests.Support;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The player's stored keys in a real match on a host that builds its HUD: the soldier and the HUD obey the new
/// keys, the old ones do nothing, and the HUD's hints name the new keys, also when a key changes mid-match.
/// </summary>
public sealed class KeyBindingMatchTests : IDisposable
{
    /// <summary>
    /// Reload is left out of the stored keys and so keeps its default R, which the rebinding test
    /// starts from. The locale is fixed because the hints are compared as English text.
    /// </summary>
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true,
        configure: app => app.Preferences.SetString(PreferenceKeys.KeyBindings, "Stance=K;Scoreboard=O;Chat=T"), locale: TestLocale.English);
    private GamePeers.Peer Host => _peers.Host;

    public void Dispose() => _peers.Dispose();

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        _peers.Step();
        Host.Input.SetKey(key, false);
        _peers.Step();
    }

    private Text HintLine => Host.App.Find(HudElementNames.KeyHints)!.GetComponent<Text>()!;

    [Fact]
    public void The_soldier_and_the_hud_obey_the_stored_keys_and_not_the_defaults()
    {
        _peers.Deploy(Host);
        _peers.Step(10);
        PlayerControl soldier = Host.LocalSoldier!;

        // The default key goes first: the stance must still be 0 after it, so the change to 1 can
        // come only from K.
        Press(KeyCode.LeftControl);
        Assert.Equal(0, soldier.crouch);
        Press(KeyCode.K);
        Assert.Equal(1, soldier.crouch);

        ScoreBoard board = Host.App.FindObjectOfType<ScoreBoard>()!;
        Press(KeyCode.BackQuote);
        Assert.False(board.showScores);
        Press(KeyCode.O);
        Assert.True(board.showScores);
        Press(KeyCode.O);

        InputField chat = soldier.chatInput!;
        Press(KeyCode.Return);
        Assert.False(chat.IsFocused);
        Press(KeyCode.T);
        Assert.True(chat.IsFocused);
        // The T that opens the chat must not also be typed into it as its first letter.
        Assert.Equal("", chat.Text);

        Assert.Contains("[K] Crouch / stand", HintLine.Content);
        Assert.Contains("[O] Scoreboard", HintLine.Content);
        Assert.Equal("Chat (T)", ((Text)chat.Placeholder!).Content);
        // Inactive objects are searched too, so the deploy hint is found even while it is hidden.
        // Single fails unless exactly one KeyHints has a deploy key.
        KeyHints deploy = Host.App.FindObjectsOfType<KeyHints>(includeInactive: true).Single(h => h.deployKey != null);
        Assert.Equal("[T]", deploy.deployKey!.Content);
        Assert.True(HintLine.GameObject.ActiveInHierarchy);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_mouse_button_bound_to_the_chat_opens_it_while_the_mouse_is_free()
    {
        _peers.Deploy(Host);
        _peers.Step(10);
        ControlBindings.Of(Host.App).Bind(KeyActions.Find(KeyActions.Chat)!, 0, InputTrigger.OfMouse(MouseButton.Middle));
        // The mouse is freed before the click, because that is the state in which this binding has
        // to open the chat.
        Host.Input.CursorCaptured = false;
        Host.Input.SetMouseButton(MouseButton.Middle, true);
        _peers.Step();
        Host.Input.SetMouseButton(MouseButton.Middle, false);
        _peers.Step();

        Assert.True(Host.LocalSoldier!.chatInput!.IsFocused);
        Assert.Equal("Chat (Middle mouse)", ((Text)Host.LocalSoldier!.chatInput!.Placeholder!).Content);
    }

    [Fact]
    public void A_key_rebound_during_the_match_is_obeyed_and_named_by_the_hints_at_once()
    {
        _peers.Deploy(Host);
        _peers.Step(10);
        Assert.Contains("[R] Reload", HintLine.Content);

        ControlBindings.Of(Host.App).Bind(KeyActions.Find(KeyActions.Reload)!, 0, InputTrigger.OfKey(KeyCode.F));
        // One frame is all the hint line gets to pick up the new key.
        _peers.Step();

        Assert.Contains("[F] Reload", HintLine.Content);
        Assert.DoesNotContain("[R] Reload", HintLine.Content);
        Host.Input.SetKey(KeyCode.F, true);
        _peers.Step();
        // Read while F is still held down. It shows that the new binding drives the button the
        // game asks for, and not just the wording of the hint.
        Assert.True(Host.Input.GetButton(PlayerControl.ReloadButton));
        Host.Input.SetKey(KeyCode.F, false);
    }
}
