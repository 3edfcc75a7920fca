using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>
/// In a match Tab switches weapons, so the UI's keyboard navigation (Tab and arrows moving between controls) is off
/// while the match HUD exists, and back on for the menu afterwards.
/// </summary>
public sealed class HudKeyboardNavigation : Component
{
    private EventSystem? _events;
    private bool _was;

    protected override void Start()
    {
        _events = EventSystem.Of(App);
        if (_events == null) return;
        _was = _events.KeyboardNavigation;
        _events.KeyboardNavigation = false;
    }

    protected override void OnDestroy()
    {
        if (_events.IsAlive()) _events.KeyboardNavigation = _was;
    }
}
