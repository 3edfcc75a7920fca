using Hedgerow.Game.Match;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Bots;

public class BotMatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameManager.MatchType.conquest)]
    [InlineData(GameManager.MatchType.teamMatch)]
    public void Thirty_two_bots_play_a_whole_match_on_their_own(GameManager.MatchType type)
    {
        // The small arena: our generated map is a kilometre across and takes minutes of play to cross; the bots-32
        // benchmark plays there and prints the same figures.
        using var match = HeadlessBotMatch.Start(type, maxNpc: 32, timeLimitMinutes: 3, maxScore: 30, ground: BotGround.Arena);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool ended = match.PlayToTheEnd(maxSeconds: 200f);
        output.WriteLine($"{type}: {match.Summary()}; wall {clock.Elapsed.TotalSeconds:0.0} s");

        Assert.True(ended, "the match came to its end");
        Assert.True(match.Kills(TeamNames.Red) > 0 && match.Kills(TeamNames.Blue) > 0, match.Summary());
        if (type == GameManager.MatchType.conquest) Assert.True(match.FlagCaptures > 0, match.Summary());
        else
        {
            // With no soldiers in the match, every point of a team is one of its bots' kills, host without a soldier or not.
            Assert.Equal(match.Kills(TeamNames.Red), match.Controller.redScore);
            Assert.Equal(match.Kills(TeamNames.Blue), match.Controller.blueScore);
        }
        Assert.True(match.LongestStuck <= 30f, match.Summary());
    }
}
