using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend.Texts;

/// <summary>
/// The language the player's screens are written in. One per application, in its services. Until the player
/// chooses one in the settings (kept in the preference "Language") it follows the system's locale; a change, and
/// every screen written through <see cref="LocalizedText"/> or watching <see cref="Version"/> writes itself again.
/// Nothing a peer sends or logs depends on it.
/// </summary>
public sealed class GameLanguage
{
    public const string PreferenceKey = PreferenceKeys.Language;
    public const string LogPrefix = "[Language] ";

    private readonly Application _app;
    // A damaged stored value is reported once per run, not at every scene that reads the store again.
    private bool _reportedDamage;

    private GameLanguage(Application app) => _app = app;

    public Language Current { get; private set; }

    /// <summary>Goes up by one at every change, so a screen can tell when to write itself again.</summary>
    public int Version { get; private set; }

    /// <summary>The application's language, read from the store (or chosen from the locale) the first time it is asked for.</summary>
    public static GameLanguage Of(Application app) => StoredSetting.Of(app, () => new GameLanguage(app), l => l.Reload());

    /// <summary>Reads the store again (a scene starts, the store may have been cleared) and applies the result.</summary>
    public static GameLanguage Load(Application app) => StoredSetting.Load(app, () => new GameLanguage(app), l => l.Reload());

    /// <summary>The player's choice: kept in the store, and every screen follows.</summary>
    public void Set(Language language)
    {
        if (!_app.Environment.IsServer) _app.Preferences.SetString(PreferenceKey, LanguageRules.CodeOf(language));
        Apply(language);
    }

    private void Reload()
    {
        var store = _app.Preferences;
        // The dedicated server shows nothing and keeps only its own keys.
        if (_app.Environment.IsServer)
        {
            Apply(LanguageRules.FromLocale(_app.Environment.Locale));
            return;
        }
        if (store.HasKey(PreferenceKey))
        {
            store.TryGet(PreferenceKey, out var value);
            if (value.Kind == Engine.Preferences.PreferenceKind.Text && LanguageRules.TryParse(value.Text, out var kept))
            {
                Apply(kept);
                return;
            }
            if (!_reportedDamage)
            {
                _reportedDamage = true;
                _app.Log.Warning(LogPrefix + "the stored language \"" + Engine.Diagnostics.LogText.OneLine(value.ToString(), 40)
                    + "\" is not \"en\" or \"zh\"; the system's locale chooses");
            }
            // Gone, so the next start follows the locale without a word, until the player chooses.
            store.DeleteKey(PreferenceKey);
        }
        // Until the player chooses, the game follows the locale: the menu's set-up writes no player option.
        Apply(LanguageRules.FromLocale(_app.Environment.Locale));
    }

    private void Apply(Language language)
    {
        if (language == Current && Version > 0) return;
        Current = language;
        Version++;
    }
}
