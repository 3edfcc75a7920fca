/*
 * Checks the rules for joining and switching teams as plain functions: the head count, the pick of
 * the smaller team, the random draw on a tie and the single manual switch. The caller owns the
 * counters and passes them by reference.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class TeamRulesTests
{
    /// <summary>
    /// A null expectation means a tie, where both teams must turn up within 64 draws. Lobby players
    /// aren't counted, so 2 Red, 2 Blue and 3 in the lobby is still a tie.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Red", "Red", "Red", "Blue" }, "Blue")]
    [InlineData(new[] { "Blue", "Blue", "Red" }, "Red")]
    [InlineData(new[] { "Red", "Red", "Blue", "Blue", "Lobby", "Lobby", "Lobby" }, null)]
    [InlineData(new[] { "Lobby" }, null)]
    [InlineData(new string[0], null)]
    public void Joins_the_smaller_team_and_draws_on_a_tie(string[] teams, string? expected)
    {
        int red = 0, blue = 0;
        foreach (string team in teams) TeamRules.Count(team, ref red, ref blue);

        var picks = new HashSet<string>();
        var random = new GameRandom(7);
        for (int i = 0; i < 64; i++) picks.Add(TeamRules.WhichTeamToJoin(red, blue, random));

        if (expected is null) Assert.Equal(new HashSet<string> { "Red", "Blue" }, picks);
        else Assert.Equal(new HashSet<string> { expected }, picks);
    }

    [Fact]
    public void The_tie_draw_is_fair()
    {
        var random = new GameRandom(11);
        int red = 0;
        for (int i = 0; i < 10000; i++)
            if (TeamRules.WhichTeamToJoin(0, 0, random) == "Red") red++;
        // A fair draw has a standard deviation of √(10000 × 0.25) = 50, so this range allows four
        // on either side.
        Assert.InRange(red, 4800, 5200);
    }

    [Fact]
    public void Only_the_first_manual_press_of_the_match_is_sent()
    {
        int count = 0;
        Assert.True(TeamRules.ManualSwitch(ref count, true, false, Vector3.Zero));
        Assert.False(TeamRules.ManualSwitch(ref count, true, false, Vector3.Zero));
        // The refused second press is counted as well.
        Assert.Equal(2, count);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 1f)]
    public void A_press_while_deployed_or_put_down_does_nothing_and_keeps_the_switch(bool hasLocal, bool ready, float spawnX)
    {
        int count = 0;

        // A press that isn't allowed leaves the counter at 0, so the later valid press still
        // counts as the first.
        Assert.False(TeamRules.ManualSwitch(ref count, hasLocal, ready, new Vector3(spawnX, 0f, 0f)));
        Assert.Equal(0, count);
        Assert.True(TeamRules.ManualSwitch(ref count, true, false, Vector3.Zero));
    }
}
