/*
 * Runs a host and one client over loopback with a launch setting on the host only, then compares
 * the time scale of the two peers.
 */
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class MatchTimeScaleTests
{
    [Fact]
    public void A_match_starts_at_the_time_scale_the_command_line_gave()
    {
        var options = new LoopbackMatchOptions
        {
            BuildScene = app =>
            {
                // Set before the scene is built, so code that runs during the build can already
                // find it.
                if (app.Name == "host") app.Services.Set(new LaunchSettings { MatchTimeScale = 4f });
                MatchScene.Build(app, GameManager.MatchType.teamMatch);
            },
        };
        using var match = LoopbackMatch.Start(1, options);
        match.StepUntil(() => GameManager.Of(match.Host.App) != null && GameManager.Of(match.Clients[0].App) != null, 120, "the match controllers");
        match.Step(2);
        Assert.Equal(4f, match.Host.App.Time.TimeScale);
        // A peer started without the option plays at the normal speed.
        Assert.Equal(1f, match.Clients[0].App.Time.TimeScale);
    }
}
