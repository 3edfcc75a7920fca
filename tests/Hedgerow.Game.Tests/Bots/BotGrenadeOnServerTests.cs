using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;

using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>
/// A bot's grenade on a host with no soldier of its own, as a dedicated server runs a match: nobody is there to carry
/// the explosion report, so the server applies it to the bots itself.
/// </summary>
public class BotGrenadeOnServerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bots_grenade_kills_an_enemy_for_a_kill_and_a_point_and_the_thrower_itself_for_neither(bool onItself)
    {
        using var match = HeadlessBotMatch.Start(GameManager.MatchType.teamMatch, maxNpc: 0, ground: BotGround.Game);
        var template = GameAssembly.TemplatesOf(match.App).Bot;
        // 400 m apart, twice the longest range a bot shoots at: only the grenade can kill here.
        var thrower = BotArena.SpawnBot(match.App, template, TeamNames.Red, OnTheGround(match, -200f));
        var enemy = BotArena.SpawnBot(match.App, template, TeamNames.Blue, OnTheGround(match, 200f));
        match.StepFor(2f);
        var target = onItself ? thrower : enemy;
        target.health = 40;

        using (match.App.Enter())
        {
            var grenade = thrower.gameLib!.CreateGrenade(thrower, target.Transform.Position + 0.3f * Rotations.Up, Quaternion.Identity, replica: false);
            // Bots wander: a short fuse lets it go off where it was dropped.
            grenade!.GetComponent<Grenade>()!.timer = 0.1f;
        }
        match.StepFor(1f);

        Assert.True(target.health <= 0, $"the grenade killed its target (health {target.health})");
        Assert.Equal(onItself ? 0 : 1, thrower.kills);
        Assert.Equal((onItself ? 0 : 1, 0), (match.Controller.redScore, match.Controller.blueScore));
        if (onItself) Assert.Equal(100, enemy.health);
    }

    [Fact]
    public void A_bots_grenade_on_a_dedicated_server_kills_a_joined_soldier_on_every_peer()
    {
        using var peers = GamePeers.StartDedicated();
        var client = peers.Join();
        var soldier = peers.DeployOnTheGround(client);
        var bot = BotArena.SpawnBot(peers.Host.App, GameAssembly.TemplatesOf(peers.Host.App).Bot,
            soldier.team == TeamNames.Red ? TeamNames.Blue : TeamNames.Red, soldier.Transform.Position + new Vector3(0f, 50f, 400f));
        peers.StepUntil(() => client.App.Services.Get<Hedgerow.Game.Player.IBotTargets>()?.GetNpc(bot.GameObject.Name) != null, 600,
            "the bot on the client");
        foreach (var peer in peers.Peers) peer.Copy(soldier)!.health = 40;

        var hostCopy = peers.Host.Copy(soldier)!;
        peers.StepUntil(() => Vector3.Distance(hostCopy.Transform.Position, soldier.Transform.Position) < 0.5f, 600,
            "the soldier's pose on the server");
        using (peers.Host.App.Enter())
        {
            var grenade = bot.gameLib!.CreateGrenade(bot, hostCopy.Transform.Position + new Vector3(0f, 2.5f, 0f), Quaternion.Identity, replica: false);
            grenade!.GetComponent<Grenade>()!.timer = 0.1f;
        }
        peers.StepUntil(() => peers.Peers.All(p => p.Copy(soldier)!.health <= 0), 600, "the soldier dead on every peer");
        foreach (var peer in peers.Peers)
        {
            Assert.Equal(1, peer.Copy(soldier)!.deathCount);
            var copy = Hedgerow.Game.Bots.NpcManager.GetNpc(peer.App, bot.GameObject.Name)!;
            Assert.Equal(1, copy.kills);
        }
    }

    /// <summary>A spot on the map's ground at x (z = 0), just above it.</summary>
    internal static Vector3 OnTheGround(HeadlessBotMatch match, float x)
    {
        using (match.App.Enter())
        {
            Assert.True(Physics.Raycast(new Vector3(x, 1000f, 0f), -Rotations.Up, out var hit), $"ground under x = {x}");
            return hit.Point + 0.2f * Rotations.Up;
        }
    }
}
