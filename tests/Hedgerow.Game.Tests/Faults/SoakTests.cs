using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The dedicated server with 8 scripted clients and 24 bots plays matches one after another at a raised time scale.
/// The suite plays two team matches to a score of 3, the clients' own hits deciding them in seconds; the long form
/// (HEDGEROW_LONG_TESTS=1) plays ten one-minute conquests to the clock, the bots doing the fighting.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const int ClientCount = 8;
    private const int BotCount = 24;

    [Fact]
    public void The_dedicated_server_plays_match_after_match_with_clients_and_bots_without_errors_or_growth()
    {
        bool full = LongTests.Enabled;
        int matches = full ? 10 : 2;
        using var soak = full
            ? new SoakServer(ClientCount, BotCount, timeScale: 4f, timeLimitMinutes: 1)
            : new SoakServer(ClientCount, BotCount, timeScale: 4f, timeLimitMinutes: 1, maxScore: 3, clientsShoot: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A match is at most a minute of play, 6 s of result and the scene changes: give each three times that.
        bool done = soak.PlayMatches(matches, matches * 3 * 70 * 60);
        foreach (var m in soak.Matches) output.WriteLine(m.ToString());
        output.WriteLine($"{soak.MatchesEnded} matches ended, hosted {soak.TimesHosted} times, in {clock.Elapsed.TotalSeconds:0.0} s " +
                         $"(stepping the server {soak.ServerStepSeconds:0.0} s, the clients {soak.ClientStepSeconds:0.0} s)");
        Assert.True(done, $"only {soak.Matches.Count} of {matches} matches were played through");

        Assert.Equal(matches, soak.MatchesEnded);
        Assert.Equal(matches + 1, soak.TimesHosted);
        Assert.Empty(soak.ServerErrors);
        Assert.All(soak.Clients, c => Assert.Empty(c.Errors));
        // Every client joined every match, the first and each one after a restart.
        Assert.Equal(matches * ClientCount, soak.Matches[^1].Rejoins);
        Assert.All(soak.Matches, m => Assert.True(m.MostBots >= BotCount, m.ToString()));
        if (full) Assert.All(soak.Matches, m => Assert.True(m.MatchSeconds >= 59, m.ToString()));
        // Fighting happened in every match; whether the score limit or the clock ended it depends on how fast
        // the machine steps nine applications, so the count itself is not held to the limit.
        else Assert.All(soak.Matches, m => Assert.True(m.Kills >= 1, m.ToString()));

        // Flat: the server's menu holds the same objects after every match, and the heap does not creep.
        Assert.All(soak.Matches, m => Assert.Equal(soak.Matches[0].ServerObjects, m.ServerObjects));
        long first = soak.Matches[0].ManagedBytes;
        Assert.All(soak.Matches, m => Assert.True(m.ManagedBytes < first + first / 5, $"the heap grew: {m}"));
    }
}
