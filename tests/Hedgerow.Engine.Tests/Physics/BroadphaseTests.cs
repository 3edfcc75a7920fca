/*
 * Checks that physics follows objects whose transforms are written directly, and that the quick
 * separation test agrees with the exact one. The scene tests build objects through PhysicsFixture,
 * step so they settle, write a Transform, then query or step again and compare with the pose just
 * written. The last test compares Separation.Apart with Touch, which runs the narrow phase on the
 * poses held by the rigid bodies. There SyncTransforms has to come between moving an object and
 * testing its shapes.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>Bodies moved by game code between steps, and the cheap test that skips pairs plainly apart.</summary>
public class BroadphaseTests
{
    /// <summary>
    /// The rows pair a 5 cm nudge and a 30 m jump with and without a turn, so both a small and a
    /// large change of place are covered. The ground is 80 m wide and reaches x = 40, so the far
    /// spot is still on it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.05f, 40f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, 170f)]
    public void Body_moved_by_its_transform_is_found_and_lands_where_it_now_stands(float distance, float turnDegrees)
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 80f);
        // A table to land on at the new spot only.
        var target = new Vector3(distance, 0f, 0f);
        // Centred at 0.5 m and 1 m tall, so its top is at y = 1. The capsule is 1 m tall and
        // pivots at its centre, which gives the resting height of 1.5 m expected below.
        f.Box("table", target + new Vector3(0, 0.5f, 0), new Vector3(1.5f, 1f, 1.5f));
        var go = f.Capsule("crate", new Vector3(0, 3f, 0), 0.3f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        // An upright capsule is needed for the height check; tipped over, its centre would rest
        // lower.
        rb.FreezeRotation = true;
        f.Steps(2);

        // No step runs between these writes and the queries below, so the queries themselves must
        // see the new pose.
        go.Transform.Position = target + new Vector3(0, 2f, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        var found = new List<Collider>();
        Assert.Equal(1, f.World.OverlapSphere(target + new Vector3(0, 2f, 0), 0.2f, found, -1));
        Assert.Equal("crate", found[0].GameObject.Name);
        // The ray runs level at y = 2, a metre above the table's top, so the capsule is the only
        // thing in its way.
        Assert.True(f.World.Raycast(target + new Vector3(0, 2f, -3f), Vector3.UnitZ, out var hit, 10f, -1));
        Assert.Equal("crate", hit.GameObject.Name);
        if (distance > 1f) Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 3f, 0), 0.2f, found, -1));

        f.Steps(100);
        // Resting on the table's top (1 m), not on the ground below it.
        Assert.Equal(1f + 0.5f, go.Transform.Position.Y, 1);
        Assert.InRange(go.Transform.Position.X, target.X - 0.05f, target.X + 0.05f);
    }

    /// <summary>
    /// The arm is a child collider of the bot's body. Its centre is 0.3 m ahead and it is 0.5 m
    /// long, so its tip is at 0.55 m, beyond the body's 0.4 m radius. The wall's near face is at z
    /// = 0.8.
    /// </summary>
    [Fact]
    public void Character_turned_by_its_transform_every_step_keeps_standing_and_touching_a_wall()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("wall", new Vector3(0, 1f, 0.9f), new Vector3(4f, 2f, 0.2f));
        var go = f.Capsule("bot", new Vector3(0, 0.02f, 0), 0.4f, 1.8f);
        // Half the capsule's height, which puts the object's origin at the feet; a standing bot
        // therefore has Y near 0.
        go.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        var arm = f.App.CreateObject("arm", go.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 1.3f, 0.3f);
        var armCollider = arm.AddComponent<CapsuleCollider>();
        armCollider.Radius = 0.06f;
        armCollider.Height = 0.5f;
        armCollider.Direction = 2;
        var recorder = arm.AddComponent<ContactRecorder>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        f.Steps(20);
        for (int i = 0; i < 150; i++)
        {
            // The yaw swings between -0.3 and 0.3 radians. It is written to the transform although
            // the body's rotation is frozen, so each step has to accept a new pose without losing
            // the ground or wall contact.
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * MathF.Sin(i * 0.1f));
            // Y is passed through so that gravity and the ground still decide it. At 0.5 m/s, 150
            // steps of 0.02 s would carry a free bot 1.5 m, well into the wall.
            rb.Velocity = new Vector3(0, rb.Velocity.Y, 0.5f);
            f.Steps(1);
        }
        Assert.InRange(go.Transform.Position.Y, -0.02f, 0.05f);
        // The arm reaches the wall before the body does and holds the bot off it.
        Assert.True(go.Transform.Position.Z < 0.9f - 0.1f - 0.4f, $"walked into the wall: z = {go.Transform.Position.Z}");
        Assert.Contains(recorder.Contacts, c => c.Other.Name == "wall");
    }

    /// <summary>
    /// The scales of the root and the hips multiply on the way down to the hand, so its 0.1 m
    /// sphere has a radius of 0.1, 0.15 and 0.05 m in the three rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 0.5f)]
    public void Collider_on_a_moved_bone_is_hit_where_its_object_now_is(float rootScale, float boneScale)
    {
        using var f = new PhysicsFixture();
        var body = f.App.CreateObject("body");
        body.Transform.Position = new Vector3(2f, 1f, -1f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        body.Transform.LocalScale = new Vector3(rootScale);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var rb = body.AddComponent<Rigidbody>();
        // Without gravity the body stays put, and the hand's movement comes from the bones alone.
        rb.UseGravity = false;
        var hips = f.App.CreateObject("hips", body.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        hips.Transform.LocalScale = new Vector3(boneScale);
        var arm = f.App.CreateObject("arm", hips.Transform);
        var hand = f.App.CreateObject("hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        hand.AddComponent<SphereCollider>().Radius = 0.1f;
        f.Steps(1);
        for (int i = 1; i <= 3; i++)
        {
            // Animated bones: the arm swings and the hips turn, the body stays.
            arm.Transform.LocalPosition = new Vector3(0.1f * i, 0.2f, 0f);
            arm.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0.3f, 0f);
            hips.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.2f * i, 0f, 0.1f);
            f.Steps(1);
            var at = hand.Transform.Position;
            Assert.True(f.World.Raycast(at + new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit, 5f, -1), $"missed the hand at {at}");
            Assert.Equal("hand", hit.GameObject.Name);
            // The ray drops through the sphere's centre, so it must strike the top, one scaled
            // radius above the hand.
            Assert.Equal(at.Y + 0.1f * rootScale * boneScale, hit.Point.Y, 2);
        }
    }

    /// <summary>
    /// The check runs one way: a pair that Apart reports must not touch. A pair that is neither
    /// reported apart nor touching is allowed and goes uncounted, since the quick test may be
    /// cautious but must not skip a real contact.
    /// </summary>
    [Fact]
    public void Shapes_proven_apart_never_touch_in_the_exact_test()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Grid(8f, 2f, (x, z) => 0.3f * x - 0.2f * z);
        var terrain = f.App.CreateObject("terrain");
        terrain.Layer = Layers.Terrain;
        terrain.AddComponent<MeshCollider>().SharedMesh = ground;
        var box = f.Box("box", new Vector3(0, 1f, 0), new Vector3(1f, 0.6f, 2f));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);
        var capsule = f.Capsule("capsule", new Vector3(0, 3f, 0), 0.2f, 0.9f);
        // The sphere hangs off the capsule and has no Rigidbody of its own, so one body carries
        // two shapes, one of them off centre.
        var sphere = f.App.CreateObject("sphere", capsule.Transform);
        sphere.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        sphere.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = capsule.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        f.Steps(1);

        var statics = terrain.GetComponent<MeshCollider>()!.Shapes.Concat(box.GetComponent<BoxCollider>()!.Shapes).ToList();
        var moving = capsule.GetComponent<CapsuleCollider>()!.Shapes.Concat(sphere.GetComponent<SphereCollider>()!.Shapes).ToList();
        // A fixed seed repeats the same poses on each run, so a failing pose can be reproduced.
        var random = new Random(7);
        int apart = 0, touching = 0;
        for (int i = 0; i < 4000; i++)
        {
            capsule.Transform.Position = new Vector3(Next(-3f, 3f), Next(-1.5f, 2.5f), Next(-3f, 3f));
            capsule.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(-3f, 3f), Next(-3f, 3f), Next(-3f, 3f));
            // Carries the new pose to the rigid body without simulating. Touch reads its poses
            // from there and would otherwise judge the previous position.
            f.World.SyncTransforms();
            foreach (var a in moving)
            foreach (var b in statics)
            {
                // Computed for each pair, even those the quick test would skip, because it is the
                // answer the quick test is judged by.
                bool exact = Touch(a, b);
                if (Separation.Apart(a, b))
                {
                    Assert.False(exact, $"pair {i} was skipped but touches");
                    apart++;
                }
                else if (exact) touching++;
            }
        }
        // The test must see both kinds of pairs to mean anything.
        Assert.True(apart > 1000 && touching > 100, $"apart {apart}, touching {touching}");

        // Scales a value from 0 up to, but not including, 1 onto the range: 0.25 with (-3, 3)
        // gives -1.5.
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>
    /// Both shapes must already be attached to a body, since the poses come from there. The
    /// penetration details are discarded; only the hit or miss counts.
    /// </summary>
    private static bool Touch(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out _, out _, out _, out _);
    }
}
