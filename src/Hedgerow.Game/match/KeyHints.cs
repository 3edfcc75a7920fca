using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>
/// The match screens' key hints, written from the player's bindings and again whenever they change: the desktop's
/// hint line over the status panel, the chat field's prompt and the deploy button's corner note (each where set).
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
    public Text? deployKey;

    private ControlBindings? _bindings;
    private GameLanguage? _language;
    private int _shownVersion = -1, _shownLanguage = -1;

    protected override void Awake()
    {
        _bindings = ControlBindings.Of(App);
        _language = GameLanguage.Of(App);
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (_bindings != null && _language != null && (_bindings.Version != _shownVersion || _language.Version != _shownLanguage)) Refresh();
    }

    public void Refresh()
    {
        _bindings ??= ControlBindings.Of(App);
        _language ??= GameLanguage.Of(App);
        _shownVersion = _bindings.Version;
        _shownLanguage = _language.Version;
        Language language = _language.Current;
        if (line != null) line.Content = LineText(_bindings, language);
        string chatKey = _bindings.HintKey(KeyActions.Find(KeyActions.Chat)!, language);
        if (chatPrompt != null) chatPrompt.Content = KeyBindingTexts.ChatPlaceholder(chatKey, language);
        // The chat's key deploys before the soldier is in the field.
        if (deployKey != null) deployKey.Content = KeyBindingTexts.DeployHint(chatKey);
    }

    public static string LineText(ControlBindings bindings, Language language)
    {
        var parts = new string[LineActions.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            KeyAction action = KeyActions.Find(LineActions[i])!;
            parts[i] = KeyBindingTexts.Hint(bindings.HintKey(action, language), action.Label.In(language));
        }
        return string.Join(KeyBindingTexts.HintSeparator, parts);
    }
}
