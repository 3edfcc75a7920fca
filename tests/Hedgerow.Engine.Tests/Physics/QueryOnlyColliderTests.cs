/*
 * Checks that a collider marked QueryOnly is found by rays, sweeps, overlaps and projectiles, but
 * adds no contact, mass or support to its body. Most tests start from Character, which hangs such
 * an arm on a bone of a standing capsule, then move, scale, switch or destroy a volume and query
 * the places where it should and should not be. Some changes are queried at once and others after
 * a step, and that difference is part of what is tested.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>Hit volumes that queries and projectiles see but the simulation never touches.</summary>
public class QueryOnlyColliderTests
{
    /// <summary>A standing character with a bone at shoulder height holding a query-only arm that reaches forward.</summary>
    private static (GameObject Body, Rigidbody Rb, Transform Bone, CapsuleCollider Arm) Character(PhysicsFixture f, Vector3 at)
    {
        // The arm's centre ends up 1.5 m above the feet and 0.6 m ahead. Its 0.6 m length lies
        // along Z, from 0.3 to 0.9, so it starts at the body's surface and sticks out, where a
        // vertical ray meets it and not the body.
        var body = f.Capsule("body", at, 0.3f, 1.8f);
        body.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        var bone = f.App.CreateObject("shoulder", body.Transform);
        bone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var armGo = f.App.CreateObject("arm", bone.Transform);
        armGo.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var arm = armGo.AddComponent<CapsuleCollider>();
        arm.Radius = 0.08f;
        arm.Height = 0.6f;
        arm.Direction = 2;
        arm.QueryOnly = true;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        return (body, rb, bone.Transform, arm);
    }

    /// <summary>
    /// Body transforms changed by code must show in queries at once, while the turned bone gets one
    /// step first. The "fell" row has its own step count and does not use the flag.
    /// </summary>
    [Theory]
    [InlineData("fell", true)]
    [InlineData("moved by its transform", false)]
    [InlineData("turned by its transform", false)]
    [InlineData("bone turned", true)]
    public void Every_query_finds_the_volume_where_its_body_and_bone_now_hold_it(string move, bool step)
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 60f);
        var (body, _, bone, arm) = Character(f, new Vector3(0, move == "fell" ? 3f : 0.02f, 0));
        // The falling body gets just two steps, so that the old position is taken in mid-air; the
        // others get time to settle.
        f.Steps(move == "fell" ? 2 : 20);
        var before = arm.Transform.Position;
        switch (move)
        {
            case "moved by its transform": body.Transform.Position = new Vector3(8f, 0.02f, 3f); break;
            // A quarter turn swings the arm from 0.6 m ahead to 0.6 m aside, a move of 0.6 * √2 =
            // 0.85 m, enough for the 0.5 m guard below.
            case "turned by its transform": body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case "bone turned": bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); break;
        }
        if (move == "fell") f.Steps(80);
        else if (step) f.Steps(1);
        var at = arm.Transform.Position;
        // Without this guard, an arm that stayed put would make the checks on the old place
        // meaningless.
        Assert.True(Vector3.Distance(at, before) > 0.5f, $"the arm did not move: {before} -> {at}");

        // From above, so the ray and the sweep meet the arm before anything else.
        Assert.True(f.World.Raycast(at + new Vector3(0, 2f, 0), -Vector3.UnitY, out var ray, 5f, -1));
        Assert.Equal("arm", ray.GameObject.Name);
        Assert.True(f.World.SphereCast(at + new Vector3(0, 2f, 0), 0.03f, -Vector3.UnitY, out var sweep, 5f, -1));
        Assert.Equal("arm", sweep.GameObject.Name);
        var found = new List<Collider>();
        f.World.OverlapSphere(at, 0.05f, found, -1);
        Assert.Contains(arm, found);
        // And nothing is left where it was.
        found.Clear();
        f.World.OverlapSphere(before, 0.05f, found, -1);
        Assert.DoesNotContain(arm, found);
        // The ray ends 0.2 m below the old centre, beyond the arm's 0.08 m radius. Hitting
        // something else there is fine; only the arm must be gone.
        Assert.False(f.World.Raycast(before + new Vector3(0, 2f, 0), -Vector3.UnitY, out var old, 2.2f, -1) && old.Collider == arm);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Crate_dropped_on_a_volume_falls_through_only_while_it_is_query_only(bool queryOnly)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (body, _, bone, _) = Character(f, new Vector3(0, 0.02f, 0));
        var trayGo = f.App.CreateObject("tray", bone);
        trayGo.Transform.LocalPosition = new Vector3(0, 0, 1f);
        var tray = trayGo.AddComponent<BoxCollider>();
        tray.Size = new Vector3(1f, 0.05f, 1f);
        // Both rows start as query-only, so the solid case tests the change on a body already
        // being simulated, not a tray that was solid from the start.
        tray.QueryOnly = true;
        var recorder = body.AddComponent<ContactRecorder>();
        f.Steps(20);
        // Switched on the live body: the volume moves between the holder and the body.
        tray.QueryOnly = queryOnly;
        // Created after the switch, 0.6 m above the tray, and aimed by the tray's current position
        // because the body has settled.
        var crate = f.Box("crate", trayGo.Transform.Position + new Vector3(0, 0.6f, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 1f);
        f.Steps(100);
        float y = crate.Transform.Position.Y;
        // The recorder sits on the body, which hears of contacts made by its child colliders.
        bool touched = recorder.Contacts.Exists(c => c.Other == crate);
        if (queryOnly)
        {
            // The crate's half height is 0.1 m, so this is its centre when resting on the ground.
            // On the tray it would be at about 1.6.
            Assert.InRange(y, 0.05f, 0.15f);
            Assert.False(touched);
        }
        else
        {
            Assert.True(y > 1.4f, $"the crate fell through a solid tray to {y}");
            Assert.True(touched);
        }
    }

    /// <summary>
    /// Compares two equal bodies, one with the arm. The arm sits at 1.5 m, above the capsule's
    /// centre at 0.9, so any mass it had would raise the centre of mass.
    /// </summary>
    [Fact]
    public void Volume_adds_no_mass_and_does_not_tip_or_lift_its_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (with, rbWith, _, _) = Character(f, new Vector3(-3f, 0.02f, 0));
        var without = f.Capsule("plain", new Vector3(3f, 0.02f, 0), 0.3f, 1.8f);
        without.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        var rbWithout = without.AddComponent<Rigidbody>();
        rbWithout.Mass = 80f;
        rbWithout.FreezeRotation = true;
        f.Steps(100);
        Assert.Equal(rbWithout.CenterOfMass.Y, rbWith.CenterOfMass.Y, 4);
        Assert.Equal(without.Transform.Position.Y, with.Transform.Position.Y, 3);
    }

    [Fact]
    public void Volume_scaled_by_game_code_takes_its_new_size_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _, arm) = Character(f, new Vector3(0, 0.02f, 0));
        // Keeps the arm at the measured height, so the same ray and the same reference point serve
        // before and after scaling.
        rb.UseGravity = false;
        f.Steps(2);
        var at = arm.Transform.Position;
        // 0.2 m to the side of the arm's axis: outside its 0.08 m radius, inside four times that.
        var from = at + new Vector3(0.2f, 2f, 0);
        Assert.False(f.World.Raycast(from, -Vector3.UnitY, out _, 3f, -1));
        // X and Y lie across the arm's axis, so the radius grows from 0.08 to 0.32 m while the
        // length along Z stays the same.
        arm.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        f.Steps(1);
        Assert.True(f.World.Raycast(from, -Vector3.UnitY, out var hit, 3f, -1));
        Assert.Same(arm, hit.Collider);
        // Height of a circle of radius 0.32 at 0.2 m from its centre: √(0.1024 - 0.04) = 0.25 m
        // above the axis.
        Assert.Equal(at.Y + 0.32f * MathF.Sqrt(1f - 0.2f * 0.2f / (0.32f * 0.32f)), hit.Point.Y, 2);
    }

    /// <summary>
    /// There is no ground, so the character keeps falling. The bullet needs four steps for its 20
    /// m, in which the arm sinks only about 5 cm, less than its radius.
    /// </summary>
    [Fact]
    public void Bullet_strikes_the_volume_and_reports_it()
    {
        using var f = new PhysicsFixture();
        var (_, _, _, arm) = Character(f, new Vector3(0, 0.02f, 0));
        f.App.Step(0.02f);
        var armAt = arm.Transform.Position;
        var bullet = f.App.CreateObject("bullet");
        bullet.Layer = Layers.Bullet;
        bullet.Transform.Position = armAt + new Vector3(-20f, 0, 0);
        var shape = bullet.AddComponent<SphereCollider>();
        shape.Radius = 0.02f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.IsProjectile = true;
        rb.UseGravity = false;
        rb.Mass = 0.01f;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(300f, 0, 0);
        var recorder = bullet.AddComponent<ContactRecorder>();
        f.Steps(10);
        Assert.Single(recorder.Contacts);
        // The report must name the arm itself, not the capsule of the body that carries it.
        Assert.Same(arm, recorder.Contacts[0].Collider);
        Assert.True(Vector3.Distance(recorder.Contacts[0].Point, armAt) < 0.2f);
    }

    [Fact]
    public void Character_is_not_lifted_onto_a_query_only_kerb()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Its top is at 0.2 m, below the walker's StepOffset of 0.35, so a solid kerb would be
        // climbed and would show in the highest point.
        var kerb = f.Box("kerb", new Vector3(0, 0.1f, 1.5f), new Vector3(4f, 0.2f, 0.6f));
        kerb.GetComponent<BoxCollider>()!.QueryOnly = true;
        var go = f.Capsule("walker", new Vector3(0, 0.02f, 0), 0.3f, 1.8f);
        go.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        rb.StepOffset = 0.35f;
        f.Steps(10);
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            rb.Velocity = new Vector3(0, rb.Velocity.Y, 1.5f);
            f.Steps(1);
            // Samples only while the walker is over the kerb, which spans z = 1.2 to 1.8; small
            // height changes elsewhere do not count.
            if (go.Transform.Position.Z is > 1.3f and < 1.7f) highest = MathF.Max(highest, go.Transform.Position.Y);
        }
        // Having passed 2.5 m also proves that the walker crossed the sampled stretch, so the
        // height check below had data.
        Assert.True(go.Transform.Position.Z > 2.5f, $"stopped at z = {go.Transform.Position.Z}");
        Assert.InRange(highest, -0.05f, 0.05f);
        // Queries still see the kerb.
        Assert.True(f.World.Raycast(new Vector3(0, 1f, 1.5f), -Vector3.UnitY, out var hit, 2f, -1));
        Assert.Equal("kerb", hit.GameObject.Name);
    }

    [Fact]
    public void Removed_volume_leaves_nothing_behind_even_when_moved_just_before()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (body, _, _, arm) = Character(f, new Vector3(0, 0.02f, 0));
        f.Steps(5);
        body.Transform.Position = new Vector3(5f, 0.02f, 0);
        var at = arm.Transform.Position;
        // The ray ends about half a metre above the ground and passes in front of the body, so
        // only the arm, already moved, can answer it.
        Assert.True(f.World.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out _, 2f, -1));
        // Moved again and destroyed with no query or step between, so the removal meets a volume
        // whose latest move has not yet been used.
        body.Transform.Position = new Vector3(10f, 0.02f, 0);
        f.App.Destroy(arm.GameObject);
        f.App.Step(0.02f);
        // Where the arm would be had it survived: the body's new x plus the bone and arm offsets.
        at = new Vector3(10f, 1.5f, 0.6f);
        var found = new List<Collider>();
        Assert.False(f.World.SphereCast(at + Vector3.UnitY, 0.05f, -Vector3.UnitY, out var hit, 1.2f, -1) && hit.Collider == arm);
        f.World.OverlapSphere(at, 0.1f, found, -1);
        Assert.DoesNotContain(arm, found);
        f.App.Destroy(body);
        f.Steps(2);
        // Starting at y = 3 the ray ends at 0.5, short of the ground, so any hit would be a
        // remnant of the 1.8 m body.
        Assert.False(f.World.Raycast(new Vector3(10f, 3f, 0), -Vector3.UnitY, out hit, 2.5f, -1));
    }
}
