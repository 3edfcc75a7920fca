/*
 * Drives a four-wheeled hull over flat ground and checks the suspension, rolling resistance, motor
 * and brake torque, and pivot turns. Each test opens its own fixture, lays the ground, builds the
 * hull through Vehicle and steps the simulation until the springs settle. Only then does it push
 * or drive the hull and step again, so the drop at the start does not count in what is measured.
 * Results are ranges, since the outcome comes from many small steps.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Returns the wheels in a fixed order the tests index by: front left, front right, rear left,
    /// rear right. So 0 and 2 are the left side (x = -1) and 1 and 3 the right; changing the order
    /// breaks the pivot test.
    /// </summary>
    private static (GameObject Hull, Rigidbody Body, WheelCollider[] Wheels) Vehicle(PhysicsFixture f)
    {
        var hull = f.App.CreateObject("tank");
        hull.Transform.Position = new Vector3(0, 1.2f, 0);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.6f, 4f);
        var rb = hull.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-1f, 1.5f), (1f, 1.5f), (-1f, -1.5f), (1f, -1.5f) })
        {
            var w = f.App.CreateObject("wheel", hull.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.4f;
            wc.SuspensionDistance = 0.4f;
            wc.Spring = 40000f;
            wc.Damper = 4000f;
            wheels.Add(wc);
        }
        return (hull, rb, wheels.ToArray());
    }

    [Fact]
    public void Wheels_carry_the_hull_clear_of_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 100f, cell: 2f);
        var (hull, rb, wheels) = Vehicle(f);
        f.Steps(150);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Hull bottom (0.3 below its centre) stays above the ground; the springs hold about 1000 kg × 9.81 / 4 each.
        Assert.InRange(hull.Transform.Position.Y, 0.5f, 1.2f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"settled, not bouncing: {rb.Velocity}");
        Assert.True(wheels[0].GetGroundHit(out var hit));
        // An even share is 1000 × 9.81 / 4 ≈ 2450 N, so the range allows roughly a quarter either
        // way.
        Assert.InRange(hit.Force, 1800f, 3100f);
        wheels[0].GetWorldPose(out var pos, out _);
        // A wheel standing on the ground has its centre one radius (0.4) above it.
        Assert.Equal(0.4f, pos.Y, 1);
        Assert.True(Vector3.Dot(hull.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(0f, 9.5f, 10.5f)]   // free wheels coast on at 2 m/s for the whole of the five seconds
    [InlineData(0.06f, 2.5f, 4.5f)] // 2 m/s slowed by 0.59 m/s²: at rest after about 3.4 m, as v² / 2a gives
    public void Rolling_resistance_brings_a_shoved_hull_to_rest_and_never_drives_it(float resistance, float least, float most)
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 200f, cell: 2f);
        var (hull, rb, wheels) = Vehicle(f);
        foreach (var w in wheels) w.RollingResistance = resistance;
        f.Steps(100);
        // Taken after the hull has settled, so that only the roll after the shove is measured.
        var start = hull.Transform.Position;
        rb.Velocity += new Vector3(0f, 0f, 2f);
        f.Steps(250);
        float rolled = hull.Transform.Position.Z - start.Z;
        Assert.InRange(rolled, least, most);
        if (resistance > 0f) Assert.True(rb.Velocity.Length() < 0.05f, $"still rolling at {rb.Velocity}");
    }

    [Fact]
    public void Motor_torque_drives_the_hull_forward_and_brakes_stop_it()
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 200f, cell: 2f);
        var (hull, rb, wheels) = Vehicle(f);
        f.Steps(100);
        foreach (var w in wheels) w.MotorTorque = 800f;
        f.Steps(150);
        Assert.True(hull.Transform.Position.Z > 5f, $"hull at {hull.Transform.Position}");
        // Equal torque on both sides must not steer, so sideways drift stays within half a metre.
        Assert.InRange(MathF.Abs(hull.Transform.Position.X), 0f, 0.5f);
        Assert.True(wheels[0].Rpm > 10f);
        Assert.True(rb.Velocity.Z > 1f);
        // The motors are cut along with braking, so the stop is the brakes' work alone and not a
        // balance against 800 of torque.
        foreach (var w in wheels)
        {
            w.MotorTorque = 0f;
            w.BrakeTorque = 3000f;
        }
        f.Steps(150);
        Assert.True(rb.Velocity.Length() < 0.1f, $"braked to a stop: {rb.Velocity}");
        Assert.InRange(hull.Transform.Position.Y, 0.5f, 1.2f);
    }

    [Fact]
    public void Opposite_torque_on_the_two_sides_turns_the_hull_on_the_spot()
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 100f, cell: 2f);
        var (hull, _, wheels) = Vehicle(f);
        f.Steps(100);
        var start = hull.Transform.Position;
        // Left wheels forward, right wheels back: a clockwise pivot seen from above.
        wheels[0].MotorTorque = wheels[2].MotorTorque = 1500f;
        wheels[1].MotorTorque = wheels[3].MotorTorque = -1500f;
        f.Steps(100);
        // A turn the other way reads as a negative yaw or as one above 180, and fails either way.
        Assert.True(hull.Transform.EulerAngles.Y is > 5f and < 180f, $"yaw {hull.Transform.EulerAngles.Y}");
        Assert.True(Vector3.Distance(start, hull.Transform.Position) < 1f);
    }
}
