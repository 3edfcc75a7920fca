using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend.Texts;

/// <summary>
/// Runs a screen's own writing whenever the language changes (and when first shown), for what one label binding
/// cannot say: read-outs, step names, texts a controller composes.
/// </summary>
public sealed class LanguageWatch : Component
{
    private Action<Language>? _write;
    private GameLanguage? _language;
    private int _shownVersion = -1;

    /// <summary>Calls <paramref name="write"/> now and after every change of language while <paramref name="owner"/> is active.</summary>
    public static LanguageWatch On(GameObject owner, Action<Language> write)
    {
        var watch = owner.AddComponent<LanguageWatch>();
        watch._write = write;
        watch._language = GameLanguage.Of(owner.App);
        watch.Refresh();
        return watch;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_write == null || _language == null || _shownVersion == _language.Version) return;
        _shownVersion = _language.Version;
        _write(_language.Current);
    }
}
