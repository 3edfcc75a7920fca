/*
 * Tests how the display language is chosen and whether the text table covers both languages.
 * LanguageRules and SystemLocale are checked on plain values first; the assembled menu then shows
 * the outcome of locale, stored choice and settings button together. The restart test opens one
 * preference file twice, so the first menu has to save and close before the second opens it. The
 * table tests at the end go through all texts and through refusal lines received from a server.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Tests.Directory;
using Hedgerow.Game.Tests.Frontend;
using Hedgerow.Game.Tests.Support;
using Lang = Hedgerow.Game.Frontend.Texts.Language;

namespace Hedgerow.Game.Tests.Languages;

/// <summary>
/// Which language the screens start in: the system's locale until the player chooses in the settings, then the
/// choice, kept across a restart; a damaged stored value is reported once and the locale chooses again.
/// </summary>
public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder,
    /// which Dispose deletes afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-language-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory needs its full name here, because the namespace Hedgerow.Game.Tests.Directory
    /// would otherwise be found first.
    /// </summary>
    public LanguageChoiceTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose() => System.IO.Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// "zu_ZA" shares the first letter with "zh", so both letters have to be compared; the region
    /// and the encoding after them do not matter.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", Lang.Chinese)]
    [InlineData("zh_TW", Lang.Chinese)]
    [InlineData("zh-Hans", Lang.Chinese)]
    [InlineData("zh", Lang.Chinese)]
    [InlineData("en_US", Lang.English)]
    [InlineData("en_GB.UTF-8", Lang.English)]
    [InlineData("de_DE", Lang.English)]
    [InlineData("zu_ZA", Lang.English)]
    [InlineData("C", Lang.English)]
    [InlineData("C.UTF-8", Lang.English)]
    [InlineData("POSIX", Lang.English)]
    [InlineData("", Lang.English)]
    public void A_locale_starting_with_zh_gives_Chinese_and_any_other_English(string locale, Lang expected) =>
        Assert.Equal(expected, LanguageRules.FromLocale(locale));

    /// <summary>
    /// Empty and null both count as not set. "C.UTF-8" is set, so it wins over the Chinese culture
    /// in the third row and leads to English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "en-US", "zh_CN.UTF-8")]
    [InlineData("", "zh_TW", "en_US", "en-US", "zh_TW")]
    [InlineData("", "", "C.UTF-8", "zh-CN", "C.UTF-8")]
    [InlineData("", "", "", "zh-CN", "zh-CN")]
    [InlineData(null, null, null, "", "")]
    public void The_locale_is_the_first_set_of_LC_ALL_LC_MESSAGES_and_LANG_else_the_runtimes_culture(string? all, string? messages,
        string? lang, string culture, string expected)
    {
        // The dictionary throws for a missing key, so the test also fails if Pick asks for any
        // other variable.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Pick(name => variables[name], culture));
    }

    [Theory]
    [InlineData(TestLocale.Chinese, "主菜单")]
    [InlineData(TestLocale.English, "Main menu")]
    public void On_first_start_the_menu_speaks_the_locales_language_and_stores_no_choice(string locale, string heading)
    {
        using var menu = new AssembledMenu(LoopbackDirectory.Unreachable(), locale: locale);
        Assert.Equal(heading, MainPageHeading(menu.App));
        // The locale's language is not written down as a choice, so a later change of locale still
        // takes effect.
        Assert.False(menu.App.Preferences.HasKey(PreferenceKeys.Language));
    }

    [Fact]
    public void The_choice_made_in_the_settings_is_kept_across_a_restart_whatever_the_locale()
    {
        string path = Path.Combine(_dir, "prefs.txt");
        using (var menu = new AssembledMenu(LoopbackDirectory.Unreachable(), locale: TestLocale.Chinese, store: PreferenceStore.Open(path)))
        {
            menu.Menu.SwitchMenu(MainMenuScreen.SettingsPage);
            // The settings page gets 30 frames to open before its button is pressed.
            menu.Step(30);
            LanguageButton(menu).Press();
            menu.Step();
            Assert.Equal("en", menu.App.Preferences.GetString(PreferenceKeys.Language));
            // The choice has to reach the file here, since the second menu knows nothing but what
            // it reads from that path.
            Assert.True(menu.App.Preferences.Save());
        }
        using (var again = new AssembledMenu(LoopbackDirectory.Unreachable(), locale: TestLocale.Chinese, store: PreferenceStore.Open(path)))
        {
            // The locale is still Chinese, so an English heading can come from the stored choice
            // alone.
            Assert.Equal("Main menu", MainPageHeading(again.App));
            again.Menu.SwitchMenu(MainMenuScreen.SettingsPage);
            again.Step(30);
            LanguageButton(again).Press();
            again.Step();
            Assert.Equal("zh", again.App.Preferences.GetString(PreferenceKeys.Language));
            // The main page has to be showing again, because MainPageHeading does not ask for
            // inactive objects. The heading then changes without a restart.
            again.Menu.SwitchMenu(MenuControl.MainPage);
            again.Step(30);
            Assert.Equal("主菜单", MainPageHeading(again.App));
        }
    }

    /// <summary>
    /// The stored code must match exactly, so "EN" and " en" count as damaged, as does an empty
    /// text. The last row stores a number under the key, which is the wrong type.
    /// </summary>
    [Theory]
    [InlineData("fr", null)]
    [InlineData("EN", null)]
    [InlineData(" en", null)]
    [InlineData("", null)]
    [InlineData(null, 1)]
    public void A_damaged_stored_language_is_reported_once_and_the_locale_chooses(string? text, int? number)
    {
        var store = PreferenceStore.InMemory();
        if (number is { } n) store.SetInt(PreferenceKeys.Language, n);
        else store.SetString(PreferenceKeys.Language, text!);
        using var menu = new AssembledMenu(LoopbackDirectory.Unreachable(), locale: TestLocale.English, store: store);
        // The menu reads the store again when it starts: still one report.
        menu.App.Scenes.LoadScene(Hedgerow.Game.Content.Scenes.GameScenes.Menu);
        menu.Step(3);

        Assert.Equal("Main menu", MainPageHeading(menu.App));
        Assert.Single(menu.Lines(LogLevel.Warning), l => l.StartsWith(GameLanguage.LogPrefix, StringComparison.Ordinal));
        // The bad value is removed from the store, which leaves the second start of the menu
        // nothing to report.
        Assert.False(menu.App.Preferences.HasKey(PreferenceKeys.Language));
    }

    /// <summary>
    /// Other objects may also be called "Heading", so the parent's name is checked too. Single
    /// throws if there is no match or more than one.
    /// </summary>
    internal static string MainPageHeading(Application app) =>
        app.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Heading" && t.Transform.Parent!.GameObject.Name == "MainPage").Content;

    /// <summary>
    /// Inactive objects are included, so the button is found whether or not its page is showing.
    /// </summary>
    internal static Button LanguageButton(AssembledMenu menu) =>
        menu.App.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Choice" && b.Transform.Parent!.GameObject.Name == "Language");
}

/// <summary>The text table itself: every text is written in both languages, and only the chosen few read the same.</summary>
public sealed class TextTableTests
{
    [Fact]
    public void Every_text_has_both_languages_and_only_the_declared_ones_read_the_same()
    {
        var all = ShownTexts.AllOfTable();
        // Without a minimum count, an empty table would pass the loop below unnoticed.
        Assert.True(all.Count > 100, $"the table has {all.Count} texts");
        foreach (var text in all)
        {
            Assert.False(string.IsNullOrWhiteSpace(text.English) || string.IsNullOrWhiteSpace(text.Chinese), $"\"{text.English}\" / \"{text.Chinese}\"");
            Assert.False(ShownTexts.HasChinese(text.English), $"\"{text.English}\" is the English of \"{text.Chinese}\"");
            // Equal texts are allowed just for entries listed in SameInBoth, so a translation left
            // as a copy of the English is caught.
            if (text.English == text.Chinese) Assert.Contains(text.English, ShownTexts.SameInBoth);
        }
    }

    /// <summary>
    /// The server sends a finished sentence, and the client swaps it for its own translation if it
    /// recognises it. An unknown sentence passes through unchanged, so the player still sees a
    /// reason.
    /// </summary>
    [Theory]
    [InlineData(Hedgerow.Game.Match.ChatRules.TooSoonLine, "未发送：每 5 秒只能发送一条消息。")]
    [InlineData("Not sent: for a reason of a newer server.", "Not sent: for a reason of a newer server.")]
    public void A_refusal_the_server_sends_in_its_own_words_is_shown_in_the_players_language_when_known(string sent, string shownInChinese)
    {
        Assert.Equal(shownInChinese, Hedgerow.Game.Match.ChatRules.RefusalShown(sent, Lang.Chinese));
        Assert.Equal(sent, Hedgerow.Game.Match.ChatRules.RefusalShown(sent, Lang.English));
    }
}
