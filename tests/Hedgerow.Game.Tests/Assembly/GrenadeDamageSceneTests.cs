using System.Numerics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The game's own grenades, as the catalogue builds them, hurting the soldiers of a real host and client.</summary>
public sealed class GrenadeDamageSceneTests
{
    [Fact]
    public void A_catalogue_grenade_deals_75_at_7_5_m_and_1_at_14_9_m_on_every_peer()
    {
        using var peers = GamePeers.StartHost();
        var host = peers.Host;
        var client = peers.Join();
        peers.Deploy(host);
        peers.Deploy(client);
        var library = GameLibrary.InstanceOf(host.App)!;
        Assert.Equal(2, library.grenades.Length);

        // Both grenade models reach 15 m.
        foreach (var template in library.grenades)
        {
            var probe = host.App.Instantiate(template, new Vector3(0f, -500f, 0f), Quaternion.Identity);
            Assert.Equal(15, probe.GetComponent<Grenade>()!.explosionRadius);
            host.App.Destroy(probe);
        }

        // On a floor above the map (on both peers, each simulating its own soldier), so only the two soldiers are in
        // the way of the rays.
        foreach (var peer in peers.Peers)
        {
            var floor = peer.App.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, 299.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 20f);
        }
        var thrower = host.LocalSoldier!;
        var victim = client.LocalSoldier!;
        var victimOnHost = host.Copy(victim)!;
        thrower.Transform.Position = new Vector3(7.5f, 300.05f, 0f);
        victim.Transform.Position = new Vector3(-14.9f, 300.05f, 0f);
        thrower.myRigid!.Velocity = victim.myRigid!.Velocity = Vector3.Zero;
        peers.StepUntil(() => thrower.grounded && victim.grounded, 300, "both soldiers standing on the floor");
        peers.Step(30);
        // The report is worked out on the thrower's peer from where it sees everyone. A steered copy comes to rest
        // within a step or so of its owner; hold the host's copy exactly where its owner stands.
        float y = thrower.Transform.Position.Y;
        Assert.Equal(7.5f, thrower.Transform.Position.X, 0.02f);
        Assert.True(Vector3.Distance(victimOnHost.Transform.Position, victim.Transform.Position) < 1f, "the host sees the victim nearby");
        victimOnHost.myRigid!.IsKinematic = true;
        victimOnHost.Transform.Position = new Vector3(-14.9f, y, 0f);
        thrower.Transform.Position = new Vector3(7.5f, y, 0f);

        var go = host.App.Instantiate(library.grenades[0], new Vector3(0f, y, 0f), Quaternion.Identity);
        var grenade = go.GetComponent<Grenade>()!;
        grenade.theOwner = thrower;
        grenade.timer = 0.02f;
        grenade.myRigid!.IsKinematic = true;
        peers.StepUntil(() => thrower.health < 100 && client.Copy(thrower)!.health < 100, 120, "the explosion applied");
        peers.Step(30);

        // The thrower is listed like anyone else; the far soldier is just inside the edge.
        Assert.Equal(25, thrower.health);
        Assert.Equal(25, client.Copy(thrower)!.health);
        Assert.Equal(99, victim.health);
        Assert.Equal(99, victimOnHost.health);

        // A wall between a second grenade and the victim 7.5 m away shields it completely; the thrower is out of reach.
        var log = CallLog.On(NetworkSystem.For(client.App));
        thrower.Transform.Position = new Vector3(20f, y, 8f);
        victimOnHost.Transform.Position = new Vector3(-7.5f, y, 0f);
        var wall = host.App.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-4f, y + 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 3f);
        var second = host.App.Instantiate(library.grenades[1], new Vector3(0f, y, 0f), Quaternion.Identity).GetComponent<Grenade>()!;
        second.theOwner = thrower;
        second.timer = 0.02f;
        second.myRigid!.IsKinematic = true;
        peers.StepUntil(() => log.Of(PlayerControl.RpcDamageAllId).Any(), 120, "the second report");
        var report = new NetworkReader(log.Of(PlayerControl.RpcDamageAllId).Single().Arguments);
        Assert.Equal("\n", report.ReadString());
        Assert.Equal("grenade_M24", report.ReadString());
        peers.Step(30);
        Assert.Equal(99, victim.health);
        Assert.Equal(25, thrower.health);
        Assert.Empty(host.Errors);
        Assert.Empty(client.Errors);
    }
}
