using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow;

/// <summary>
/// The desktop's own keys in a match, beside the soldier's controls: a click in the view takes the mouse for
/// looking, Escape gives it back, the chat's key (Enter unless rebound) presses the deploy button. Until the match HUD has its deploy button
/// and keyboard shortcuts, these are what let a person play from the keyboard and mouse alone.
/// </summary>
public sealed class DesktopMatchControls : IEngineSystem
{
    private readonly Application _app;

    private DesktopMatchControls(Application app) => _app = app;

    public static void Install(Application app) => app.AddSystem(new DesktopMatchControls(app));

    /// <summary>After the input of the frame is read and before the components act on it.</summary>
    public int Order => 10;

    public void EarlyUpdate()
    {
        var input = Input.Of(_app);
        var match = GameManager.Of(_app);
        if (input == null) return;
        // A replay has its own viewer's keys and no soldier to deploy; the mouse stays free for its timeline.
        if (Hedgerow.Game.Recording.ReplayPlayer.Of(_app) != null) return;
        if (match == null)
        {
            if (input.CursorCaptured) input.CursorCaptured = false;
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape)) input.CursorCaptured = false;
        else if (!input.CursorCaptured && input.GetMouseButtonDown((int)MouseButton.Left) && !OverUi()) input.CursorCaptured = true;

        if (HudKeys.ChatKeyDown(input))
        {
            var soldier = match.localPlayer;
            if (soldier.IsAlive() && !soldier.ready && match.respawnButtonInteractable) match.RespawnPlayer();
        }
    }

    private bool OverUi() => Engine.UI.EventSystem.Of(_app)?.IsPointerOverGameObject() ?? false;
}
