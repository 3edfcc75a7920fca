using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Faults;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>
/// The assembled game on our map, hosted headless with no player and 32 bots, as a dedicated server runs it. The
/// whole match (15 minutes of game time at ten times speed) runs with HEDGEROW_LONG_TESTS=1; the normal suite plays
/// its first minute.
/// </summary>
public class BotMapMatchTests(ITestOutputHelper output)
{
    private const float TimeScale = 10f;

    /// <summary>Both kinds of match; the long form plays each over three seeds to compare the sides.</summary>
    public static IEnumerable<object[]> Matches()
    {
        int seeds = LongTests.Enabled ? 3 : 1;
        for (int seed = 1; seed <= seeds; seed++)
            foreach (var type in new[] { GameManager.MatchType.conquest, GameManager.MatchType.teamMatch })
                yield return [type, seed];
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void Thirty_two_bots_play_a_whole_match_on_our_map(GameManager.MatchType type, int seed)
    {
        using var match = HeadlessBotMatch.Start(type, maxNpc: 32, timeLimitMinutes: 15, maxScore: 200, seed: seed, ground: BotGround.Game);
        match.App.Time.TimeScale = TimeScale;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!LongTests.Enabled)
        {
            TheFirstMinute(match);
            output.WriteLine($"{type}, first minute: {match.Summary()}; wall {clock.Elapsed.TotalSeconds:0.0} s");
            return;
        }
        // Frames of a sixtieth of a second, each ten times as long in game time.
        bool ended = match.PlayToTheEnd(maxSeconds: 16f * 60f / TimeScale);
        output.WriteLine($"{type}, seed {seed}: {match.Summary()}; wall {clock.Elapsed.TotalSeconds:0.0} s");
        for (int i = 0; i < match.Stalls.Count; i++)
        {
            var stall = match.Stalls[i];
            output.WriteLine($"  stayed {stall.Seconds:0.0} s: {stall.Id} ({stall.Team}) at {stall.At}");
            if (stall.Seconds > 25f) output.WriteLine($"    {match.StallCauses[i]}");
        }

        Assert.True(ended, "the match came to its end");
        Assert.True(match.Kills(TeamNames.Red) > 0 && match.Kills(TeamNames.Blue) > 0, match.Summary());
        if (type == GameManager.MatchType.conquest) Assert.True(match.FlagCaptures > 0, match.Summary());
        Assert.True(match.LongestStuck <= 30f, match.Summary());
    }

    /// <summary>Both sides fill up evenly from their start lines and set off toward each other.</summary>
    private static void TheFirstMinute(HeadlessBotMatch match)
    {
        var startZ = new Dictionary<string, float>();
        while (match.App.Time.GameTime < 60f)
        {
            match.Step();
            foreach (var (id, bot) in NpcManager.For(match.App))
                if (bot.health > 0) startZ.TryAdd(id, bot.Transform.Position.Z);
        }
        // The first bots fall near the minute, and one that fell 5 s before leaves the roster at the end of a frame,
        // its replacement coming with the manager's check in the next: full again within a second, not at each frame.
        float fullBy = match.App.Time.GameTime + 1f;
        while (NpcManager.For(match.App).Count != 32 && match.App.Time.GameTime < fullBy) match.Step();
        var bots = NpcManager.For(match.App).Values.ToList();
        Assert.Equal(32, bots.Count);
        Assert.Equal(16, bots.Count(b => b.team == TeamNames.Red));
        // Red starts south and heads north, Blue the other way; a minute on, each side has covered ground.
        float Advance(string team, float sign) => bots.Where(b => b.team == team && b.health > 0)
            .Average(b => sign * (b.Transform.Position.Z - startZ[b.GameObject.Name]));
        Assert.True(Advance(TeamNames.Red, 1f) > 100f, $"Red advanced {Advance(TeamNames.Red, 1f):0} m");
        Assert.True(Advance(TeamNames.Blue, -1f) > 100f, $"Blue advanced {Advance(TeamNames.Blue, -1f):0} m");
        Assert.True(match.LongestStuck <= 30f, match.Summary());
    }
}
