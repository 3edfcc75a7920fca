/*
 * Starts a headless application with saved volumes and a quick match request, steps it until the
 * match scene has its GameManager, then compares the mixer with the saved values. When joining, a
 * second application in the same test process acts as host.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>A match started from the command line (--host, --join) skips the menu; the saved volumes still hold in it.</summary>
public class QuickMatchVolumeTests
{
    private static Application QuickMatchApp(GameAssembly.QuickMatch quick)
    {
        var app = new Application(new ApplicationOptions { Name = "quick match", Environment = new AppEnvironment { IsHeadless = true } });
        // Whatever this waits for is over before the 60 s of StepUntil begin to count.
        Hedgerow.Game.Content.GameContent.Get(Hedgerow.Game.Content.GameContent.DefaultSeed).WaitForBackground();
        app.Preferences.SetFloat(PreferenceKeys.GameVolume, 50f);
        app.Preferences.SetFloat(PreferenceKeys.MusicVolume, 10f);
        app.Preferences.SetInt(PreferenceKeys.MaxNpc, 0);
        GameAssembly.Install(app);
        InputSystem.Install(app);
        // Set, like the preferences above, before scene 0 is loaded, so that what the scene starts
        // can already find it.
        app.Services.Set(quick);
        app.Scenes.LoadScene(0);
        return app;
    }

    private static void AssertStoredVolumes(Application app)
    {
        var mixer = GameAssembly.TemplatesOf(app).Mixer;
        Assert.True(mixer.GetFloat(StoredVolumes.GameParameter, out float game));
        Assert.True(mixer.GetFloat(StoredVolumes.MusicParameter, out float music));
        // The expected decibels come from the menu's own conversion, so the test follows that rule
        // if it changes. The two volumes differ, so swapped parameters would be noticed.
        Assert.Equal(MenuSettingsRules.VolumeDecibels(50f), game, 3);
        Assert.Equal(MenuSettingsRules.VolumeDecibels(10f), music, 3);
    }

    /// <summary>
    /// Each round advances every application by a sixtieth of a second of game time, however long
    /// that takes; only the deadline follows the wall clock. The condition is checked before the
    /// first step.
    /// </summary>
    private static void StepUntil(Func<bool> condition, string what, params Application[] apps)
    {
        // The quick match makes the content on a worker before it hosts or joins: bounded in wall time for that wait.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not come about within 60 s");
            foreach (var app in apps) app.Step(1f / 60f);
        }
    }

    [Fact]
    public void Hosting_from_the_command_line_plays_at_the_saved_volumes()
    {
        using var app = QuickMatchApp(GameAssembly.QuickMatch.Host(0));
        StepUntil(() => GameManager.Of(app) != null, "the hosted match scene", app);
        AssertStoredVolumes(app);
    }

    [Fact]
    public void Joining_from_the_command_line_plays_at_the_saved_volumes()
    {
        using var host = GamePeers.StartHost();
        int port = NetworkSystem.For(host.Host.App).Server!.Port;
        using var app = QuickMatchApp(GameAssembly.QuickMatch.Join("127.0.0.1", port));
        // The host is stepped in the same loop so that it can answer the join.
        StepUntil(() => GameManager.Of(app) != null, "the joined match scene", app, host.Host.App);
        AssertStoredVolumes(app);
    }
}
