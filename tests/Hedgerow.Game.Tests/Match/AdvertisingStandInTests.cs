using Hedgerow.Engine.Core;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Tests.Match;

public class AdvertisingStandInTests
{
    /// <summary>
    /// Keeps the callbacks as text in order of arrival, so one comparison checks kind, order and
    /// number; the message is dropped.
    /// </summary>
    private sealed class Listener : IAdInitializationListener
    {
        public readonly List<string> Heard = new();
        public void OnInitializationComplete() => Heard.Add("complete");
        public void OnInitializationFailed(AdInitializationError error, string message) => Heard.Add("failed " + error);
    }

    [Fact]
    public void Starts_reports_on_the_next_frame_and_shows_a_short_placement_to_the_end()
    {
        using var app = new Application();
        StandInAdvertisingService ads = StandInAdvertisingService.For(app);
        var listener = new Listener();
        Assert.False(ads.IsReady("rewardedVideo"));

        ads.Initialize("1234567", true, false, listener);
        Assert.Empty(listener.Heard);
        app.Step(1 / 60f);
        Assert.Equal(["complete"], listener.Heard);
        Assert.Same(ads, app.Services.Get<IAdvertisingService>());

        var results = new List<AdShowResult>();
        Assert.True(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo", results.Add);
        // After 25 frames, about 0.42 seconds, the placement must still be running; after 35,
        // about 0.58 seconds, it must have ended exactly once.
        for (int i = 0; i < 25; i++) app.Step(1 / 60f);
        Assert.Empty(results);
        for (int i = 0; i < 10; i++) app.Step(1 / 60f);
        Assert.Equal([AdShowResult.Finished], results);
        Assert.Equal(1, ads.ShownCount);
    }

    [Fact]
    public void Without_a_game_identifier_it_fails_to_start_and_every_show_fails()
    {
        using var app = new Application();
        StandInAdvertisingService ads = StandInAdvertisingService.For(app);
        var listener = new Listener();

        ads.Initialize("", false, false, listener);
        var results = new List<AdShowResult>();
        ads.Show("rewardedVideo", results.Add);
        app.Step(1 / 60f);

        Assert.Equal(["failed InvalidArgument"], listener.Heard);
        Assert.Equal([AdShowResult.Failed], results);
        Assert.Equal(0, ads.ShownCount);
    }
}
