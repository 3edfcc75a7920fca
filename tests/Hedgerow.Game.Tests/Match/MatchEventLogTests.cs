using System.Numerics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Bots;

namespace Hedgerow.Game.Tests.Match;

/// <summary>The event log of the assembled game's match, on a host with no soldier, as a dedicated server runs it.</summary>
public class MatchEventLogTests
{
    [Fact]
    public void A_kill_is_logged_as_the_kill_and_the_death_at_one_game_time_and_a_score_change_after()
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
        Assert.Equal([MatchEvent.Kill(at, shooterId, TeamNames.Red, 1), MatchEvent.Death(at, victimId, TeamNames.Blue)], log.Events);
        Assert.InRange(at, 500, (long)(log.Elapsed * 1000));

        // A host with no soldier of its own counts no team point for a bot's kill: the scores change as a client's
        // do when the server's update arrives.
        match.Controller.blueScore = 3;
        match.Step();
        Assert.Equal(MatchEvent.Score(log.Events[2].Milliseconds, 0, 3), log.Events[2]);
        Assert.True(log.Events[2].Milliseconds > at);
        Assert.Equal(1, log.KillsBy(TeamNames.Red));
        Assert.Equal(0, log.KillsBy(TeamNames.Blue));
        Assert.Equal(MatchEventDigest.Of(log.Events), log.Digest);
    }
}
