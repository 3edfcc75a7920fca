/*
 * Fires real shots in a loopback match and checks what the other peers replay, relay and ignore.
 * Arrange gives each peer the same layout, because every peer flies its own bullet against its own
 * copies of the soldiers. The tests then shoot on the host, step the match so that calls and
 * bullets travel, and read the call logs and scenes of the clients. Work on a peer's objects is
 * done inside that peer's app context.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Weapons;

/// <summary>A host and two clients over loopback: one soldier's shot flies on every peer, and only the shooter's copy deals damage.</summary>
public sealed class ShotReplayTests : IDisposable
{
    private readonly LoopbackMatch _match = LoopbackMatch.Start(2);
    private readonly Template _bullet = WeaponKit.Bullet();

    public void Dispose() => _match.Dispose();

    private uint NetIdOf(LoopbackMatch.Peer peer) => peer.LocalSoldier!.NetId;

    /// <summary>The same positions and one prop in hand for every soldier on every peer.</summary>
    private void Arrange(params (LoopbackMatch.Peer Owner, Vector3 Position)[] layout)
    {
        // Both loops are needed: each peer holds a separate copy of each soldier, and a copy left
        // out would stand elsewhere and spoil the hit on that peer.
        foreach (var peer in _match.AllPeers)
        {
            using var _ = peer.App.Enter();
            foreach (var (owner, position) in layout)
            {
                var copy = peer.Soldier(NetIdOf(owner))!;
                WeaponKit.Equip(copy);
                WeaponKit.Place(copy, position);
                // The props and the current id must be set before ShowWeaponProp, which picks the
                // copy's playerWeapon from them.
                copy.weaponProps = [WeaponKit.Prop(copy, 0, _bullet)];
                copy.currentWeaponID = 0;
                copy.ShowWeaponProp();
            }
        }
    }

    [Fact]
    public void AShotReplaysOnEveryOtherPeerAndOnlyTheShootersCopyReportsTheHit()
    {
        var host = _match.Host;
        var target = _match.Clients[0];
        var bystander = _match.Clients[1];
        // The target stands 20 ahead on the z axis and the bystander 10 to the side, out of the
        // line of fire.
        Arrange((host, new Vector3(0, 1, 0)), (target, new Vector3(0, 1, 20)), (bystander, new Vector3(10, 1, 0)));
        // The logs are attached before the shot so that no call is missed.
        var targetLog = CallLog.On(target);
        var bystanderLog = CallLog.On(bystander);
        var hostLog = CallLog.On(host);

        var shooter = host.LocalSoldier!;
        Weapon rifle;
        using (host.App.Enter())
        {
            rifle = WeaponKit.FirstPerson(shooter, boltAction: false, bullet: _bullet);
            shooter.playerWeapon = rifle;
            rifle.damage = 30;
            rifle.WeaponShoot();
        }
        Assert.Equal(4, rifle.ammo);

        string bulletName = BulletRules.Name(shooter.GameObject.Name);
        bool seenOnBystander = false;
        // A bullet may be gone again before the hit is relayed, so the sighting is latched on each
        // step instead of being checked once at the end.
        _match.StepUntil(() =>
        {
            seenOnBystander |= bystander.App.FindObjectsOfType<Bullet>().Any(b => b.GameObject.Name == bulletName);
            return seenOnBystander && targetLog.Of(PlayerControl.RpcTakeDmgId).Any() && bystanderLog.Of(PlayerControl.RpcTakeDmgId).Any();
        }, 120, "the replayed bullet and the relayed hit");
        // The extra steps give a duplicate call time to arrive; without them Assert.Single could
        // pass too early.
        _match.Step(30);

        foreach (var log in new[] { targetLog, bystanderLog })
        {
            var shot = Assert.Single(log.Of(PlayerControl.RpcShootId));
            Assert.Equal(NetworkChannels.Shots, shot.Channel);
            var hit = Assert.Single(log.Of(PlayerControl.RpcTakeDmgId));
            // The arguments are read in the order they were sent: damage, net id of the target,
            // weapon id, headshot flag.
            var reader = new NetworkReader(hit.Arguments);
            int dmg = reader.ReadPackedInt32();
            Assert.Equal((int)NetIdOf(target), reader.ReadPackedInt32());
            Assert.Equal(rifle.id, reader.ReadPackedInt32());
            bool headshot = reader.ReadBool();
            // Base damage 30 allows up to 49 on the body and up to 128 on the head.
            Assert.InRange(dmg, 30, headshot ? 30 + 98 : 49);
        }
        // The replayed copies hit too, but neither client sent a damage command of its own.
        Assert.Empty(hostLog.Of(PlayerControl.CmdTakeDmgId));
        Assert.True(seenOnBystander);
    }

    [Fact]
    public void AMalformedShotTextIsDroppedAndACopyWithoutAPropFiresNothing()
    {
        var host = _match.Host;
        var bystander = _match.Clients[1];
        Arrange((host, new Vector3(0, 1, 0)), (_match.Clients[0], new Vector3(0, 1, 20)), (bystander, new Vector3(10, 1, 0)));
        var shooter = host.LocalSoldier!;
        var copy = bystander.Soldier(shooter.NetId)!;
        // The last component is not a usable number, so the whole text must be rejected. The
        // unchanged exposeTimer shows that the copy's state was left alone too, not just that no
        // bullet appeared.
        using (host.App.Enter()) shooter.RpcShoot("1,2,nan");
        _match.Step(10);
        Assert.Equal(0f, copy.exposeTimer);
        Assert.Empty(bystander.App.FindObjectsOfType<Bullet>());

        // Id -1 selects no prop and leaves playerWeapon null. The text sent next is well formed,
        // so only the missing weapon can be what stops the bullet.
        copy.currentWeaponID = -1;
        using (bystander.App.Enter()) copy.ShowWeaponProp();
        Assert.Null(copy.playerWeapon);
        using (host.App.Enter()) shooter.RpcShoot("0,0,1");
        _match.Step(10);
        Assert.Empty(bystander.App.FindObjectsOfType<Bullet>());
    }
}
