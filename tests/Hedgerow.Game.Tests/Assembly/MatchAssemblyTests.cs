/*
 * Runs matches between a host and a client and checks that what happens on one peer also shows on
 * the other. A soldier exists on both peers, and Copy finds a peer's own instance of it, so the
 * checks can compare the two. The first test deploys, walks and then shoots, each stage building
 * on the positions the last one left; the second waits for bots to fill the teams.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The game as assembled: a real host and a real client load the real match scene and fight in it.</summary>
public class MatchAssemblyTests
{
    [Fact]
    public void A_client_deploys_walks_and_shoots_the_host_and_both_peers_apply_the_hit()
    {
        using var peers = GamePeers.StartHost();
        var host = peers.Host;
        var client = peers.Join();
        var shooter = client.LocalSoldier!;
        var target = host.LocalSoldier!;
        Assert.NotEqual(shooter.team, target.team);

        peers.Deploy(host);
        peers.Deploy(client);
        Assert.True(shooter.ready);
        Assert.IsType<Weapon>(shooter.playerWeapon);
        Assert.True(shooter.Transform.Position.Y is > -1.5f and < 1000f, "deployed on the map");

        // Walking: the stick forward for a second moves the soldier along the ground.
        peers.Step(30); // settle on the ground
        var start = shooter.Transform.Position;
        client.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        peers.Step(60);
        client.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        peers.Step(20);
        // Height is left out, so dropping or climbing can't pass for walking.
        float walked = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(shooter.Transform.Position.X, shooter.Transform.Position.Z));
        Assert.True(walked > 2f, $"walked {walked} m");
        // The host sees the walk through pose replication.
        peers.StepUntil(() => Vector3.Distance(host.Copy(shooter)!.Transform.Position, shooter.Transform.Position) < 1f, 120,
            "the client's position on the host");

        // The host's soldier stands 10 m in front of the client's; the client turns to it and fires.
        Vector3 ahead = Vector3.Normalize(shooter.Transform.Forward with { Y = 0f });
        // The direction was flattened and normalised first, so the ten metres are level. The extra
        // half metre lets the target drop onto the ground instead of starting in it.
        target.Transform.Position = shooter.Transform.Position + ahead * 10f + new Vector3(0f, 0.5f, 0f);
        // Any speed left over would carry the target away from the spot it was just given.
        target.myRigid!.Velocity = Vector3.Zero;
        // The client aims at its own instance of the target, so the new position has to reach the
        // client before a shot makes sense.
        var targetOnClient = client.Copy(target)!;
        peers.StepUntil(() => Vector3.Distance(targetOnClient.Transform.Position, target.Transform.Position) < 1f
                              && target.grounded, 300, "the target standing still where the client sees it");
        GamePeers.AimAt(shooter, targetOnClient.Transform.Position + new Vector3(0f, 1.1f, 0f));
        peers.Step(30);

        var weapon = shooter.playerWeapon!;
        int ammo = weapon.ammo;
        // Each round presses the trigger for one frame and releases it for one. The loop ends as
        // soon as both instances show damage, since the range check below allows for one bullet
        // only.
        for (int i = 0; i < 600 && !(target.health < 100 && targetOnClient.health < 100); i++)
        {
            client.Input.SetVirtualButton("Q", true);
            peers.Step();
            client.Input.SetVirtualButton("Q", false);
            peers.Step();
            // An empty weapon would leave the remaining rounds without a shot.
            if (weapon.ammo == 0) weapon.RefillWeapon();
            // Aiming afresh each round makes up for any shift of the view or the target since the
            // last shot.
            GamePeers.AimAt(shooter, targetOnClient.Transform.Position + new Vector3(0f, 1.1f, 0f));
        }
        Assert.True(weapon.ammo < ammo, "the weapon spent a cartridge");
        Assert.True(target.health < 100, $"the host applied the hit (health {target.health})");
        Assert.True(targetOnClient.health < 100, $"the client applied the hit (health {targetOnClient.health})");
        // One bullet's damage: the weapon's own plus its roll, and the head bonus at most.
        Assert.InRange(100 - target.health, weapon.damage, weapon.damage + DamageLimits.BulletSpread + DamageLimits.HeadBonusMax);
        // The damage includes a roll, so equal health means both peers applied the same figure and
        // not merely a hit each.
        Assert.Equal(target.health, targetOnClient.health);
        // On the client the hit must point back to its own soldier's transform, not to another
        // instance of the shooter.
        Assert.Same(shooter.Transform, targetOnClient.gotHitFrom);
        Assert.Empty(host.Errors);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public void The_host_tops_the_teams_up_with_bots_that_every_peer_sees()
    {
        using var peers = GamePeers.StartHost(bots: 4);
        var client = peers.Join();
        // Two players in a match of four leave room for at least two bots.
        peers.StepUntil(() => peers.Peers.All(p => NpcManager.For(p.App).Values.Count(b => b.IsAlive()) >= 2), 600,
            "the bots on every peer");
        // The keys are sorted because a dictionary promises no order. They are taken before the
        // next thirty frames, so the host's set from then is what the client must show.
        var onHost = NpcManager.For(peers.Host.App).Keys.Order().ToArray();
        peers.Step(30);
        Assert.Equal(onHost, NpcManager.For(client.App).Keys.Order().ToArray());
        Assert.Empty(peers.Host.Errors);
        Assert.Empty(client.Errors);
    }
}
