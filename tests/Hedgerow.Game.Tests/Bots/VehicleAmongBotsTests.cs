using System.Numerics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>The map's vehicle, unmanned, in a match of bots in the assembled game.</summary>
public class VehicleAmongBotsTests(ITestOutputHelper output)
{
    [Fact]
    public void Bots_passing_the_unmanned_vehicle_do_not_push_it_away()
    {
        using var match = HeadlessBotMatch.Start(GameManager.MatchType.conquest, maxNpc: 32, timeLimitMinutes: 10, maxScore: 1000, ground: BotGround.Game);
        match.App.Time.TimeScale = 10f;
        var tank = match.App.FindObjectOfType<TankControl>()!;
        var start = tank!.Transform.Position;
        float furthest = 0f;
        while (match.App.Time.GameTime < 240f)
        {
            match.Step();
            furthest = MathF.Max(furthest, Vector2.Distance(new Vector2(tank.Transform.Position.X, tank.Transform.Position.Z), new Vector2(start.X, start.Z)));
        }
        output.WriteLine($"furthest {furthest:0.00} m");
        // A bot that walks into it can still nudge it: with nobody at the controls the wheels' rolling resistance stops
        // a 2 m/s shove within about 3.4 m. Pushed away is what the bots did before, 26 to 60 m across the street.
        Assert.True(furthest < 5f, $"pushed {furthest:0.00} m from where it stood");
    }
}
