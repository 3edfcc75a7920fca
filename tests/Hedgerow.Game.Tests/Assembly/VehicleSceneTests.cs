using System.Numerics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The map's tracked vehicle in the assembled match: taken over by the soldier's own bullets, then driven.</summary>
public sealed class VehicleSceneTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();

    public void Dispose() => _peers.Dispose();

    [Fact]
    public void A_shot_at_the_vehicle_takes_it_over_and_the_stick_drives_it()
    {
        var host = _peers.Host;
        _peers.Deploy(host);
        var soldier = host.LocalSoldier!;
        var tank = host.App.FindObjectOfType<TankControl>()!;
        Assert.False(tank.controlable);

        // The soldier stands 12 m off the vehicle's side and shoots at the middle of its hull.
        var hull = tank.Transform.Position + new Vector3(0f, 1.15f, 0f);
        soldier.Transform.Position = tank.Transform.Position + tank.Transform.Right * 12f + new Vector3(0f, 0.5f, 0f);
        soldier.myRigid!.Velocity = Vector3.Zero;
        _peers.StepUntil(() => soldier.grounded, 300, "the soldier on the ground beside the vehicle");
        var weapon = soldier.playerWeapon!;
        int ammo = weapon.ammo;
        for (int i = 0; i < 300 && !tank.controlable; i++)
        {
            GamePeers.AimAt(soldier, hull);
            _peers.PullTrigger(host);
        }
        Assert.True(weapon.ammo < ammo, "the weapon fired");
        Assert.True(tank.controlable, "the bullets never took the vehicle over");

        // Full stick ahead for three seconds: the vehicle drives off along its tracks.
        _peers.Step(30);
        var start = tank.Transform.Position;
        var forward = tank.Transform.Forward;
        host.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        _peers.Step(180);
        host.Input.SetVirtualAxis(PlayerControl.VerticalAxis, 0f);
        float driven = Vector3.Dot(tank.Transform.Position - start, forward);
        Assert.True(driven > 5f, $"drove {driven:0.0} m");
        Assert.Empty(host.Errors);
    }
}
