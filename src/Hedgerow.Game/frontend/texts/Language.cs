namespace Hedgerow.Game.Frontend.Texts;

/// <summary>The languages the game's screens are written in.</summary>
public enum Language
{
    English,
    Chinese,
}

/// <summary>How a language is stored, and which one a system locale asks for.</summary>
public static class LanguageRules
{
    /// <summary>The stored values of the preference "Language".</summary>
    public const string EnglishCode = "en", ChineseCode = "zh";

    public static string CodeOf(Language language) => language == Language.Chinese ? ChineseCode : EnglishCode;

    /// <summary>False for anything but the two stored values (case and blanks count).</summary>
    public static bool TryParse(string? code, out Language language)
    {
        language = Language.English;
        if (code == EnglishCode) return true;
        if (code != ChineseCode) return false;
        language = Language.Chinese;
        return true;
    }

    /// <summary>
    /// A locale whose language part is Chinese ("zh_CN.UTF-8", "zh_TW", "zh-Hans") asks for 中文; any other, and C,
    /// POSIX or none, for English.
    /// </summary>
    public static Language FromLocale(string? locale) =>
        locale is { Length: >= 2 } l && l.StartsWith("zh", StringComparison.OrdinalIgnoreCase)
            && (l.Length == 2 || l[2] is '_' or '-' or '.' or '@')
            ? Language.Chinese
            : Language.English;
}
