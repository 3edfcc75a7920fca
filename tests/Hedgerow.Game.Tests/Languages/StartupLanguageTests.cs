using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Support;
using Lang = Hedgerow.Game.Frontend.Texts.Language;

namespace Hedgerow.Game.Tests.Languages;

/// <summary>The assembled start-up gate with its terms, and the house advert over it, in each language.</summary>
public sealed class StartupLanguageTests
{
    [Theory]
    [InlineData(TestLocale.English, Lang.English, "Terms of use")]
    [InlineData(TestLocale.Chinese, Lang.Chinese, "使用条款")]
    public void The_gate_and_the_advert_speak_the_locales_language(string locale, Lang language, string heading)
    {
        using var app = new Application(new ApplicationOptions { Name = "gate", Environment = new AppEnvironment { Locale = locale } });
        UiSystem.Install(app);
        GameAssembly.Install(app);
        app.Scenes.LoadScene(GameScenes.Startup);
        for (int i = 0; i < 3; i++) app.Step(1f / 60f);
        var gate = ShownTexts.Of(app);
        Assert.Contains(heading, gate);
        ShownTexts.AssertAllIn(language, gate, "start-up gate", "Hedgerow");

        HouseAdvert.Create(app, "menu", _ => { });
        for (int i = 0; i < 3; i++) app.Step(1f / 60f);
        var advert = ShownTexts.Of(app).Except(gate).ToList();
        Assert.NotEmpty(advert);
        // The advert's lines name the server's option and file as they are typed.
        ShownTexts.AssertAllIn(language, advert, "house advert", "--server", "ServerConfig.txt");
    }
}
