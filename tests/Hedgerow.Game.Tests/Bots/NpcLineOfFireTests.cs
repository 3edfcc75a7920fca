using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>The line of fire of the real bot template in the assembled game.</summary>
public class NpcLineOfFireTests
{
    private static readonly int LineOfFireMask = ~(1 << Layers.RemotePlayer);

    [Fact]
    public void A_bot_never_holds_fire_because_its_own_body_lies_on_the_line()
    {
        using var match = HeadlessBotMatch.Start(GameManager.MatchType.teamMatch, maxNpc: 8, ground: BotGround.Game);
        int decisions = 0, throughItself = 0;
        var heldByItself = new List<string>();
        // Forty seconds of a match: the bots run, turn, crouch and aim, and every frame each one's line to its
        // target is looked at as a shot decision would.
        while (match.App.Time.GameTime < 45f)
        {
            match.Step();
            if (match.App.Time.GameTime < 5f) continue;
            using var _ = match.App.Enter();
            foreach (var bot in NpcManager.For(match.App).Values)
            {
                if (bot.health <= 0 || !bot._target.IsAlive() || !bot.weaponCam.IsAlive()) continue;
                var from = bot.weaponCam.Position;
                var (direction, length) = NpcRules.LineOfFire(from, bot._target.Position);
                if (length <= 0f) continue;
                decisions++;
                var hits = Physics.RaycastAll(from, direction, length, LineOfFireMask);
                if (hits.Length == 0 || !hits.All(h => h.Collider.Transform.Root == bot.Transform)) continue;
                throughItself++;
                if (bot.LineOfFireBlocked(from, direction, length))
                    heldByItself.Add($"{bot.GameObject.Name} stance {bot.crouch} at {match.App.Time.GameTime:0.00}: {string.Join(", ", hits.Select(h => h.Collider.GameObject.Name))}");
            }
        }
        // Only lines that cross the bot's own volumes and nothing else tell the fault; the match must have had some.
        Assert.True(throughItself > 0, $"none of {decisions} lines crossed the bot itself");
        Assert.True(heldByItself.Count == 0, $"{heldByItself.Count} of {decisions} held:\n" + string.Join("\n", heldByItself.Take(10)));
    }
}
