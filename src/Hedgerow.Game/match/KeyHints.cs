using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Match;

/// <summary>
/// The HUD's key hints, written from the player's bindings and again whenever they change: the desktop's hint line
/// under the status panel and the chat field's prompt.
/// </summary>
public sealed class KeyHints : Component
{
    /// <summary>The actions the hint line names, in its order: those a player looks up, not moving and shooting.</summary>
    public static readonly string[] LineActions =
    [
        KeyActions.Reload, KeyActions.Grenade, KeyActions.SwitchWeapon, KeyActions.Stance, KeyActions.Prone, KeyActions.MapZoom,
        KeyActions.Scoreboard,
    ];

    public Text? line;
    public Text? chatPrompt;

    private ControlBindings? _bindings;
    private int _shownVersion = -1;

    protected override void Awake() => _bindings = ControlBindings.Of(App);

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (_bindings != null && _bindings.Version != _shownVersion) Refresh();
    }

    public void Refresh()
    {
        _bindings ??= ControlBindings.Of(App);
        _shownVersion = _bindings.Version;
        if (line != null) line.Content = LineText(_bindings);
        if (chatPrompt != null) chatPrompt.Content = KeyBindingTexts.ChatPlaceholder(_bindings.HintKey(KeyActions.Find(KeyActions.Chat)!));
    }

    public static string LineText(ControlBindings bindings)
    {
        var parts = new string[LineActions.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            KeyAction action = KeyActions.Find(LineActions[i])!;
            parts[i] = KeyBindingTexts.Hint(bindings.HintKey(action), action.Label);
        }
        return string.Join(KeyBindingTexts.HintSeparator, parts);
    }
}
