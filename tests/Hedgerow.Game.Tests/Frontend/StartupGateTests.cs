/*
 * Follows the startup scene from its terms panel, through the loading count, to the switch into
 * the menu scene. GateApp registers both scenes and loads the first; the menu scene's preparation
 * is an iterator whose yielded fractions feed the loading progress. Tests then step frames and
 * watch the active scene, the gate's fields and the preference store that remembers acceptance.
 * The last test uses the same application to run the advertising service. All waits are counted in
 * frames of 1/60 s.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Tests.Frontend;

public class StartupGateTests
{
    /// <summary>
    /// The store is passed in so that a test can record acceptance beforehand and read it
    /// afterwards. One frame has already run when this returns, so the gate can be found at once,
    /// but log lines from that frame are missed by a later subscriber.
    /// </summary>
    private static Application GateApp(PreferenceStore store, bool server = false, int prepareFrames = 5)
    {
        var app = new Application(new ApplicationOptions
        {
            Preferences = store,
            Environment = new AppEnvironment { IsServer = server, IsHeadless = true },
        });
        Engine.UI.UiSystem.Install(app);
        app.Scenes.AddToBuild(new SceneDefinition("Startup", a => FrontendScenes.BuildGate(a)));
        app.Scenes.AddToBuild(new SceneDefinition("Menu", a => a.CreateObject("MenuMarker"), _ => Prepare(prepareFrames)));
        app.Scenes.LoadScene(0);
        app.Step(1f / 60f);
        return app;
    }

    private static IEnumerable<float> Prepare(int frames)
    {
        // Five frames yield 0, 0.2, 0.4, 0.6 and 0.8. The value 1 is never reported; the end of
        // the iterator marks completion.
        for (int i = 0; i < frames; i++) yield return i / (float)frames;
    }

    /// <summary>A preparation that reports halfway and is then done at once, as when the content was made ahead.</summary>
    private static IEnumerable<float> JumpingPrepare()
    {
        yield return 0f;
        yield return 0.5f;
    }

    /// <summary>
    /// Returns how many steps were needed, 0 if the menu is already active, or -1 when the limit
    /// runs out. Callers must therefore check the value, since -1 means the menu never came.
    /// </summary>
    private static int FramesUntilMenu(Application app, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (app.Scenes.ActiveScene.Name == "Menu") return i;
            app.Step(1f / 60f);
        }
        return -1;
    }

    [Fact]
    public void A_fresh_device_waits_at_the_terms_panel_until_accepted()
    {
        var store = PreferenceStore.InMemory();
        using var app = GateApp(store);
        var gate = app.FindObjectOfType<BeforeMenu>()!;
        // Over three seconds pass here, longer than the 110 frames that a load may take once the
        // terms are accepted, so a gate that did not wait would be caught.
        for (int i = 0; i < 200; i++) app.Step(1f / 60f);
        Assert.True(gate.acceptTerm!.ActiveSelf);
        Assert.Equal("Startup", app.Scenes.ActiveScene.Name);
        gate.AcceptTerms();
        Assert.Equal("true", store.GetString("AcceptTerms"));
        Assert.InRange(FramesUntilMenu(app), 60, 110);
    }

    [Fact]
    public void A_later_start_skips_the_panel_and_the_last_stretch_takes_a_step_a_frame()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("AcceptTerms", "true");
        var lines = new List<string>();
        using var app = GateApp(store);
        app.Log.MessageLogged += (_, l) => lines.Add(l);
        var gate = app.FindObjectOfType<BeforeMenu>()!;
        Assert.False(gate.acceptTerm!.ActiveSelf);
        // With five preparation frames the accepted range is 71 to 95 steps: 60 of waiting and at
        // least 11 of counting up.
        int frames = FramesUntilMenu(app);
        // One second of waiting, a few frames of preparing, then the rest of the way to 100 a frame at a time.
        Assert.InRange(frames, 60 + 11, 60 + 5 + 30);
        Assert.Equal(100, gate.LoadProgress);
        Assert.Contains("[BeforeMenu] loading to main menu.", lines);
    }

    [Fact]
    public void A_load_that_jumps_to_ready_switches_about_eleven_frames_later_not_from_where_the_count_stood()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("AcceptTerms", "true");
        using var app = new Application(new ApplicationOptions { Preferences = store, Environment = new AppEnvironment { IsHeadless = true } });
        Engine.UI.UiSystem.Install(app);
        app.Scenes.AddToBuild(new SceneDefinition("Startup", a => FrontendScenes.BuildGate(a)));
        app.Scenes.AddToBuild(new SceneDefinition("Menu", a => a.CreateObject("MenuMarker"), _ => JumpingPrepare()));
        app.Scenes.LoadScene(0);
        app.Step(1f / 60f);
        var gate = app.FindObjectOfType<BeforeMenu>()!;
        int frame = 0, sawHalf = -1, ready = -1;
        while (app.Scenes.ActiveScene.Name != "Menu" && frame < 600)
        {
            app.Step(1f / 60f);
            frame++;
            // A report of 0.5 shows as 45 because preparation fills the count up to 90, not 100.
            if (sawHalf < 0 && gate.LoadProgress == 45) sawHalf = frame;
            // The first value above 45 marks the frame in which the finished load became visible.
            // The switch is timed from there, so the length of the earlier wait does not matter.
            if (ready < 0 && sawHalf > 0 && gate.LoadProgress > 45) ready = frame;
        }
        Assert.True(sawHalf > 0, "the count showed the halfway report");
        Assert.Equal("Menu", app.Scenes.ActiveScene.Name);
        // The first frame after the data is ready the count stands at 90; then a step a frame to 100 and the switch.
        Assert.InRange(frame - ready, 10, 12);
    }

    [Fact]
    public void The_dedicated_server_accepts_by_itself_and_never_shows_the_panel()
    {
        var store = PreferenceStore.InMemory();
        using var app = GateApp(store, server: true);
        app.Step(1f / 60f);
        Assert.Equal("true", store.GetString("AcceptTerms"));
        Assert.False(app.FindObjectOfType<BeforeMenu>()!.acceptTerm!.ActiveSelf);
        // Rules out -1, the result for a menu that never loads.
        Assert.True(FramesUntilMenu(app) > 0);
    }

    [Fact]
    public void The_caption_pulses_between_full_and_half_white()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("AcceptTerms", "true");
        using var app = GateApp(store);
        var caption = app.FindObjectOfType<BeforeMenu>()!.loadingText!;
        // The extremes start at the opposite ends so that the first sample replaces them. Half a
        // second of frames must reach both ends of the pulse; the ranges leave room because a
        // frame need not land exactly on a peak.
        float min = 1f, max = 0f;
        for (int i = 0; i < 30; i++)
        {
            app.Step(1f / 60f);
            min = MathF.Min(min, caption.Color.A);
            max = MathF.Max(max, caption.Color.A);
        }
        Assert.InRange(min, 0.5f, 0.56f);
        Assert.InRange(max, 0.95f, 1f);
    }

    [Fact]
    public void The_advertising_service_starts_and_a_placement_can_be_skipped_after_a_moment()
    {
        var lines = new List<string>();
        var store = PreferenceStore.InMemory();
        using var app = GateApp(store);
        app.Log.MessageLogged += (_, l) => lines.Add(l);
        app.Step(1f / 60f);
        Assert.Contains("[Ads] Hedgerow house ads initialization complete.", lines);
        var ads = app.Services.Get<IAdvertisingService>()!;
        AdShowResult? result = null;
        ads.Show("video", r => result = r);
        var advert = app.FindObjectOfType<HouseAdvert>()!;
        // Too early to count: the result stays null after this press. After 130 more frames, a
        // little over two seconds, the same call ends the advert as skipped.
        advert.Skip();
        app.Step(1f / 60f);
        Assert.Null(result);
        for (int i = 0; i < 130; i++) app.Step(1f / 60f);
        advert.Skip();
        app.Step(1f / 60f);
        Assert.Equal(AdShowResult.Skipped, result);
        Assert.Null(app.FindObjectOfType<HouseAdvert>());

        // The result still holds Skipped from the first placement, so Finished can only come from
        // this one, left to run for 320 frames, about 5.3 s.
        ads.Show("video", r => result = r);
        for (int i = 0; i < 320; i++) app.Step(1f / 60f);
        Assert.Equal(AdShowResult.Finished, result);
    }
}
