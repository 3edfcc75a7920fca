/*
 * Checks bot damage, kills, targeting, firing, grenades and pose following on a host and, in some
 * tests, one loopback client. The arena starts with a bot total of 0, so the manager adds none and
 * the bots present are those a test puts in through SpawnEverywhere. A test then acts on the
 * host's copies, mostly inside Host.App.Enter(), steps the match so that the effects reach the
 * other peer, and reads the copies back by the bot's object name or the soldier's net id.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Bots;

public class NpcDamageTests
{
    /// <summary>
    /// Pairs come back in the order of the arguments, so bots[0] is the first one asked for. Client
    /// is the copy on the first client only; with no clients it is the host's bot again, and a
    /// write to one is then a write to the other.
    /// </summary>
    private static (NpcControl Host, NpcControl Client)[] SpawnEverywhere(LoopbackMatch match, params (string Team, Vector3 At)[] bots)
    {
        var template = TestBot.Create();
        // ToList makes the spawning happen once, here; a lazy query would spawn the bots again on
        // each pass of the wait below.
        var spawned = bots.Select(b => BotArena.SpawnBot(match.Host.App, template, b.Team, b.At)).ToList();
        // Each client learns a bot's team from the host's first pose text.
        match.StepUntil(() => match.Clients.All(c => spawned.All(s =>
            BotArena.Bots(c.App).TryGetValue(s.GameObject.Name, out var copy) && copy.team == s.team)), 300, "the bots on every client");
        return spawned.Select(s => (s, match.Clients.Count > 0 ? BotArena.Bots(match.Clients[0].App)[s.GameObject.Name] : s)).ToArray();
    }

    /// <summary>
    /// The lookup goes by the host bot's object name and runs only when the result is enumerated,
    /// so enumerate it while the bot is still registered.
    /// </summary>
    private static IEnumerable<NpcControl> Copies(LoopbackMatch match, NpcControl hostBot) =>
        match.AllPeers.Select(p => BotArena.Bots(p.App)[hostBot.GameObject.Name]);

    /// <summary>
    /// Writes the field on each peer's own copy, found by net id, so the peers agree without a step
    /// in between.
    /// </summary>
    private static void SetTeamEverywhere(LoopbackMatch match, PlayerControl hostCopy, string team)
    {
        foreach (var peer in match.AllPeers) peer.Soldier(hostCopy.NetId)!.team = team;
    }

    [Fact]
    public void A_bot_hit_by_a_team_mate_loses_nothing_and_an_enemy_loses_the_damage_on_every_peer()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Red, new Vector3(5, 0, 0)), (TeamNames.Blue, new Vector3(-5, 0, 0)));
        var (shooter, mate, enemy) = (bots[0].Host, bots[1].Host, bots[2].Host);

        using (match.Host.App.Enter())
        {
            // Both hits carry the same 60, so only the team can explain the different results: the
            // mate stays at 100 and the enemy ends at 100 - 60 = 40.
            shooter.RpcTakeNpcDmg(60, (int)mate.NetId);
            shooter.RpcTakeNpcDmg(60, (int)enemy.NetId);
        }
        match.Step(10);

        Assert.All(Copies(match, mate), m => Assert.Equal(100, m.health));
        Assert.All(Copies(match, enemy), e => Assert.Equal(40, e.health));
        // The enemy survives with 40, so the shooter must not be credited with a kill.
        Assert.All(Copies(match, shooter), s => Assert.Equal(0, s.kills));
    }

    [Fact]
    public void A_soldier_killed_by_a_bot_counts_a_kill_for_the_bot_a_death_for_the_soldier_and_one_feed_line()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bot = SpawnEverywhere(match, (TeamNames.Blue, new Vector3(0, 0, 0)))[0].Host;
        var victim = match.Host.LocalSoldier!;
        SetTeamEverywhere(match, victim, TeamNames.Red);
        // The client's soldier joins the bot's team, so the two peers see the same kill from
        // opposite sides.
        SetTeamEverywhere(match, match.Clients[0].LocalSoldier!, TeamNames.Blue);
        // ToList reads the scores now; a lazy query would read them after the kill and compare the
        // final scores with themselves.
        var scoresBefore = match.AllPeers.Select(p => (BotArena.Match(p.App).RedScore, BotArena.Match(p.App).BlueScore)).ToList();

        using (match.Host.App.Enter())
        {
            bot.RpcTakeDmg(150, (int)victim.NetId);
            // The first 150 already exceeds the soldier's 100 health, so the repeat lands on a
            // dead soldier and must add no second kill, death or feed line.
            bot.RpcTakeDmg(150, (int)victim.NetId);
        }
        match.Step(10);

        foreach (var peer in match.AllPeers)
        {
            var copy = peer.Soldier(victim.NetId)!;
            Assert.True(copy.health <= 0, $"{peer}: {copy.health}");
            Assert.Equal(1, copy.deathCount);
            Assert.Equal(1, BotArena.Bots(peer.App)[bot.GameObject.Name].kills);
            // The words depend on the reading peer's team: the killer is Blue, the other side for
            // the Red host and the own side for the Blue client.
            string words = peer == match.Host ? NpcControl.TheirTeam : NpcControl.YourTeam;
            int weapon = BotArena.Bots(peer.App)[bot.GameObject.Name]._weapon!.Id;
            Assert.Equal([$"BOT>{copy._playerID}:{weapon}:{words}:False"], BotArena.Match(peer.App).Feed);
        }
        // A soldier killed by a bot leaves both team scores alone, while a bot killed by a bot
        // scores for the killer's team.
        Assert.Equal(scoresBefore, match.AllPeers.Select(p => (BotArena.Match(p.App).RedScore, BotArena.Match(p.App).BlueScore)).ToList());
    }

    [Fact]
    public void Bots_never_hurt_team_mate_soldiers()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bot = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)))[0].Host;
        var soldier = match.Host.LocalSoldier!;
        SetTeamEverywhere(match, soldier, TeamNames.Red);

        // 150 would kill a soldier with 100 health, so a missing team check could not go
        // unnoticed.
        using (match.Host.App.Enter()) bot.RpcTakeDmg(150, (int)soldier.NetId);
        match.Step(10);

        Assert.All(match.AllPeers, p => Assert.Equal(100, p.Soldier(soldier.NetId)!.health));
    }

    [Fact]
    public void A_bot_killed_by_a_bot_scores_for_the_killers_team_on_every_peer_with_a_soldier_and_writes_no_feed()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Blue, new Vector3(8, 0, 0)));
        var (shooter, victim) = (bots[0].Host, bots[1].Host);

        // The constant is passed as the damage and is enough to kill a fresh bot in one call.
        using (match.Host.App.Enter()) shooter.RpcTakeNpcDmg(NpcControl.BotHeadshotOnBot, (int)victim.NetId);
        match.Step(10);

        foreach (var peer in match.AllPeers)
        {
            var m = BotArena.Match(peer.App);
            Assert.Equal((1, 0), (m.RedScore, m.BlueScore));
            Assert.Empty(m.Feed);
            Assert.Equal(1, BotArena.Bots(peer.App)[shooter.GameObject.Name].kills);
            Assert.True(BotArena.Bots(peer.App)[victim.GameObject.Name].dead);
        }
    }

    [Fact]
    public void A_bot_head_shot_by_a_bot_bullet_takes_exactly_one_hundred()
    {
        using var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0);
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Blue, new Vector3(8, 0, 0)));
        var (shooter, victim) = (bots[0].Host, bots[1].Host);
        // With more than 100 health the victim survives the head shot and the exact loss can be
        // read: 150 - 100 = 50.
        victim.health = 150;
        var head = victim.Transform.Find("Head")!.GameObject;

        // The hit comes in with a damage of 30, but with head set the victim must lose 100
        // instead.
        using (match.Host.App.Enter()) NpcControl.BotBulletHit(match.Host.App, shooter.GameObject.Name, head.Transform.Root.GameObject, 30, head: true);
        match.Step(5);
        Assert.Equal(50, victim.health);

        // No bot is registered under this name, so the hit has no shooter and the health must stay
        // at 50.
        using (match.Host.App.Enter()) NpcControl.BotBulletHit(match.Host.App, "NPC424242", victim.GameObject, 30, head: false);
        match.Step(5);
        Assert.Equal(50, victim.health);
    }

    [Fact]
    public void A_bot_falling_below_minus_500_dies_without_damage_and_the_host_removes_it_five_seconds_later()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        // One unit past the limit of 500 below zero that NpcRules.HasFallenOut applies.
        var bot = SpawnEverywhere(match, (TeamNames.Red, new Vector3(300, -501, 0)))[0].Host;
        // The name is kept now because the bot is gone by the last lookup.
        string id = bot.GameObject.Name;
        match.Step(5);

        Assert.All(Copies(match, bot), c =>
        {
            Assert.True(c.dead);
            Assert.Equal(100, c.health);
        });
        // At 60 steps a second the bot has been dead for about 4 seconds after this, short of the
        // 5 second delay; the 2 seconds that follow carry it past.
        match.Step(60 * 4);
        Assert.All(match.AllPeers, p => Assert.True(BotArena.Bots(p.App).ContainsKey(id)));
        match.Step(60 * 2);
        Assert.All(match.AllPeers, p => Assert.False(BotArena.Bots(p.App).ContainsKey(id)));
    }

    [Fact]
    public void A_soldier_waiting_to_deploy_in_the_sky_is_nobodys_target_until_it_stands_on_the_map()
    {
        using var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0);
        var bot = SpawnEverywhere(match, (TeamNames.Blue, new Vector3(0, 0, 0)))[0].Host;
        var soldier = match.Host.LocalSoldier!;
        SetTeamEverywhere(match, soldier, TeamNames.Red);

        using (match.Host.App.Enter())
        {
            // Each position is set and queried in one block with no step between, so nothing can
            // move the soldier before the bot looks.
            soldier.Transform.Position = PlayerControl.ParkedPosition;
            Assert.Null(bot.GetClosestEnemy());
            soldier.Transform.Position = new Vector3(0f, 0f, 40f);
            Assert.Same(soldier.Transform, bot.GetClosestEnemy());
        }
    }

    [Fact]
    public void A_bot_whose_enemy_is_behind_a_wall_resets_its_wait_but_does_not_fire()
    {
        GameObject? wall = null;
        using var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0, (app, _) =>
        {
            var w = app.CreateObject("Wall");
            // The wall stands halfway between the bots at z 0 and z 30 and reaches from y 0 to 3,
            // which blocks the line between them.
            w.Transform.Position = new Vector3(0f, 1.5f, 15f);
            w.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.5f);
            wall = w;
        });
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Blue, new Vector3(0, 0, 30)));
        var (shooter, enemy) = (bots[0].Host, bots[1].Host);
        int shots = 0;
        NetworkSystem.For(match.Host.App).CallReceived += (_, _, callId, _, _, _) => { if (callId == NpcControl.RpcShootId) shots++; };

        // Puts the shooter one step from firing: a target within range, no wait left, and grenade
        // state 2, for which NpcRules.ThrowsGrenade refuses, so a shot is the attack that remains.
        void Ready()
        {
            shooter._target = enemy.Transform;
            shooter.shootRange = 100f;
            shooter.grenadeState = 2;
            shooter.fireRate = 0f;
        }
        Ready();
        match.Step(1);
        Assert.Equal(0, shots);
        // Two bots: the long wait is 1 to 5 s times 2, less the frame it was set in.
        Assert.InRange(shooter.fireRate, 1.9f, 10f);

        match.Host.App.Destroy(wall);
        match.Step(1);
        // The blocked attempt left a wait of seconds, so the shooter has to be armed again.
        Ready();
        // Three steps last 0.05 s, far less than a new wait, so a second shot would mean that
        // firing did not reset the wait.
        match.Step(3);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void A_bot_throws_at_most_one_grenade_in_its_life_and_the_other_peers_see_a_replica()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Blue, new Vector3(0, 0, 15)));
        var (thrower, target) = (bots[0].Host, bots[1].Host);
        thrower.shootRange = 100f;
        // A target that cannot shoot and has a million health on each peer keeps both bots alive
        // through the simulated minutes.
        target.canShoot = false;
        foreach (var copy in Copies(match, target)) copy.health = 1_000_000;

        var hostCatalogue = BotArena.Catalogue(match.Host.App);
        // The target is 15 away, well within half the range of 100, but the throw also needs a
        // lucky roll, hence up to two minutes.
        match.StepUntil(() => hostCatalogue.RealGrenades > 0, 60 * 120, "a grenade");
        // A further minute gives the bot time for a second throw, which the count of 1 then rules
        // out.
        match.Step(60 * 60);

        Assert.Equal(1, hostCatalogue.RealGrenades);
        Assert.Equal(2, thrower.grenadeState);
        // More than ten shots show that the thrower kept attacking, so the single grenade is not
        // due to idleness.
        Assert.True(hostCatalogue.Shots > 10, $"{hostCatalogue.Shots} shots");
        Assert.Equal(0, hostCatalogue.Replicas);
        Assert.Equal(1, BotArena.Catalogue(match.Clients[0].App).Replicas);
        Assert.Equal(hostCatalogue.Shots, BotArena.Catalogue(match.Clients[0].App).Shots);
    }

    [Fact]
    public void A_client_follows_the_hosts_bot_and_takes_its_team_from_the_pose_text()
    {
        using var match = NpcManagerTests.StartArena(clients: 1, maxNpc: 0);
        var bots = SpawnEverywhere(match, (TeamNames.Red, new Vector3(0, 0, 0)), (TeamNames.Blue, new Vector3(0, 0, 180)));
        var (hostBot, clientBot) = bots[0];

        match.Step(60 * 8);

        Assert.Equal(TeamNames.Red, clientBot.team);
        // Without this check two copies still standing at the spawn would pass the distance test
        // below.
        Assert.True(Vector3.Distance(hostBot.Transform.Position, Vector3.Zero) > 5f, "the host's bot moved");
        // 12 leaves room for the client's lag and stays under 20, the offset beyond which
        // NpcRules.SnapsToSync makes a follower jump.
        Assert.True(Vector3.Distance(hostBot.Transform.Position, clientBot.Transform.Position) < 12f,
            $"host {hostBot.Transform.Position}, client {clientBot.Transform.Position}");
    }
}
