/*
 * Exercises the physics world's spatial queries (rays, sphere and capsule casts, overlap checks)
 * and how colliders move, change layer, switch off and leave it. Each test builds its own
 * PhysicsFixture, adds shapes through it or through its app, and steps the world before the first
 * query. Expected distances are worked out by hand from the centres and sizes given, so moving a
 * shape means recomputing its assertions. Masks decide which layers a query can see; the mask -1
 * has every bit set, so a miss under it has nothing to do with layers.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Four boxes stand in a row along +Z, at 5, 10, 15 and 20, and the ray runs through the height
    /// of their centres. Whichever box is reported therefore depends only on the mask, the starting
    /// point and the length.
    /// </summary>
    [Fact]
    public void Ray_skips_excluded_layers_and_hits_what_lies_behind()
    {
        using var f = new PhysicsFixture();
        f.Box("player", new Vector3(0, 1, 5), new Vector3(1, 2, 1), Layers.Player);
        f.Box("remote", new Vector3(0, 1, 10), new Vector3(1, 2, 1), Layers.RemotePlayer);
        f.Box("wall", new Vector3(0, 1, 15), new Vector3(4, 2, 0.2f));
        f.Box("hidden", new Vector3(0, 1, 20), new Vector3(1, 2, 1), Layers.IgnoreRaycast);
        f.Steps(1);
        // The static Physics calls name no world, so the app is entered for the rest of the
        // method. Using declarations are disposed in reverse order, so this scope ends before the
        // fixture does.
        using var _ = f.App.Enter();
        var origin = new Vector3(0, 1, 0);

        // The player box at z 5 is masked out, so the ray goes on to "remote", whose near face is
        // at 10 - 0.5 = 9.5. The normal points back towards the ray's origin.
        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 100f, LayerMask.AllBut(Layers.Player, Layers.Bullet)));
        Assert.Equal("remote", hit.GameObject.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, LayerMask.AllBut(Layers.Player, Layers.RemotePlayer)));
        Assert.Equal("wall", hit.GameObject.Name);

        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, LayerMask.Of(Layers.Player)));
        Assert.Equal("player", hit.GameObject.Name);

        // The default mask leaves out "Ignore Raycast"; a short ray stops before the wall.
        Assert.False(Hedgerow.Engine.Physics.Physics.Raycast(new Vector3(0, 1, 16), Vector3.UnitZ, 100f));
        // Starting at z 16 puts the wall (far face at 15.1) behind the ray, leaving "hidden" as
        // the one box ahead. The same ray misses above and hits here, so only the mask makes the
        // difference.
        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(new Vector3(0, 1, 16), Vector3.UnitZ, 100f, Hedgerow.Engine.Physics.Physics.AllLayers));
        // The nearest face ahead is the player's at z 4.5, half a metre past the end of this ray,
        // so even a mask of everything finds nothing.
        Assert.False(Hedgerow.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, 4f, LayerMask.Everything));
        Assert.False(Hedgerow.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, 100f, LayerMask.Nothing));
    }

    /// <summary>
    /// The origin is the centre of "shooter", and the mask excludes nothing, so the box is skipped
    /// because the ray starts inside it and not because of its layer.
    /// </summary>
    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var f = new PhysicsFixture();
        f.Box("shooter", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        f.Box("target", new Vector3(0, 1, 5), new Vector3(1, 2, 1));
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, -1));
        Assert.Equal("target", hit.GameObject.Name);
    }

    // Rays straight down exactly on grid vertices and shared edges (where the library's own test slips through).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(-4f, 6f)]
    [InlineData(0.37f, 1.91f)]
    public void Ground_ray_on_a_mesh_edge_or_vertex_still_hits(float x, float z)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(1);
        // The ray starts 0.2 above the surface and is 0.5 long, so it ends 0.3 below it; a miss
        // means that it slipped between triangles. The pair (0.37, 1.91) is the ordinary case,
        // away from whole-number coordinates.
        Assert.True(f.World.Raycast(new Vector3(x, 0.2f, z), -Vector3.UnitY, out var hit, 0.5f, LayerMask.AllBut(Layers.Player, Layers.RemotePlayer)));
        Assert.Equal(0.2f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Ground", hit.GameObject.Name);
    }

    /// <summary>
    /// The ray starts 1 m under the ground and would cross the surface well within its 5 m, so the
    /// miss comes from meeting the triangles from behind.
    /// </summary>
    [Fact]
    public void Mesh_is_one_sided_for_rays()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(1);
        Assert.False(f.World.Raycast(new Vector3(0.3f, -1f, 0.7f), Vector3.UnitY, out _, 5f, -1));
    }

    [Fact]
    public void RaycastAll_reports_each_collider_once_nearest_first()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("a", new Vector3(0, 1, 3), Vector3.One);
        f.Box("b", new Vector3(0, 1, 6), Vector3.One);
        f.Steps(1);
        var hits = new List<RaycastHit>();
        // Slanted down through both boxes into the ground.
        var dir = Vector3.Normalize(new Vector3(0, -1, 8));
        // The ray drops 1 m for every 8 m forward: it is at height 1.19 on the near face of "a" (z
        // 2.5), at 0.81 on that of "b" (z 5.5), and reaches the ground at z 12. The direction is
        // normalised to keep distances in metres.
        f.World.RaycastAll(new Vector3(0, 1.5f, 0), dir, hits, 100f, -1);
        Assert.Equal(["a", "b", "Ground"], hits.Select(h => h.GameObject.Name).ToArray());
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
    }

    [Fact]
    public void Overlap_and_sphere_cast_respect_masks()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Capsule("soldier", new Vector3(0, 1, 0), 0.4f, 1.8f, Layers.Player);
        f.Capsule("remote", new Vector3(3, 1, 0), 0.4f, 1.8f, Layers.RemotePlayer);
        f.Steps(1);
        var found = new List<Collider>();
        var mask = LayerMask.Of(Layers.Player, Layers.RemotePlayer);
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0, 2, 0), 1f, found, mask));
        Assert.Equal("soldier", found[0].GameObject.Name);
        // Halfway between the capsules each surface is 1.5 - 0.4 = 1.1 away, so a radius of 1.2
        // touches both and 1.0 touches neither. The ground is left out by the mask.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(1.5f, 1, 0), 1.2f, found, mask));
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(1.5f, 1, 0), 1.0f, found, mask));
        Assert.True(f.World.CheckSphere(new Vector3(0, 0.1f, 5), 0.2f, -1)); // touches the ground
        // The lowest point of this sphere is 0.3 - 0.2 = 0.1 above the ground, whereas the one
        // before dips 0.1 below it.
        Assert.False(f.World.CheckSphere(new Vector3(0, 0.3f, 5), 0.2f, -1));

        // The distance is how far the sphere's centre travels before contact: 5 - 0.4 (capsule
        // radius) - 0.5 (sphere radius) = 4.1.
        Assert.True(f.World.SphereCast(new Vector3(-5, 1, 0), 0.5f, Vector3.UnitX, out var hit, 20f, mask));
        Assert.Equal("soldier", hit.GameObject.Name);
        Assert.Equal(4.1f, hit.Distance, 2);
        // The soldier still stands in the way but is masked out, so the sphere has to pass through
        // it to the second capsule.
        Assert.True(f.World.SphereCast(new Vector3(-5, 1, 0), 0.5f, Vector3.UnitX, out hit, 20f, LayerMask.Of(Layers.RemotePlayer)));
        Assert.Equal("remote", hit.GameObject.Name);
    }
}

public class ColliderLifecycleTests
{
    [Fact]
    public void Static_collider_follows_its_transform_and_disabled_colliders_vanish()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        var ground = f.Ground();
        f.Steps(1);
        var down = -Vector3.UnitY;
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f, -1));
        Assert.Equal(4.9f, hit.Distance, 3);

        // Moving the transforms is enough to move the colliders, with one step in between. The
        // wall's near face goes to 10 - 0.1 = 9.9, and the ground to 3 m below the downward ray's
        // origin.
        wall.Transform.Position = new Vector3(0, 1, 10);
        ground.Transform.Position = new Vector3(0, -2f, 0);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 50f, -1));
        Assert.Equal(9.9f, hit.Distance, 3);
        Assert.True(f.World.Raycast(new Vector3(0.3f, 1, 0.3f), down, out hit, 50f, -1));
        Assert.Equal(3f, hit.Distance, 3);

        // Switching the collider off, and on again below, is seen by the very next query without a
        // step.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 50f, -1));
        // The crate falls through the place of the disabled wall and comes to rest at -2 + 0.5 =
        // -1.5, which shows that the moved ground stops bodies as well as rays. Its top then lies
        // well below height 1, so the last ray can only hit the wall.
        var crate = f.Box("crate", new Vector3(0, 1, 10), Vector3.One, mass: 1f);
        f.Steps(60);
        Assert.Equal(-1.5f, crate.Transform.Position.Y, 1);
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 50f, -1));
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_sees_it()
    {
        using var f = new PhysicsFixture();
        var soldier = f.Capsule("Player2", new Vector3(0, 1, 5), 0.4f, 1.8f, Layers.Player);
        f.Steps(1);
        var gunMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 50f, gunMask));
        // No step follows the change, so the query has to use the object's present layer and not
        // one remembered from the last step.
        soldier.Layer = Layers.RemotePlayer;
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f, gunMask));
        Assert.Equal("Player2", hit.Transform.Root.GameObject.Name);
    }

    /// <summary>
    /// Body and head belong to one Rigidbody but sit on different layers, so filtering must go by
    /// the single collider, not the body as a whole. Both QueryOnly settings must give the same
    /// answers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_masked_to_one_childs_layer_finds_it_on_a_body_of_other_layers_and_follows_a_change(bool queryOnly)
    {
        using var f = new PhysicsFixture();
        var body = f.Capsule("body", new Vector3(0, 1, 5), 0.3f, 1.8f, Layers.Player);
        var head = f.App.CreateObject("head", body.Transform);
        head.Layer = Layers.NPC;
        // This puts the head's centre at 1 + 1.2 = 2.2, clear of the capsule, whose top is at 1.9.
        // A ray at height 2.2 can meet only the head, and one at height 1 only the body.
        head.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var sphere = head.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        sphere.QueryOnly = queryOnly;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        f.Steps(1);
        var from = new Vector3(0, 2.2f, 0);
        Assert.True(f.World.Raycast(from, Vector3.UnitZ, out var hit, 50f, LayerMask.Of(Layers.NPC)));
        Assert.Equal("head", hit.GameObject.Name);
        // The body owns a shape on the masked layer, yet this ray crosses only the capsule, which
        // must not be reported on its child's behalf.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 50f, LayerMask.Of(Layers.NPC)));
        head.Layer = Layers.Water;
        Assert.False(f.World.Raycast(from, Vector3.UnitZ, out _, 50f, LayerMask.Of(Layers.NPC)));
        Assert.True(f.World.Raycast(from, Vector3.UnitZ, out hit, 50f, LayerMask.Of(Layers.Water)));
        Assert.Equal("head", hit.GameObject.Name);
        // The body's own shape stays where its layer says.
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 50f, LayerMask.Of(Layers.Player)));
        Assert.Equal("body", hit.GameObject.Name);
    }

    [Fact]
    public void Destroyed_body_leaves_the_world()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        f.Steps(2);
        int before = f.World.BodyCount;
        f.App.Destroy(crate);
        f.Steps(2);
        Assert.Equal(before - 1, f.World.BodyCount);
        // The sphere stays 0.2 above the ground, so a hit could come only from a leftover crate
        // shape.
        Assert.False(f.World.CheckSphere(new Vector3(0, 0.5f, 0), 0.3f, -1));
    }
}

public class ShapeTests
{
    /// <summary>
    /// The three low bits of i choose the sign on X, Y and Z: i = 5 (binary 101) gives (half,
    /// -half, half). The indices name just one triangle, on the z = -half face, so a collider
    /// shaped like the whole cube has to come from the vertices.
    /// </summary>
    private static Hedgerow.Engine.Rendering.Mesh Cube(float half)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half));
        return new Hedgerow.Engine.Rendering.Mesh("cube") { Vertices = v.ToArray(), Indices = [0, 1, 2] };
    }

    [Fact]
    public void Convex_mesh_body_rests_on_the_ground_at_its_own_height()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var go = f.App.CreateObject("rock");
        go.Transform.Position = new Vector3(0.3f, 3f, 0.2f);
        var mc = go.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = Cube(0.5f);
        go.AddComponent<Rigidbody>().Mass = 20f;
        f.Steps(150);
        // Half of the cube's 1 m side, so the hull must reach the full extent of the vertices.
        Assert.Equal(0.5f, go.Transform.Position.Y, 1);
    }

    [Fact]
    public void Capsule_cast_and_check_find_a_wall_in_the_way()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        f.Steps(1);
        var bottom = new Vector3(0, 0.4f, 0);
        var top = new Vector3(0, 1.4f, 0);
        // The wall's near face is at 4.9 and the capsule's radius is 0.4, so it travels 4.5 before
        // touching.
        Assert.True(f.World.CapsuleCast(bottom, top, 0.4f, Vector3.UnitZ, out var hit, 10f, -1));
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f, $"{hit.Normal}");
        Assert.False(f.World.CheckCapsule(bottom, top, 0.4f, -1));
        // Moved forward by 4.6, the capsule's front is at 5.0, which is 0.1 past the near face of
        // the wall.
        Assert.True(f.World.CheckCapsule(bottom + new Vector3(0, 0, 4.6f), top + new Vector3(0, 0, 4.6f), 0.4f, -1));
    }
}
