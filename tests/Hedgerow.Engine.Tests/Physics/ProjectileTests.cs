/*
 * Fires small, fast bodies at targets to check that they strike what lies on their path even when
 * one step carries them far past it. Bullet builds the projectile with a ContactRecorder, a test
 * steps its own PhysicsFixture, and the recorded contacts are compared with the bullet's position
 * and velocity. Distances follow from the fixture's step of 0.02 s: 300 m/s is 6 m per step.
 * Positions and step counts are chosen from that, so changing one usually means changing the
 * others.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public class ProjectileTests
{
    /// <summary>
    /// The recorder is attached before the caller's first step, so the first strike is not missed.
    /// </summary>
    private static (GameObject Go, Rigidbody Body, ContactRecorder Contacts) Bullet(PhysicsFixture f, Vector3 from, Vector3 velocity,
        CollisionDetectionMode mode = CollisionDetectionMode.Continuous, float radius = 0.02f)
    {
        var go = f.App.CreateObject("Bullet:Player1");
        go.Layer = Layers.Bullet;
        go.Transform.Position = from;
        var col = go.AddComponent<CapsuleCollider>();
        col.Radius = radius;
        col.Height = 0.1f;
        col.Direction = 2;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsProjectile = true;
        rb.Mass = 0.01f;
        rb.CollisionDetectionMode = mode;
        rb.Velocity = velocity;
        return (go, rb, go.AddComponent<ContactRecorder>());
    }

    // Shots at 300 m/s from 25 m away in many directions; the step moves a bullet 6 m, 12 times the target's width.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(15f, 0f)]
    [InlineData(-30f, 5f)]
    [InlineData(45f, -10f)]
    [InlineData(60f, 20f)]
    [InlineData(-75f, -5f)]
    [InlineData(89f, 0f)]
    [InlineData(135f, 10f)]
    [InlineData(180f, -15f)]
    [InlineData(-120f, 30f)]
    public void Bullet_at_300_m_per_s_hits_a_half_metre_capsule_and_a_thin_wall_from_every_angle(float yaw, float pitch)
    {
        // Both modes must give the same hit: a projectile must not tunnel even when its mode is
        // Discrete.
        foreach (var discrete in new[] { false, true })
        {
            using var f = new PhysicsFixture();
            var target = f.Capsule("NPC1", new Vector3(0, 1, 0), 0.25f, 1.8f, Layers.NPC);
            var targetContacts = target.AddComponent<ContactRecorder>();
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0f));
            // The line of flight passes through (0, 1.2, 0), inside the capsule, which spans y =
            // 0.1 to 1.9. The bullet needs just over four steps to get there, so ten are enough.
            var start = new Vector3(0, 1.2f, 0) - dir * 25f;
            var (_, _, contacts) = Bullet(f, start, dir * 300f, discrete ? CollisionDetectionMode.Discrete : CollisionDetectionMode.Continuous);
            f.Steps(10);
            Assert.Single(contacts.Contacts);
            Assert.Equal("NPC1", contacts.Contacts[0].Other.Name);
            // The contact is on the surface, 0.25 m or slightly more from the aimed point on the
            // axis, and gravity drops the bullet by about 6 cm on the way.
            Assert.True(Vector3.Distance(contacts.Contacts[0].Point, new Vector3(0, 1.2f, 0)) < 0.35f);
            Assert.Single(targetContacts.Contacts);
        }

        {
            using var f = new PhysicsFixture();
            var wall = f.Box("wall", new Vector3(0, 2, 0), new Vector3(10, 6, 0.2f));
            wall.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
            var normal = wall.Transform.Forward;
            // Come in against the wall at the pitch angle, offset along the wall so edges of the approach vary.
            var dir = Vector3.Normalize(-normal + wall.Transform.Right * MathF.Tan(pitch * MathF.PI / 180f));
            // Going back along the path puts the start on the side the wall's normal points to. At
            // a pitch of 30° it is 25 · cos 30° ≈ 21.7 m from the wall.
            var start = new Vector3(0, 2, 0) - dir * 25f;
            var (bullet, _, contacts) = Bullet(f, start, dir * 300f);
            f.Steps(10);
            Assert.Single(contacts.Contacts);
            Assert.Equal("wall", contacts.Contacts[0].Other.Name);
            // It stays on the near side of the wall.
            Assert.True(Vector3.Dot(bullet.Transform.Position - wall.Transform.Position, normal) > 0f);
        }
    }

    [Fact]
    public void A_projectile_scaled_up_in_flight_sweeps_wider_and_strikes_what_it_would_have_passed()
    {
        // A post 0.5 m to the side of the flight: the 0.2 m bullet misses it unless it has grown to over 2.5 times.
        foreach (float growth in new[] { 1f, 4f })
        {
            using var f = new PhysicsFixture();
            // The radii add up to 0.25 m at growth 1, short of the 0.5 m offset, and to 0.85 m at
            // growth 4, which reaches the post.
            var post = f.Capsule("post", new Vector3(0.5f, 1f, 20f), 0.05f, 2f, Layers.Default);
            var (go, rb, contacts) = Bullet(f, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 100f), radius: 0.2f);
            // Two steps bring the bullet to z = 4, so it grows in flight and well before the post
            // at z = 20. The 20 steps that follow carry it past.
            f.Steps(2);
            float before = PhysicsWorld.ProjectileSweepRadius(rb);
            go.Transform.LocalScale = new Vector3(growth, growth, 1f);
            f.Steps(20);
            Assert.Equal(0.2f * growth, PhysicsWorld.ProjectileSweepRadius(rb), 3);
            Assert.Equal(0.2f, before, 3);
            Assert.Equal(growth > 1f, contacts.Contacts.Any(c => c.Other.Name == "post"));
        }
    }

    [Fact]
    public void Bullet_hits_terrain_and_follows_gravity_and_drag()
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 200f, cell: 4f);
        var (go, rb, contacts) = Bullet(f, new Vector3(0, 1.5f, -90f), new Vector3(0, -3f, 300f));
        rb.Drag = 0.1f;
        f.Steps(1);
        // One step: gravity then drag, then 0.02 s of flight.
        var expected = new Vector3(0, -3f - 9.81f * 0.02f, 300f) * (1f - 0.1f * 0.02f);
        Assert.Equal(expected.Z, rb.Velocity.Z, 3);
        Assert.Equal(expected.Y, rb.Velocity.Y, 3);
        // It lands after about 18 steps and then skims along the ground, never through it.
        for (int i = 0; i < 24; i++)
        {
            f.Steps(1);
            Assert.True(go.Transform.Position.Y >= -0.001f, $"below the ground at {go.Transform.Position}");
        }
        Assert.Single(contacts.Contacts);
        Assert.Equal("Ground", contacts.Contacts[0].Other.Name);
        Assert.Equal(Vector3.UnitY, contacts.Contacts[0].Normal);
    }

    [Fact]
    public void Bullets_pass_through_each_other_and_push_what_they_hit()
    {
        using var f = new PhysicsFixture();
        var crate = f.Box("crate", new Vector3(0, 1, 10), Vector3.One, mass: 2f);
        // There is no ground in this scene, so the crate would fall out of the path with gravity
        // on.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        // The two start 0.5 m apart with radii of 0.3 m, so they overlap, and in the first step
        // the faster one goes from 0 to 6 m, past the other at 2.5 m. Neither has reached the
        // crate, whose near face is at z = 9.5.
        var a = Bullet(f, new Vector3(0, 1, 0), new Vector3(0, 0, 300f), radius: 0.3f);
        var b = Bullet(f, new Vector3(0, 1, 0.5f), new Vector3(0, 0, 100f), radius: 0.3f);
        f.Steps(1);
        Assert.Empty(a.Contacts.Contacts);
        Assert.Empty(b.Contacts.Contacts);
        f.Steps(2);
        Assert.Single(a.Contacts.Contacts);
        Assert.Equal("crate", a.Contacts.Contacts[0].Other.Name);
        // The bullet's momentum (0.01 kg at 300 m/s, stopped dead) moved the crate.
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
    }

    [Fact]
    public void Bouncy_projectile_reflects_off_a_wall()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 1, 5), new Vector3(10, 4, 0.2f));
        // Wall and bullet both get a bounciness of 1, so the rebound keeps the full speed and 50
        // m/s becomes -50.
        wall.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("rubber", 0.5f, 1f);
        var (go, rb, contacts) = Bullet(f, new Vector3(0, 1, 0), new Vector3(0, 0, 50f));
        go.GetComponent<CapsuleCollider>()!.Material = new PhysicMaterial("steel", 0.5f, 1f);
        rb.UseGravity = false;
        // At 1 m per step the bullet meets the near face, at z = 4.9, in the fifth step, which
        // leaves the rest of the ten for flying back.
        f.Steps(10);
        Assert.Single(contacts.Contacts);
        Assert.Equal(-50f, rb.Velocity.Z, 2);
        Assert.True(go.Transform.Position.Z < 4.9f);
    }
}
