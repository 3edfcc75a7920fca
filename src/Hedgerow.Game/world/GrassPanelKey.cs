using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;

namespace Hedgerow.Game.World;

/// <summary>
/// F8 opens and closes the grass tuning panel: a key no control of the match uses, away from the movement keys.
/// While the panel is open the mouse stays free for its sliders, so a click on one does not take it for looking.
/// </summary>
public sealed class GrassPanelKey : Component
{
    public const KeyCode Key = KeyCode.F8;

    public GrassShaderMatControl? panel;

    protected override void Update()
    {
        var input = Input.Of(App);
        if (input == null || panel == null) return;
        if (input.GetKeyDown(Key)) panel.Enabled = !panel.Enabled;
    }

    // After the HUD's own update, which takes the mouse on a click in the view.
    protected override void LateUpdate()
    {
        if (panel != null && panel.Enabled && Input.Of(App) is { CursorCaptured: true } input) input.CursorCaptured = false;
    }
}
