using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Vehicle;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.Content;

/// <summary>The map's tracked vehicle, as the match scene builds it and the world code wires it.</summary>
public class VehicleTests
{
    private static readonly GameContent Content = GameContent.Get();

    private static (Application App, TankControl Tank, Input Input) Scene()
    {
        var app = new Application(new ApplicationOptions { Name = "vehicle" });
        var input = InputSystem.Install(app).Input;
        var parts = MatchScene.BuildWorld(app, Content);
        return (app, WorldDecor.InstallTank(parts.Vehicle), input);
    }

    private static void Steps(Application app, int n)
    {
        for (int i = 0; i < n; i++) app.Step(0.02f);
    }

    private static int Grounded(TankControl tank) => tank.wheels.Count(w => w.wheelCollider!.IsGrounded);

    [Fact]
    public void The_parked_vehicle_stands_on_all_its_wheels_with_the_hull_clear_of_the_ground()
    {
        var (app, tank, _) = Scene();
        using var _a = app;
        var spot = Content.Map.Layout.VehicleSpot.Position;
        Steps(app, 150);
        Assert.Equal(2 * TankGenerator.WheelsPerSide, tank.wheels.Count);
        Assert.Equal(tank.wheels.Count, Grounded(tank));
        Assert.All(tank.wheels, w => Assert.InRange(MathF.Abs(w.wheelCollider!.Rpm), 0f, 30f));
        // Belts on the ground: the origin between the tracks is within a few centimetres of where the wheels
        // stand, so the hull box (its underside 0.65 m up) rides well clear.
        var p = tank.Transform.Position;
        float ground = tank.wheels.Average(w => w.wheelCollider!.GetGroundHit(out var hit) ? hit.Point.Y : float.NaN);
        Assert.InRange(p.Y - ground, -0.1f, 0.05f);
        Assert.True(tank.Transform.Up.Y > 0.98f, $"tilted {tank.Transform.Up}");
        // Its spot is level enough that it stands where it was put with no brake on.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spot.X, spot.Z)) < 0.3f, $"rolled from {spot} to {p}");
        Steps(app, 100);
        Assert.True(Vector2.Distance(new Vector2(tank.Transform.Position.X, tank.Transform.Position.Z), new Vector2(p.X, p.Z)) < 0.05f);
    }

    [Fact]
    public void Full_throttle_once_taken_over_drives_it_several_metres_in_three_seconds()
    {
        var (app, tank, input) = Scene();
        using var _a = app;
        Steps(app, 100);
        tank.StruckByBullet();
        input.SetVirtualAxis("Vertical", 1f);
        var start = tank.Transform.Position;
        var forward = tank.Transform.Forward;
        Steps(app, 150);
        var travel = tank.Transform.Position - start;
        Assert.True(Vector3.Dot(travel, forward) > 8f, $"drove {travel} along {forward}");
        Assert.Equal(tank.wheels.Count, Grounded(tank));
        // Rolling, not spinning: the wheels turn at the speed the hull moves.
        float rollingRpm = tank.currentSpeed / 3.6f / TankGenerator.WheelRadius * 60f / (2f * MathF.PI);
        Assert.InRange(tank.wheels[0].wheelCollider!.Rpm, rollingRpm * 0.8f, rollingRpm * 1.2f);
        Assert.InRange(tank.currentSpeed, 15f, tank.topSpeed + 5f);
    }
    [Fact]
    public void Nobody_at_the_controls_brakes_it_so_a_shove_rolls_it_on()
    {
        var (app, tank, _) = Scene();
        using var _a = app;
        Steps(app, 100);
        var start = tank.Transform.Position;
        // A shove along its tracks, as a blast or a crowd of soldiers walking into it gives.
        var body = tank.GetComponent<Rigidbody>()!;
        body.Velocity += tank.Transform.Forward * 2f;
        Steps(app, 150);
        float moved = Vector3.Distance(tank.Transform.Position, start);
        Assert.True(moved > 2f, $"rolled only {moved:0.00} m");
        Assert.Equal(0f, tank.brakeTorque);
    }
}
