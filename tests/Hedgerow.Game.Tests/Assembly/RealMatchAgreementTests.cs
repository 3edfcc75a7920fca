using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The real game on a host and two clients over loopback: scripted soldiers walk, shoot with their real weapons and
/// throw real grenades at each other, and every peer, counting by itself, ends with the same health, kills, deaths
/// and team scores.
/// </summary>
public sealed class RealMatchAgreementTests
{
    [Fact]
    public void Soldiers_walk_shoot_and_throw_grenades_and_every_peer_ends_with_the_same_counts()
    {
        using var peers = GamePeers.StartHost();
        peers.Join();
        peers.Join();
        foreach (var peer in peers.Peers) peers.Deploy(peer);
        var owners = peers.Peers.ToDictionary(p => p.LocalSoldier!, p => p);
        var all = owners.Keys.ToArray();
        var shooter = all[0];
        var target = all.First(s => s.team != shooter.team);
        var thrower = all.First(s => s != shooter && s != target);
        var reports = peers.Peers.Select(p => CallLog.On(NetworkSystem.For(p.App))).ToArray();

        // A floor above the map on every peer, so the fight is between the soldiers alone.
        foreach (var peer in peers.Peers)
        {
            var floor = peer.App.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, 299.5f, 6f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        }
        Place(shooter, new Vector3(0f, 300.1f, 0f), 0f);
        Place(target, new Vector3(0f, 300.1f, 14f), 180f);
        Place(thrower, new Vector3(8f, 300.1f, 2f), 270f);
        peers.StepUntil(() => peers.Peers.All(p => all.All(s => Vector3.Distance(p.Copy(s)!.Transform.Position, s.Transform.Position) < 1f)),
            300, "every peer seeing every soldier on the floor");

        // Everyone walks a few steps forward, then stands.
        foreach (var peer in peers.Peers) peer.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0.5f);
        var before = all.Select(s => s.Transform.Position).ToArray();
        peers.Step(40);
        foreach (var peer in peers.Peers) peer.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        peers.Step(30);
        for (int i = 0; i < all.Length; i++)
            Assert.True(Vector3.Distance(before[i], all[i].Transform.Position) > 0.5f, $"{all[i].GameObject.Name} walked");
        peers.StepUntil(() => peers.Peers.All(p => all.All(s => Vector3.Distance(p.Copy(s)!.Transform.Position, s.Transform.Position) < 1f)),
            300, "every peer seeing where everyone stopped");

        // The thrower lobs a grenade at the shooter's feet while the shooter fires at the target until it falls.
        var throwerPeer = owners[thrower];
        var shooterOnThrowersPeer = throwerPeer.Copy(shooter)!;
        Look(thrower, shooterOnThrowersPeer.Transform.Position, pitch: 30f);
        peers.Step(5);
        throwerPeer.Input.SetVirtualButton("G", true);
        peers.Step();
        throwerPeer.Input.SetVirtualButton("G", false);

        var shooterPeer = owners[shooter];
        var targetOnShootersPeer = shooterPeer.Copy(target)!;
        var weapon = shooter.playerWeapon!;
        for (int i = 0; i < 900 && peers.Peers.Any(p => p.Copy(target)!.health > 0) && shooter.health > 0; i++)
        {
            Look(shooter, targetOnShootersPeer.Transform.Position + new Vector3(0f, 1.1f, 0f));
            shooterPeer.Input.SetVirtualButton("Q", true);
            peers.Step();
            shooterPeer.Input.SetVirtualButton("Q", false);
            peers.Step();
            if (weapon.ammo == 0) weapon.RefillWeapon();
        }
        // The grenade has gone off by now (3 s fuse), and its report reached every peer.
        peers.StepUntil(() => reports.All(r => r.Of(PlayerControl.RpcDamageAllId).Any()), 300, "the grenade's report on every peer");
        peers.Step(60);

        // Something was decided: the target is down, and the shooter scored it unless the grenade got it first.
        Assert.True(target.health <= 0, $"the target fell (health {target.health})");
        Assert.Equal(1, target.deathCount);
        Assert.True(peers.Host.Controller!.redScore + peers.Host.Controller.blueScore >= 1, "a team scored");
        foreach (var peer in peers.Peers)
        {
            foreach (var s in all)
            {
                var mine = peer.Copy(s)!;
                Assert.True((s.health, s.killCount, s.deathCount) == (mine.health, mine.killCount, mine.deathCount),
                    $"{peer} sees {s.GameObject.Name} at {(mine.health, mine.killCount, mine.deathCount)}, its owner at {(s.health, s.killCount, s.deathCount)}");
            }
            var host = peers.Host.Controller!;
            Assert.Equal((host.redScore, host.blueScore), (peer.Controller!.redScore, peer.Controller.blueScore));
        }
        foreach (var peer in peers.Peers) Assert.Empty(peer.Errors);
    }

    /// <summary>Puts a peer's own soldier on the floor, standing still and facing along <paramref name="yaw"/>.</summary>
    private static void Place(PlayerControl soldier, Vector3 position, float yaw)
    {
        soldier.Transform.Position = position;
        soldier.myRigid!.Velocity = Vector3.Zero;
        soldier._lookDir = new Vector2(0f, yaw);
        soldier.recoilSpring = Vector2.Zero;
    }

    /// <summary>Turns the view toward a point; with <paramref name="pitch"/> given, looks that far down instead.</summary>
    private static void Look(PlayerControl soldier, Vector3 point, float? pitch = null)
    {
        var eye = soldier.playerCam!.Position;
        var euler = Rotations.ToEuler(Rotations.LookRotation(point - eye));
        float down = euler.X > 180f ? euler.X - 360f : euler.X;
        soldier._lookDir = new Vector2(pitch ?? down, euler.Y);
        soldier.recoilSpring = Vector2.Zero;
    }
}
