/*
 * Sets off grenades on the host of a match with two clients and checks the damage report that
 * reaches the first client. Each test places the host's copies of the soldiers first, because the
 * blast is measured against them, and then calls Explode. Explode spawns the grenade, steps the
 * match until the report arrives and decodes its four strings. The data string is a newline
 * followed by one "name:damage" line per soldier reached.
 */
using System.Numerics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Weapons;

/// <summary>A grenade's damage report, worked out on the thrower's peer with real rays and relayed to every peer.</summary>
public sealed class GrenadeReportTests : IDisposable
{
    private readonly LoopbackMatch _match = LoopbackMatch.Start(2);

    public void Dispose() => _match.Dispose();

    private PlayerControl HostCopyOf(LoopbackMatch.Peer peer) => _match.Host.Soldier(peer.LocalSoldier!.NetId)!;

    /// <summary>
    /// The scene callback runs inside the host's app context and before the grenade exists, so
    /// walls it creates belong to the host and are in place for the blast.
    /// </summary>
    private (string Data, string Type, string Position, string Owner) Explode(string name, Vector3 at, Action? scene = null)
    {
        var log = CallLog.On(_match.Clients[0]);
        var host = _match.Host;
        using (host.App.Enter())
        {
            scene?.Invoke();
            var go = host.App.CreateObject(name);
            go.Transform.Position = at;
            var grenade = go.AddComponent<Grenade>();
            grenade.theOwner = host.LocalSoldier;
            grenade.timer = 0.05f;
        }
        _match.StepUntil(() => log.Of(PlayerControl.RpcDamageAllId).Any(), 60, "the damage report");
        // Single fails if the blast was reported twice. The strings must be read in the order of
        // the returned tuple.
        var call = log.Of(PlayerControl.RpcDamageAllId).Single();
        var r = new NetworkReader(call.Arguments);
        return (r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString());
    }

    [Fact]
    public void DamageFallsOffWithDistanceAndNobodyBehindAWallIsListed()
    {
        var thrower = _match.Host.LocalSoldier!;
        var far = HostCopyOf(_match.Clients[0]);
        var hidden = HostCopyOf(_match.Clients[1]);
        // With a radius of 15, the thrower at 7.5 takes 75 and the far soldier at 14.9 takes 1.
        // The hidden one at 5 would take 100 without the wall, which stands across the z axis and
        // leaves the x axis open.
        WeaponKit.Place(thrower, new Vector3(7.5f, 1, 0));
        WeaponKit.Place(far, new Vector3(-14.9f, 1, 0));
        WeaponKit.Place(hidden, new Vector3(0, 1, 5));

        var report = Explode("Grenade_Egg", new Vector3(0, 1, 0), () =>
        {
            var wall = _match.Host.App.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 2.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.3f);
        });

        Assert.Equal($"\n{thrower.GameObject.Name}:75\n{far.GameObject.Name}:1\n", report.Data);
        Assert.Equal("grenade", report.Type);
        Assert.Equal("0.0,1.0,0.0", report.Position);
        Assert.Equal(thrower.GameObject.Name, report.Owner);
    }

    [Fact]
    public void ASoldierInTheLineShieldsTheOneBehindAndTheM24SaysSo()
    {
        var thrower = _match.Host.LocalSoldier!;
        var front = HostCopyOf(_match.Clients[0]);
        var behind = HostCopyOf(_match.Clients[1]);
        WeaponKit.Place(thrower, new Vector3(0, 1, -40));
        WeaponKit.Place(front, new Vector3(3, 1, 0));
        WeaponKit.Place(behind, new Vector3(6, 1, 0));

        var report = Explode("Grenade_M24", Vector3.UnitY);

        // At 3 of 15 the front soldier takes 150 * 0.8 = 120. The one behind, at 6, would take 90
        // if not shielded, and the thrower is out of range at 40.
        Assert.Equal($"\n{front.GameObject.Name}:120\n", report.Data);
        Assert.Equal("grenade_M24", report.Type);
    }

    [Fact]
    public void AReportIsSentEvenWhenNobodyIsReached()
    {
        WeaponKit.Place(_match.Host.LocalSoldier!, new Vector3(0, 1, 100));
        WeaponKit.Place(HostCopyOf(_match.Clients[0]), new Vector3(0, 1, 200));
        WeaponKit.Place(HostCopyOf(_match.Clients[1]), new Vector3(0, 1, 300));
        var report = Explode("Grenade_Egg", Vector3.UnitY);
        // An empty report still carries its leading newline.
        Assert.Equal("\n", report.Data);
    }
}
