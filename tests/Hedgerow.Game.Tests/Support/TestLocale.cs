namespace Hedgerow.Game.Tests.Support;

/// <summary>
/// The locales test applications are started with, so no test depends on the machine's own. The harnesses start
/// in 中文, whose texts are the ones the game's rules are written in; the language tests choose English too.
/// </summary>
public static class TestLocale
{
    public const string Chinese = "zh_CN.UTF-8";
    public const string English = "en_US.UTF-8";
}
