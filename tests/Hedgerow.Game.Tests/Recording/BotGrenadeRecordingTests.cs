/*
 * Lets one bot's grenade kill another in a match without soldiers, then decodes what the server
 * sent about it. The tap is set only after two seconds of play, so its list starts shortly before
 * the throw. From that list the test picks the grenade-hits call by its id and reads the thrower
 * and the victims back out of the raw bytes.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;
using Hedgerow.Game.Tests.Bots;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>
/// A bot's grenade on a server with no soldier in the match, which applies the report to the bots itself: what it
/// applied goes out on the thrower to every watcher, so a recording holds it.
/// </summary>
public sealed class BotGrenadeRecordingTests
{
    private sealed class Watcher : IServerTap
    {
        public readonly List<byte[]> Messages = new();
        /// <summary>
        /// A span cannot be kept past the call, so the list gets its own copy of the bytes.
        /// </summary>
        public void Sent(ReadOnlySpan<byte> message, int channel) => Messages.Add(message.ToArray());
    }

    [Fact]
    public void A_bots_grenade_applied_by_a_server_without_soldiers_reaches_its_watchers_with_its_victims()
    {
        using var match = HeadlessBotMatch.Start(GameManager.MatchType.teamMatch, maxNpc: 0, ground: BotGround.Game);
        var template = GameAssembly.TemplatesOf(match.App).Bot;
        var thrower = BotArena.SpawnBot(match.App, template, TeamNames.Red, BotGrenadeOnServerTests.OnTheGround(match, -200f));
        var enemy = BotArena.SpawnBot(match.App, template, TeamNames.Blue, BotGrenadeOnServerTests.OnTheGround(match, 200f));
        match.StepFor(2f);
        enemy.health = 40;
        var watcher = new Watcher();
        NetworkSystem.For(match.App).Server!.Tap = watcher;

        using (match.App.Enter())
        {
            var grenade = thrower.gameLib!.CreateGrenade(thrower, enemy.Transform.Position + 0.3f * Rotations.Up, Quaternion.Identity, replica: false);
            // The short timer puts the blast well inside the one second stepped next.
            grenade!.GetComponent<Grenade>()!.timer = 0.1f;
        }
        match.StepFor(1f);
        Assert.True(enemy.health <= 0, $"the grenade killed the enemy on the server (health {enemy.health})");

        var relayed = watcher.Messages.Where(m => LastingCalls.CallIdOf(m) == NpcControl.RpcGrenadeHitsId).ToList();
        Assert.Single(relayed);
        var r = new NetworkReader(relayed[0]);
        // Fields come back in the order they were written: the byte and the 32-bit value must be
        // consumed before the reader stands at the thrower's net id.
        r.ReadByte();
        r.ReadUInt32();
        Assert.Equal(thrower.NetId, r.ReadPackedUInt32());
        var lines = new List<DamageLine>();
        Assert.True(DamageReportText.TryParseVictims(r.ReadString(), lines));
        Assert.Contains(lines, l => l.IsBot && l.VictimId == enemy.GameObject.Name);
    }
}
