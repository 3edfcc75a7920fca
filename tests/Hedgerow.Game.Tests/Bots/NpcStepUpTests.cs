using System.Numerics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Bots;

public class NpcStepUpTests
{
    /// <summary>
    /// A bot walking at 3 m/s onto a slab across its way, 2 m ahead: a kerb it climbs and walks on over, anything
    /// above a kerb stops it at the edge (and is left to the stall watch).
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.18f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, false)]
    public void A_bot_steps_up_a_kerb_and_stops_at_anything_higher(float height, bool climbs)
    {
        using var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0, (app, _) =>
        {
            var slab = app.CreateObject("Kerb");
            slab.Transform.Position = new Vector3(0f, height / 2f, 7f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(20f, height, 10f);
        });
        var bot = BotArena.SpawnBot(match.Host.App, TestBot.Create(), TeamNames.Red, Vector3.Zero);
        match.Step(5);
        // No enemy and no search: the bot walks its given wish and nothing else.
        using (match.Host.App.Enter()) bot.CancelInvoke(nameof(NpcControl.FindEnemies));
        for (int i = 0; i < 180; i++)
        {
            bot.targetToMove = new Vector3(0f, 0f, 3f);
            match.Step();
        }

        var at = bot.Transform.Position;
        if (climbs)
        {
            Assert.True(at.Z > 6f, $"the bot stopped at {at}");
            Assert.InRange(at.Y, height - 0.05f, height + 0.3f);
        }
        else
        {
            Assert.InRange(at.Z, 1f, 2f);
            Assert.True(at.Y < 0.1f, $"the bot climbed to {at}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]         // level ground: the body's own contact
    [InlineData(0.5f, 0.01f, 0.5f)]  // a crack in the floor is not a step
    [InlineData(0f, 0.02f, 0f)]
    [InlineData(0f, 0.03f, 1.5f)]    // rises to the top within the step
    [InlineData(0f, 0.2f, 2.5f)]     // no faster than it may rise
    [InlineData(3f, 0.2f, 3f)]       // never slower than it already rises
    [InlineData(0f, 0.21f, 0f)]      // above a kerb: a wall
    [InlineData(-1f, 0.5f, -1f)]
    public void The_step_up_rises_to_the_top_of_a_kerb_and_no_higher(float vertical, float rise, float expected) =>
        Assert.Equal(expected, NpcRules.StepUpSpeed(vertical, rise, 0.02f), 4);
}
