using Hedgerow.Engine.Core;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Match;

// The user's own layout of the touch controls, applied to the match's HUD at set-up.
public sealed partial class GameManager
{
    /// <summary>The movable on-screen controls; their object names are the keys of the stored layout.</summary>
    public Transform[] allHUDButtons = [];

    /// <summary>The stored layout, read and kept on the screen exactly as the layout editor's load does.</summary>
    private void ApplyHudLayout() => HudLayout.ApplyStored(App.Preferences, allHUDButtons, HudLayout.ScreenSize(App));
}
