using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The HUD's desktop side: the touch controls show only while touch input is in use (a touch seen, or the setting
/// "TouchControls"); the scoreboard's keys (backquote or "P") open and close the scoreboard; the chat's keys (Enter)
/// focus the chat once deployed (before, they deploy); the mouse is captured for looking while the soldier is
/// deployed and nothing else wants the pointer. The keys are the player's bindings (<see cref="ControlBindings"/>).
/// </summary>
public sealed class HudKeys : Component
{
    public GameObject[] touchControls = [];
    /// <summary>What only a keyboard player needs (the key hints): hidden while the touch controls show.</summary>
    public GameObject[] desktopOnly = [];
    public ScoreBoard? scoreBoard;
    public InputField? chatInput;
    /// <summary>The minimap's fade: it sits where the open scoreboard's column does, so it steps aside meanwhile.</summary>
    public CanvasGroup? minimapGroup;
    /// <summary>The kill feed's fade: its lines run out past the scoreboard's right column, so they step aside too.</summary>
    public CanvasGroup? feedGroup;
    /// <summary>The chat field's fade.</summary>
    public CanvasGroup? chatGroup;
    /// <summary>The log console writes over the scoreboard's top rows: it steps aside while the board is open.</summary>
    public MyLog? console;

    /// <summary>The chat field while nobody types: out of sight and out of the pointer's way (the chat button and Enter bring it).</summary>
    public const float IdleChatAlpha = 0f;

    /// <summary>
    /// The preference that asks for the touch controls on a screen that has not been touched yet ("true"): a
    /// desktop with a touch screen, or a person trying the phone layout. Touch then counts as in use, as after a touch.
    /// </summary>
    public const string TouchControlsKey = "TouchControls";

    protected override void Awake()
    {
        // The scoreboard and chat buttons are named by the player's key bindings.
        ControlBindings.Of(App);
        if (App.Preferences.GetString(TouchControlsKey) == "true") App.Environment.IsMobile = true;
    }

    private bool? _touchShown;
    private bool _chatFocused;

    /// <summary>The scoreboard's keys (backquote or "P" unless rebound).</summary>
    public static bool ScoreboardKeyDown(Input input) => input.GetButtonDown(KeyActions.ScoreboardButton);

    /// <summary>The chat's keys, which deploy before the soldier is in the field (Enter unless rebound).</summary>
    public static bool ChatKeyDown(Input input) => input.GetButtonDown(KeyActions.ChatButton);

    protected override void Update()
    {
        Input? input = Input.Of(App);
        if (input == null) return;
        // A finger on the screen means a touch screen is in use from now on.
        if (input.TouchCount > 0) App.Environment.IsMobile = true;
        bool touch = App.Environment.IsMobile;
        if (_touchShown != touch)
        {
            _touchShown = touch;
            foreach (GameObject control in touchControls)
                if (control.IsAlive()) control.SetActive(touch);
            foreach (GameObject hint in desktopOnly)
                if (hint.IsAlive()) hint.SetActive(!touch);
        }

        if (ScoreboardKeyDown(input)) scoreBoard?.ToggleScoreUI();
        float besideBoard = scoreBoard != null && scoreBoard.showScores ? 0f : 1f;
        if (minimapGroup.IsAlive() && minimapGroup.Alpha != besideBoard) minimapGroup.Alpha = besideBoard;
        if (feedGroup.IsAlive() && feedGroup.Alpha != besideBoard) feedGroup.Alpha = besideBoard;
        if (console.IsAlive()) console.stepAside = besideBoard == 0f;
        // Before deploying, Enter presses the deploy button; and the Enter that sends a line must not open the
        // field again in the same frame.
        PlayerControl? soldier = GameManager.Of(App)?.localPlayer;
        bool chatWasFocused = _chatFocused;
        _chatFocused = chatInput.IsAlive() && chatInput.IsFocused;
        // The field stays out of the view (over the deploy screen's markers, too) until the player types into it.
        if (chatGroup.IsAlive())
        {
            float chatAlpha = _chatFocused ? 1f : IdleChatAlpha;
            if (chatGroup.Alpha != chatAlpha) chatGroup.Alpha = chatAlpha;
            if (chatGroup.BlocksRaycasts != _chatFocused) chatGroup.BlocksRaycasts = _chatFocused;
        }
        if (ChatKeyDown(input) && !chatWasFocused && soldier.IsAlive() && soldier.ready) FocusChat();

        if (touch) return;
        bool canLook = soldier.IsAlive() && soldier.ready && !(scoreBoard?.showScores ?? false) && !input.IsTextFieldFocused;
        if (!canLook) input.CursorCaptured = false;
        else if (!input.CursorCaptured && input.GetMouseButtonDown(0) && !(EventSystem.Of(App)?.IsPointerOverGameObject() ?? false))
            input.CursorCaptured = true;
    }

    /// <summary>The chat button and the Enter key: typing starts in the chat input, once its lock has run out.</summary>
    public void FocusChat()
    {
        if (!chatInput.IsAlive() || !chatInput.IsInteractable() || chatInput.IsFocused) return;
        Input? input = Input.Of(App);
        if (input != null) input.CursorCaptured = false;
        chatInput.ActivateInputField();
    }
}
