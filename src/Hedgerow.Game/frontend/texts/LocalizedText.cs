using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend.Texts;

/// <summary>
/// Keeps a label in the current language: writes it when bound, when shown and whenever the language changes.
/// The label's object keeps its name in every language, so code and tests find it the same way.
/// </summary>
public sealed class LocalizedText : Engine.Core.Component
{
    private Text? _text;
    private Func<Language, string>? _write;
    private GameLanguage? _language;
    private int _shownVersion = -1;

    /// <summary>Makes <paramref name="text"/> show <paramref name="ui"/> in the current language, from now on.</summary>
    public static LocalizedText Bind(Text text, UiText ui) => Bind(text, ui.In);

    /// <summary>Makes <paramref name="text"/> show what <paramref name="write"/> gives for the current language (one binding per label).</summary>
    public static LocalizedText Bind(Text text, Func<Language, string> write)
    {
        var bound = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        bound._text = text;
        bound._write = write;
        bound._language = GameLanguage.Of(text.GameObject.App);
        bound._shownVersion = -1;
        bound.Refresh();
        return bound;
    }

    /// <summary>The caption of a button or toggle: its child "Text" or "Label".</summary>
    public static void BindCaption(Engine.Core.Component control, UiText ui)
    {
        var t = control.Transform.Find("Text") ?? control.Transform.Find("Label");
        if (t?.GameObject.GetComponent<Text>() is { } text) Bind(text, ui);
        else throw new ArgumentException($"{control.GameObject.Name} has no caption to write", nameof(control));
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_text == null || _write == null || _language == null || _shownVersion == _language.Version) return;
        _shownVersion = _language.Version;
        _text.Content = _write(_language.Current);
    }
}
