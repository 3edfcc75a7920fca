using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The loading panel's caption: eleven frames with a symbol running through "加载" (in English, through "Loading"),
/// ten frames a second.
/// </summary>
public static class LoadingMarquee
{
    public const int FrameCount = 11;
    public const float FramesPerSecond = 10f;

    /// <summary>Moves the marquee's timer on; it loops from 11 back to 0 (and from below 0 to 10).</summary>
    public static float Advance(float timer, float deltaTime)
    {
        timer += deltaTime * FramesPerSecond;
        if (timer >= FrameCount) timer = 0f;
        if (timer < 0f) timer = FrameCount - 1;
        return timer;
    }

    public static string Frame(int frame, string symbol, Language language) =>
        language == Language.Chinese ? ChineseFrame(frame, symbol) : EnglishFrame(frame, symbol);

    private static string ChineseFrame(int frame, string symbol) => frame switch
    {
        0 => "加载... ",
        1 => symbol + "加载.. ",
        2 => " " + symbol + "加载  ",
        3 => "  " + symbol + "加载 ",
        4 => "加" + symbol + "加载",
        5 => "加 " + symbol + "加  ",
        6 => "载  " + symbol + "载 ",
        7 => "加载" + symbol + "...",
        8 => "加载 " + symbol + "..",
        9 => "加载. " + symbol + ".",
        _ => "加载.. " + symbol,
    };

    // The same walk: in from the left, through the word, out past the dots.
    private static string EnglishFrame(int frame, string symbol) => frame switch
    {
        0 => "Loading... ",
        1 => symbol + "Loading.. ",
        2 => " " + symbol + "Loading  ",
        3 => "  " + symbol + "Loading ",
        4 => "Lo" + symbol + "ading",
        5 => "Load " + symbol + "ing  ",
        6 => "Loadi  " + symbol + "ng ",
        7 => "Loading" + symbol + "...",
        8 => "Loading " + symbol + "..",
        9 => "Loading. " + symbol + ".",
        _ => "Loading.. " + symbol,
    };
}
