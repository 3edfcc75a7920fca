using System.Numerics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Bots;

namespace Hedgerow.Game.Tests.Match;

/// <summary>The event log of the assembled game's match, on a host with no soldier, as a dedicated server runs it.</summary>
public class MatchEventLogTests
{
    [Fact]
    public void A_kill_is_logged_as_the_kill_the_death_and_the_team_point_at_one_game_time_and_a_later_score_change_after()
    {
        using var match = HeadlessBotMatch.Start(GameManager.MatchType.teamMatch, maxNpc: 0, ground: BotGround.Game);
        var log = MatchEventLog.Of(match.App);
        Assert.NotNull(log);
        var bot = GameAssembly.TemplatesOf(match.App).Bot;
        var shooter = BotArena.SpawnBot(match.App, bot, TeamNames.Red, new Vector3(0f, 200f, 0f));
        var victim = BotArena.SpawnBot(match.App, bot, TeamNames.Blue, new Vector3(8f, 200f, 0f));
        for (int i = 0; i < 30; i++) match.Step();
        Assert.Empty(log.Events);

        using (match.App.Enter()) shooter.RpcTakeNpcDmg(Hedgerow.Game.Bots.NpcControl.BotHeadshotOnBot, (int)victim.NetId);
        for (int i = 0; i < 10; i++) match.Step();

        string shooterId = shooter.GameObject.Name, victimId = victim.GameObject.Name;
        long at = log.Events[0].Milliseconds;
        // A host with no soldier of its own, as a dedicated server is, counts the bot's kill for its team at once.
        Assert.Equal([MatchEvent.Kill(at, shooterId, TeamNames.Red, 1), MatchEvent.Death(at, victimId, TeamNames.Blue), MatchEvent.Score(at, 1, 0)],
            log.Events);
        Assert.InRange(at, 500, (long)(log.Elapsed * 1000));

        // Scores that change without a kill (as a client's do when the server's update arrives) are logged when seen.
        match.Controller.blueScore = 3;
        match.Step();
        Assert.Equal(MatchEvent.Score(log.Events[3].Milliseconds, 1, 3), log.Events[3]);
        Assert.True(log.Events[3].Milliseconds > at);
        Assert.Equal(1, log.KillsBy(TeamNames.Red));
        Assert.Equal(0, log.KillsBy(TeamNames.Blue));
        Assert.Equal(MatchEventDigest.Of(log.Events), log.Digest);
    }
}
