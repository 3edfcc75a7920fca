/*
 * Checks how rigid bodies respond to forces, explosions, kinematic switching, teleports and
 * resting contact. A test builds its scene in a PhysicsFixture, steps it, acts on a body, and then
 * reads velocity or position, either at once or after further steps. That difference matters:
 * impulses and velocity changes show immediately, while continuous forces show only after a step.
 * Several expected values assume a step of 0.02 s, so they would shift if the fixture's step
 * changed.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Explosion_push_falls_off_with_distance_and_stops_at_the_radius()
    {
        using var f = new PhysicsFixture();
        var bodies = new[] { 1f, 3f, 6f, 9f, 12f }.Select(d =>
        {
            // The box is 1 m wide and centred half a metre past d, which puts its near face
            // exactly d from the blast. Gravity is switched off so that the velocity holds nothing
            // but the push.
            var go = f.Box($"at{d}", new Vector3(d + 0.5f, 5, 0), Vector3.One, mass: 1f);
            go.GetComponent<Rigidbody>()!.UseGravity = false;
            return go.GetComponent<Rigidbody>()!;
        }).ToArray();
        f.Steps(1);
        // The push falls off linearly, 50 * (1 - d / 10), and the mass is 1, so d = 3 gives a
        // speed of 35. At d = 12, beyond the radius, the speed must be exactly zero.
        foreach (var rb in bodies) rb.AddExplosionForce(50f, new Vector3(0, 5, 0), 10f, 0f, ForceMode.Impulse);
        var speeds = bodies.Select(b => b.Velocity.Length()).ToArray();
        // Distance is measured to the nearest point of the collider: 1, 3, 6, 9 and 12 m.
        Assert.Equal(45f, speeds[0], 2);
        Assert.Equal(35f, speeds[1], 2);
        Assert.Equal(20f, speeds[2], 2);
        Assert.Equal(5f, speeds[3], 2);
        Assert.Equal(0f, speeds[4]);
        Assert.True(bodies[0].Velocity.X > 0f);
    }

    [Fact]
    public void Upward_modifier_throws_a_body_up()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box("corpse", new Vector3(3, 0.5f, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        f.Steps(30);
        // The blast is level with the settled body's centre, so its own push is sideways and the
        // upward speed has to come from the modifier of 3.
        rb.AddExplosionForce(20f, new Vector3(0, 0.5f, 0), 15f, 3f, ForceMode.Impulse);
        Assert.True(rb.Velocity.Y > 0.5f * rb.Velocity.X, $"{rb.Velocity}");
    }

    [Fact]
    public void Body_made_kinematic_stops_simulating_and_can_be_moved()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var go = f.Box("soldier", new Vector3(0, 10, 0), Vector3.One, mass: 80f);
        var rb = go.GetComponent<Rigidbody>()!;
        f.Steps(10);
        // Ten steps of 0.02 s of free fall give roughly -2 m/s, which proves that the body was
        // moving before it is frozen.
        Assert.True(rb.Velocity.Y < -1f);
        rb.IsKinematic = true;
        var held = go.Transform.Position;
        f.Steps(50);
        Assert.Equal(held, go.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Held far away by game code, as an undeployed soldier is.
        go.Transform.Position = new Vector3(0, 999, 0);
        f.Steps(5);
        Assert.Equal(new Vector3(0, 999, 0), go.Transform.Position);
        // Once dynamic again, the body must fall from where the transform was put, not from where
        // it was when it became kinematic.
        rb.IsKinematic = false;
        f.Steps(5);
        Assert.True(go.Transform.Position.Y < 999f);
    }

    [Fact]
    public void Kinematic_MovePosition_pushes_a_dynamic_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One, mass: 1f);
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        var crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        f.Steps(10);
        for (int i = 0; i < 50; i++)
        {
            // Each target is built from the current position, so a step must follow every call for
            // the moves to add up: 50 * 0.05 = 2.5 m, from -2 to 0.5. The pusher's front ends at x
            // 1, so a crate pushed ahead of it is centred near 1.5.
            prb.MovePosition(prb.Position + new Vector3(0.05f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 1.3f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Force_modes_change_velocity_as_documented()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("b", new Vector3(0, 5, 0), Vector3.One, mass: 4f).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        f.Steps(1);
        // An impulse is divided by the mass, 8 / 4 = 2, whereas the velocity change after it adds
        // its 1 regardless of mass. Both are readable without a step.
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.X, 4);
        // These two act over the next step: the plain force is divided by mass, the acceleration
        // is not.
        rb.AddForce(new Vector3(0, 400, 0));
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Acceleration);
        f.Steps(1);
        Assert.Equal(400f / 4f * 0.02f, rb.Velocity.Y, 3);
        Assert.Equal(50f * 0.02f, rb.Velocity.Z, 3);
        // The body has not turned, so its local Z is the world's Z, and 4 / 4 = 1 is added to the
        // 1 already there.
        rb.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.Z, 3);
        // The request for 100 is cut to 7, the limit in force when MaxAngularVelocity has not been
        // set.
        rb.AngularVelocity = new Vector3(0, 100, 0);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Torque_impulse_spins_about_the_centre_of_mass_and_moving_the_transform_teleports()
    {
        using var f = new PhysicsFixture();
        var go = f.Box("g", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 1f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 15f;
        f.Steps(1);
        // Inertia of a 0.2 m cube of 1 kg: m * s² / 6.
        rb.AddTorque(new Vector3(0, 0.01f, 0), ForceMode.Impulse);
        // The inertia is 0.04 / 6, so the spin comes to 1.5 rad/s, far enough below the limit of
        // 15 not to be clipped.
        Assert.Equal(0.01f / (0.04f / 6f), rb.AngularVelocity.Y, 2);
        rb.Velocity = new Vector3(1, 0, 0);
        go.Transform.Position = new Vector3(50, 5, 0);
        f.Steps(1);
        // The teleport keeps the velocity, so the step adds 1 * 0.02 m to the new position.
        Assert.Equal(50.02f, go.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_or_the_value_set()
    {
        using var f = new PhysicsFixture();
        var hull = f.App.CreateObject("tank");
        hull.Transform.Position = new Vector3(0, 5, 0);
        var rb = hull.AddComponent<Rigidbody>();
        var part = f.App.CreateObject("turret", hull.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        part.AddComponent<BoxCollider>();
        f.Steps(1);
        // The hull has no collider of its own, so the centre lies at that of the turret's box, 1 m
        // up in the hull's space.
        Assert.Equal(1f, rb.CenterOfMass.Y, 3);
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        Assert.Equal(hull.Transform.Position.Y - 0.5f, rb.WorldCenterOfMass.Y, 3);
    }

    // Bodies that cannot turn get one contact point per touching pair; those that can, the library's full manifold.
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.3f)]
    public void Box_settles_flat_on_the_ground_and_on_a_table_edge_whether_or_not_it_can_turn(bool frozen, float overhang)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("table", new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 2f));
        // Overhanging the table's edge by less than half its width, so it must stay on top.
        var crate = f.Box("crate", new Vector3(1f - 0.5f + overhang, 1.6f, 0), new Vector3(1f, 0.4f, 1f), mass: 20f);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = frozen;
        f.Steps(150);
        // Table top at 1 plus half the crate's height of 0.4. With an overhang of 0.3 the crate's
        // centre is at x 0.8, still inside the table's edge at 1.
        Assert.Equal(1f + 0.2f, crate.Transform.Position.Y, 1);
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.999f, $"tipped: {crate.Transform.Rotation}");
        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        Assert.InRange(crate.Transform.Position.X, 0.5f + overhang - 0.02f, 0.5f + overhang + 0.02f);
    }

    [Fact]
    public void Two_applications_step_the_same_scene_identically()
    {
        Vector3 Run()
        {
            using var f = new PhysicsFixture();
            f.Ground(cell: 1f);
            // Each box starts 0.1 above the one below and shifted sideways, so the falling pile
            // has many contacts whose order of solving could alter the result.
            var boxes = Enumerable.Range(0, 6).Select(i => f.Box($"b{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One, mass: 1f)).ToList();
            f.Steps(120);
            return boxes.Aggregate(Vector3.Zero, (s, b) => s + b.Transform.Position);
        }
        // The comparison has no tolerance: any difference between the two runs that reaches the
        // summed positions fails the test.
        Assert.Equal(Run(), Run());
    }
}
