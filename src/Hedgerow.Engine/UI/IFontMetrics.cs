namespace Hedgerow.Engine.UI;

/// <summary>
/// How wide characters are and how tall lines are, so text can be laid out without a graphics library. The
/// desktop backend answers from its font atlas; headless programs and tests use <see cref="MonospaceFontMetrics"/>.
/// Sizes are in the same units as the font size asked for; answers scale linearly with it.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one code point at a font size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);

    /// <summary>Distance from a line's top to its baseline.</summary>
    float Ascent(float fontSize);
}

/// <summary>
/// A deterministic stand-in: Latin characters are 0.6 em wide, East Asian wide characters 1 em, lines 1.2 em tall.
/// </summary>
public sealed class MonospaceFontMetrics : IFontMetrics
{
    public static readonly MonospaceFontMetrics Instance = new();

    public float Advance(int codepoint, float fontSize) => (TextScripts.IsWide(codepoint) ? 1f : 0.6f) * fontSize;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
    public float Ascent(float fontSize) => 0.9f * fontSize;
}

/// <summary>Facts about characters that text layout needs.</summary>
public static class TextScripts
{
    /// <summary>East Asian wide characters: CJK ideographs, kana, Hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    /// <summary>A line may break before or after this character even without a space (ideographic scripts).</summary>
    public static bool BreaksFreely(int cp) => IsWide(cp);
}
