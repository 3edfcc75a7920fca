using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The HUD's desktop side: the touch controls show only while touch input is in use; the backquote or "P" opens
/// and closes the scoreboard ("Tab" switches weapons); Enter focuses the chat; the mouse is captured for looking
/// while the soldier is deployed and nothing else wants the pointer.
/// </summary>
public sealed class HudKeys : Component
{
    public GameObject[] touchControls = [];
    public ScoreBoard? scoreBoard;
    public InputField? chatInput;

    private bool? _touchShown;

    public static bool ScoreboardKeyDown(Input input) => input.GetKeyDown(KeyCode.BackQuote) || input.GetKeyDown(KeyCode.P);

    public static bool ChatKeyDown(Input input) => input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);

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
        }

        if (ScoreboardKeyDown(input)) scoreBoard?.ToggleScoreUI();
        if (ChatKeyDown(input)) FocusChat();

        if (touch) return;
        PlayerControl? local = GameManager.Of(App)?.localPlayer;
        bool canLook = local.IsAlive() && local.ready && !(scoreBoard?.showScores ?? false) && !input.IsTextFieldFocused;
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
