using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Directory;
using Hedgerow.Game.Tests.Frontend;
using Hedgerow.Game.Tests.Support;
using Lang = Hedgerow.Game.Frontend.Texts.Language;

namespace Hedgerow.Game.Tests.Languages;

/// <summary>
/// Every screen of the assembled menu, read as a player sees it, first in 中文 (the locale's choice), then in
/// English after the language button in the settings is pressed, with nothing restarted: each shows only its
/// language, and under 中文 the texts the menu has always shown where it shows them. A dedicated server on this
/// machine puts a row with its local mark in the server list; waits are bounded in wall time, as its answers
/// cross real sockets.
/// </summary>
public sealed class MenuLanguageWalkTests
{
    private const int FadeFrames = 40;

    [Fact]
    public void Every_menu_screen_shows_only_its_language_and_follows_the_settings_at_once()
    {
        string nowhere = LoopbackDirectory.Unreachable();
        using var server = new AssembledDedicatedServer(nowhere, "");
        var store = PreferenceStore.InMemory();
        // A removal the last match left for the menu to tell: the error panel is up when the menu opens.
        store.SetString(PreferenceKeys.ErrorTitle, VoteKickRules.KickedTitle);
        store.SetString(PreferenceKeys.ErrorReason, VoteKickRules.PlayersVoteReason);
        using var menu = new AssembledMenu(nowhere, locale: TestLocale.Chinese, store: store);
        var list = menu.Menu.serverList!;
        list.Nearby.FirstPort = server.Port;
        list.Nearby.PortCount = 1;

        var chinese = Walk(menu, server.App);
        AssertTheMenusOwnChinese(menu, chinese);

        menu.Menu.SwitchMenu(MainMenuScreen.SettingsPage);
        Settle(menu, server.App);
        LanguageChoiceTests.LanguageButton(menu).Press();
        menu.Step();
        Assert.Equal(Lang.English, GameLanguage.Of(menu.App).Current);
        var english = Walk(menu, server.App);

        // Names: the weapons', the game's on this machine, its address and what the transport and the last server said.
        string[] names =
        [
            .. MenuCatalogue.Of(menu.App)!.Weapons.Select(w => w.Model), .. MenuCatalogue.Of(menu.App)!.Sights.Select(s => s.Name), .. list.Entries.Select(e => e.NameLabel), menu.Menu.ipInput!.Text,
            list.Status, VoteKickRules.KickedTitle, VoteKickRules.PlayersVoteReason,
        ];
        foreach (var (screen, texts) in chinese) ShownTexts.AssertAllIn(Lang.Chinese, texts, screen, names);
        foreach (var (screen, texts) in english) ShownTexts.AssertAllIn(Lang.English, texts, screen);
        // Every screen had something to read, in both languages, and the two differ.
        Assert.All(chinese.Keys, screen => Assert.NotEqual(chinese[screen], english[screen]));
        Assert.Contains(english["host"], t => t == "Team match ");
        Assert.Contains(english["server list"], t => t == ServerListTexts.Local.English);
        Assert.Contains(english["settings"], t => t == "English");
        Assert.Contains(chinese["settings"], t => t == "中文");
        Assert.Contains(english["loadout"], t => t.EndsWith(MenuTexts.MagnificationSuffix.English, StringComparison.Ordinal));
        // The marquee walks on as frames pass: any of its English frames will do.
        Assert.Contains(english["loading"].Single(),
            Enumerable.Range(0, LoadingMarquee.FrameCount).Select(i => LoadingMarquee.Frame(i, "|", Lang.English)));
    }

    /// <summary>The texts of every screen, by name, as the menu shows them now.</summary>
    private static Dictionary<string, List<string>> Walk(AssembledMenu menu, Application server)
    {
        var m = menu.Menu;
        var screens = new Dictionary<string, List<string>>();
        void Read(string name) => screens[name] = ShownTexts.Of(menu.App);
        void Show(int page)
        {
            m.SwitchMenu(page);
            Settle(menu, server);
        }

        Settle(menu, server);
        Read("main page with the error panel");
        m.errorButton!.Press();
        Show(MainMenuScreen.SettingsPage);
        Read("settings");
        Show(MainMenuScreen.JoinPage);
        Read("join");
        Show(MenuControl.LoadoutPage);
        // The modification area and the magnification list open, as the player's presses leave them.
        m.modifyLoadout!.Transform.Parent!.Find("Modify")!.GameObject.SetActive(true);
        if (!m.modifyList[1]!.ActiveSelf) m.SelectModify(1);
        Settle(menu, server);
        Read("loadout");
        m.SelectLoadOut(0);
        Settle(menu, server);
        Read("loadout's rifle list");
        m.SelectLoadOut(0);
        Show(MainMenuScreen.HostPage);
        Read("host");
        Show(MainMenuScreen.DeleteDataPage);
        Read("delete data");
        Show(MainMenuScreen.QuitPage);
        Read("quit");
        Show(MenuControl.HudEditorPage);
        Read("HUD layout editor");
        Show(MenuControl.RecordingsPage);
        Read("recordings");
        Show(MenuControl.ServerListPage);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(menu.Menu.serverList!.Entries.Any(e => e.IsLocal) && !menu.Menu.serverList.IsLoading && menu.Menu.serverList.Status != ""))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the local game in the list, and the directory's error");
            Settle(menu, server, 1);
            Thread.Sleep(1);
        }
        Settle(menu, server);
        Read("server list");
        Show(MenuControl.KeyBindingsPage);
        m.keyBindingScreen!.ResetToDefaults();
        Settle(menu, server);
        Read("key bindings");
        m.keyBindingScreen.BeginCapture(KeyActions.All[0], 0);
        Settle(menu, server);
        Read("key bindings, waiting for a key");
        Show(MenuControl.MainPage);
        Read("main page");
        screens["loading"] = [m.loadingText!.Content];
        return screens;
    }

    private static void AssertTheMenusOwnChinese(AssembledMenu menu, Dictionary<string, List<string>> chinese)
    {
        var m = menu.Menu;
        Assert.Contains("团队赛 ", chinese["host"]);
        Assert.Contains(m.timeLimit + " 分钟 ", chinese["host"]);
        Assert.Contains(" 禁止 ", chinese["host"]);
        Assert.Contains(chinese["loadout"], t => t.EndsWith("x 倍数       ", StringComparison.Ordinal));
        Assert.Contains(chinese["server list"], t => t.StartsWith("错: ", StringComparison.Ordinal));
        string[] frames = Enumerable.Range(0, LoadingMarquee.FrameCount).Select(i => LoadingMarquee.Frame(i, "|", Lang.Chinese)).ToArray();
        Assert.Contains(chinese["loading"].Single(), frames);
        Assert.Contains("加载... ", frames);
        // The removal's words came from the server and are the same in both languages.
        Assert.Contains(VoteKickRules.KickedTitle, chinese["main page with the error panel"]);
    }

    private static void Settle(AssembledMenu menu, Application server, int frames = FadeFrames)
    {
        for (int i = 0; i < frames; i++)
        {
            server.Step(1f / 60f);
            menu.Step();
        }
    }
}
