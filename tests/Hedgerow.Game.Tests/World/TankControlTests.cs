/*
 * Drives a six-wheeled tank through real physics steps to check how control, input, torque and
 * motion hang together. Scene assembles the vehicle and lets WorldDecor install the tank control;
 * the tests then set virtual axes and step the world at 0.02 s. Input counts only once
 * StruckByBullet has handed over control, and a second hit takes it away again, so the order of
 * hits, axes and steps matters. The steps run before the first hit let the hull settle on its
 * suspension.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class TankControlTests
{
    /// <summary>A hull on six wheel colliders over flat ground, put together the way the map's vehicle is.</summary>
    private static (Application App, TankControl Tank, Input Input) Scene()
    {
        var app = new Application();
        var input = InputSystem.Install(app).Input;
        var ground = app.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(400f, 20);

        var go = app.CreateObject("Tank");
        go.Tag = "Vehicle";
        go.Transform.Position = new Vector3(0, 0.3f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 9000f;
        var hull = go.AddComponent<BoxCollider>();
        // The box spans heights 0.65 to 1.65 above the root, which leaves the space below it to
        // the wheels.
        hull.Center = new Vector3(0, 1.15f, 0);
        hull.Size = new Vector3(2.2f, 1f, 4.7f);
        // The installer takes the position of this child as the rigid body's centre of mass, well
        // below the hull's centre at 1.15.
        app.CreateObject("CenterOfMass", go.Transform).Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var mat = new Material(ShaderKind.Lit, "track");
        // Both tracks start out with the same material, which lets a test see that the installer
        // gives each its own copy. A shared one would make both tracks scroll together.
        foreach (string side in new[] { "TrackLeft", "TrackRight" })
        {
            var t = app.CreateObject(side, go.Transform);
            t.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(0.5f, 0.5f, 4.5f));
            t.AddComponent<MeshRenderer>().SharedMaterial = mat;
        }
        var wheels = app.CreateObject("Wheels", go.Transform);
        for (int i = 0; i < 6; i++)
        {
            // Wheels 0 to 2 go on the left and 3 to 5 on the right, each side from rear to front:
            // i = 4 gives x = 0.9 and z = 0.
            float x = i < 3 ? -0.9f : 0.9f, z = -1.6f + (i % 3) * 1.6f;
            var wc = app.CreateObject((x < 0 ? "WheelL" : "WheelR") + (i % 3), wheels.Transform);
            // Height 0.65 less 0.25 of suspension travel and the radius of 0.4 puts the bottom of
            // a fully extended wheel level with the root. The bone at 0.4 marks the centre of that
            // wheel.
            wc.Transform.LocalPosition = new Vector3(x, 0.65f, z);
            var collider = wc.AddComponent<WheelCollider>();
            collider.Radius = 0.4f;
            collider.SuspensionDistance = 0.25f;
            collider.Spring = 120000f;
            collider.Damper = 9000f;
            collider.WheelMass = 60f;
            var bone = app.CreateObject(wc.Name + "_Bone", wheels.Transform);
            bone.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            app.CreateObject(wc.Name + "_Mesh", bone.Transform);
        }
        // Comes last, because the installer looks up the wheels, tracks and centre of mass among
        // the children built above.
        var tank = WorldDecor.InstallTank(go);
        return (app, tank, input);
    }

    private static void Steps(Application app, int n)
    {
        for (int i = 0; i < n; i++) app.Step(0.02f);
    }

    [Fact]
    public void TheInstallerFindsTheHullWheelsAndTracks()
    {
        var (app, tank, _) = Scene();
        using var _a = app;
        Steps(app, 1);
        Assert.Equal(6, tank.wheels.Count);
        Assert.Equal(3, tank.wheels.Count(w => w.IsLeft));
        Assert.All(tank.wheels, w => Assert.True(w.isMotor && w.wheelBone != null && w.wheelMesh != null));
        Assert.Equal(1f, tank.speedLimit);
        // Each track got its own material copy.
        Assert.NotNull(tank.trackMatL);
        Assert.NotSame(tank.trackMatL, tank.trackMatR);
        Assert.Equal(new Vector3(0, 0.6f, 0), tank._rigidbody!.CenterOfMass);
    }

    [Fact]
    public void AParkedVehicleSkipsTheDriveStepAndItsTracksStayStill()
    {
        var (app, tank, input) = Scene();
        using var _a = app;
        // Full throttle is held throughout, so standing still shows that the axis has no effect
        // without control.
        input.SetVirtualAxis("Vertical", 1f);
        Steps(app, 150);
        // Not taken over: the input is not read, the vehicle settles and never drives.
        Assert.Equal(0f, tank.motorTorque);
        // Three seconds have passed by now. From here a parked vehicle must skip the drive step,
        // so neither the step count nor the track offset may change in the next two seconds.
        int settled = tank.DriveSteps;
        var offset = tank.trackMatL!.MainTextureOffset;
        Steps(app, 100);
        Assert.Equal(settled, tank.DriveSteps);
        Assert.Equal(offset, tank.trackMatL.MainTextureOffset);
        Assert.True(tank._rigidbody!.Velocity.Length() <= TankDriveRules.RestSpeed);
    }

    [Fact]
    public void ABulletHitHandsOverControlAndFullThrottleDrivesBothTracks()
    {
        var (app, tank, input) = Scene();
        using var _a = app;
        Steps(app, 100);
        tank.StruckByBullet();
        input.SetVirtualAxis("Vertical", 1f);
        Steps(app, 150);
        Assert.True(tank.controlable);
        // Throttle 1 without steer gives both tracks an input of 1, which leaves maxTorque times
        // the drive factor on each wheel.
        Assert.All(tank.wheels, w => Assert.Equal(tank.maxTorque * tank.speedLimit, w.wheelCollider!.MotorTorque, 1f));
        Assert.True(tank.Transform.Position.Z > 1f, $"drove to {tank.Transform.Position}");
        Assert.True(tank.currentSpeed > 1f);
        Assert.True(tank.trackLRot > 0f && tank.trackRRot > 0f);
        Assert.NotEqual(Vector2.Zero, tank.trackMatL!.MainTextureOffset);
        // The road wheels sit where the suspension holds them.
        var w0 = tank.wheels[0];
        w0.wheelCollider!.GetWorldPose(out var pose, out _);
        // The visible wheel has to follow the pose that the collider reports, to within a
        // centimetre.
        Assert.True(Vector3.Distance(pose, w0.wheelMesh!.Position) < 0.01f);
    }

    [Fact]
    public void FullSteerTurnsOnTheSpotWithOpposedTracks()
    {
        var (app, tank, input) = Scene();
        using var _a = app;
        Steps(app, 100);
        tank.StruckByBullet();
        input.SetVirtualAxis("Horizontal", 1f);
        float yaw0 = tank.Transform.EulerAngles.Y;
        var start = tank.Transform.Position;
        Steps(app, 100);
        var left = tank.wheels.First(w => w.IsLeft).wheelCollider!;
        var right = tank.wheels.First(w => !w.IsLeft).wheelCollider!;
        // Steer 1 without throttle gives the left track an input of 1 and the right one -1, so the
        // torques are equal and opposite.
        Assert.True(left.MotorTorque > 0f && right.MotorTorque < 0f, $"{left.MotorTorque} / {right.MotorTorque}");
        Assert.Equal(left.MotorTorque, -right.MotorTorque, 1f);
        // Adding 360 before the remainder keeps a turn across the zero mark positive: from 350° to
        // 20° comes out as 30°. The direct turn alone makes 30° in these two seconds, so the lower
        // bound of 25° leaves some margin.
        float turned = (tank.Transform.EulerAngles.Y - yaw0 + 360f) % 360f;
        // At least the direct 15°/s over two seconds, to the right.
        Assert.InRange(turned, 25f, 180f);
        // Height is set to zero in both points, so only sideways drift counts and movement on the
        // suspension does not.
        Assert.True(Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(tank.Transform.Position.X, 0, tank.Transform.Position.Z)) < 1.5f);
    }

    [Fact]
    public void LettingGoStopsTheInputAndASecondHitGivesItBack()
    {
        var (app, tank, input) = Scene();
        using var _a = app;
        Steps(app, 50);
        tank.StruckByBullet();
        input.SetVirtualAxis("Vertical", 1f);
        Steps(app, 50);
        // The field motorTorque carries the throttle input, not the torque on a wheel, so a full
        // axis reads as 1.
        Assert.Equal(1f, tank.motorTorque);
        // The axis is still held at 1 during this hit, so the zero below comes from losing control
        // and not from a released key.
        tank.StruckByBullet();
        Steps(app, 1);
        Assert.False(tank.controlable);
        Assert.Equal(0f, tank.motorTorque);
        Steps(app, 5);
        // Still rolling, so the drive step runs, but nothing drives the wheels any more.
        Assert.All(tank.wheels, w => Assert.Equal(0f, w.wheelCollider!.MotorTorque));
        // A third hit hands control over again, and the held axis is read within one step.
        tank.StruckByBullet();
        Steps(app, 1);
        Assert.Equal(1f, tank.motorTorque);
    }
}
