using System.Globalization;

namespace Hedgerow.Game.Frontend.Texts;

/// <summary>One text a player reads, in each of the game's languages.</summary>
public sealed record UiText(string English, string Chinese)
{
    public string In(Language language) => language == Language.Chinese ? Chinese : English;

    /// <summary>Both forms with the same arguments put in (numbers as written anywhere, addresses, names).</summary>
    public UiText Format(params object[] args) => new(
        string.Format(CultureInfo.InvariantCulture, English, args), string.Format(CultureInfo.InvariantCulture, Chinese, args));

    /// <summary>A text that reads the same in both languages (a mark, a symbol, a word the game keeps in one tongue).</summary>
    public static UiText Same(string text) => new(text, text);
}
