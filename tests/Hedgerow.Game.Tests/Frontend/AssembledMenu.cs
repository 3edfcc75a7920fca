using Hedgerow.Game.Tests.Support;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// The game's own menu scene, loaded through the game's assembly as a player meets it after the start-up gate,
/// pointed at a directory. Stepped at a fixed frame time; web answers are waited for in wall time, bounded, since
/// they come from a real service on another thread.
/// </summary>
public sealed class AssembledMenu : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public AssembledMenu(string directory, string version = "1.0.0", string locale = TestLocale.Chinese,
        Engine.Preferences.PreferenceStore? store = null, string? dataDirectory = null)
    {
        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        App = new Application(new ApplicationOptions
        {
            Name = "menu",
            Preferences = store,
            Environment = new AppEnvironment
            {
                IsHeadless = true, Version = version, SystemMemorySize = 4096, Locale = locale, DataDirectory = dataDirectory,
            },
        });
        App.Log.MessageLogged += (level, text) => { lock (_log) _log.Add((level, text)); };
        Assert.True(DirectorySettings.TryCreate(directory, out var settings, out var error), error);
        App.Services.Set(settings);
        UiSystem.Install(App);
        InputSystem.Install(App);
        GameAssembly.Install(App);
        App.Scenes.LoadScene(GameScenes.Menu);
        Step(2);
        Menu = App.FindObjectOfType<MenuControl>() ?? throw new InvalidOperationException("the menu scene has no MenuControl");
        Directory.QuietNearby.AskNowhere(Menu.serverList!);
    }

    public Application App { get; }
    public MenuControl Menu { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(1f / 60f);
    }

    /// <summary>
    /// Steps until the condition holds, for at most 60 s of wall time: the directory answers from its own threads
    /// and the web client's, which a busy machine can keep waiting.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not come about within 60 s");
            Step();
            Thread.Sleep(1);
        }
    }

    public Button Button(string name) =>
        App.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == name)
        ?? throw new InvalidOperationException("the menu has no button " + name);

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Dispose() => App.Dispose();
}
