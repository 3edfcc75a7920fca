/*
 * Runs a capsule character through small physics scenes to check walking speed, rest on slopes,
 * climbing and turning. Each test builds ground in its own PhysicsFixture, places a Soldier just
 * above it, lets it settle for some steps, then drives or watches it and compares its transform.
 * One fixture step is 0.02 s, so 50 steps make a second.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>A soldier-like capsule driven the way the game drives it: velocity set each step, rotation frozen.</summary>
public class CharacterTests
{
    /// <summary>
    /// The centre is 0.9 m up, half the height of 1.8 m, so the object's position is the point at
    /// its feet. Frozen rotation keeps the capsule from tipping over.
    /// </summary>
    private static Rigidbody Soldier(PhysicsFixture f, Vector3 feet)
    {
        var go = f.App.CreateObject("Player1");
        go.Layer = Layers.Player;
        go.Transform.Position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        c.Material = new PhysicMaterial("soldier", friction: 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        rb.StepOffset = 0.3f;
        return rb;
    }

    /// <summary>
    /// The horizontal velocity is set again before each step because friction may take some of it.
    /// The vertical part is kept, so that gravity and climbing still act.
    /// </summary>
    private static void Walk(PhysicsFixture f, Rigidbody rb, Vector3 horizontal, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            rb.Velocity = new Vector3(horizontal.X, rb.Velocity.Y, horizontal.Z);
            f.Steps(1);
        }
    }

    [Theory]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(0f, true)]
    public void A_friction_cap_lets_a_walk_keep_the_speed_it_is_given(float cap, bool keepsSpeed)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = Soldier(f, new Vector3(0f, 0.02f, -10f));
        f.Steps(25);
        rb.FrictionCap = cap;
        // Measured only after half a second of settling, so the 2 cm drop does not count. The walk
        // goes from z = -10 to about -5, well inside the 40 m ground.
        var from = rb.Transform.Position;
        Walk(f, rb, new Vector3(0f, 0f, 5f), 50);
        // A second at 5 m/s; the capsule's own friction of 1 takes a share of every step's speed without the cap.
        float walked = rb.Transform.Position.Z - from.Z;
        Assert.Equal(keepsSpeed, walked > 4.9f);
        Assert.True(walked < 5.05f, $"walked {walked}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void Standing_on_a_slope_stays_put_without_jitter(float slopeDegrees)
    {
        using var f = new PhysicsFixture();
        float tan = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        var mesh = PhysicsFixture.Grid(40f, 1f, (x, _) => x * tan);
        var ground = f.App.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
        // The feet start 2 cm above the surface under the capsule's axis. At 30° the lower
        // sphere's centre is then only 0.42 · cos 30° ≈ 0.36 m from the slope, less than its
        // radius of 0.4 m, so the settling second also has to push it out.
        var rb = Soldier(f, new Vector3(0.3f, 0.02f + 0.3f * tan, 0.4f));
        f.Steps(50);
        var settled = rb.Transform.Position;
        float maxVertical = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            // The peak is taken at every step, since a jitter that returns to its place would not
            // show in the distance between start and end.
            maxVertical = MathF.Max(maxVertical, MathF.Abs(rb.Velocity.Y));
        }
        Assert.True(Vector3.Distance(settled, rb.Transform.Position) < 0.01f, $"drifted from {settled} to {rb.Transform.Position}");
        Assert.True(maxVertical < 0.05f, $"vertical speed reached {maxVertical}");
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        // The ground test a soldier uses.
        Assert.True(f.World.Raycast(rb.Transform.Position + new Vector3(0, 0.2f, 0), -Vector3.UnitY, out _, 0.5f,
            LayerMask.AllBut(Layers.Player, Layers.RemotePlayer)));
    }

    [Fact]
    public void Walks_up_a_slope_and_over_a_step()
    {
        using var f = new PhysicsFixture();
        // Terrain rising at 25° from z = 10, and a 0.3 m kerb across the path before it.
        float tan = MathF.Tan(25f * MathF.PI / 180f);
        var ground = f.App.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(60f, 1f, (_, z) => Math.Clamp((z - 10f) * tan, 0f, 4f));
        // The kerb's top is at 0.3 m, exactly the soldier's StepOffset, and it spans z = 3 to 7.
        f.Box("kerb", new Vector3(0, 0.15f, 5f), new Vector3(20f, 0.3f, 4f));
        var rb = Soldier(f, new Vector3(0, 0.02f, 0f));
        f.Steps(20);
        // 100 steps at 3 m/s cover at most 6 m, which ends on top of the kerb. The next 300 add up
        // to 18 m; a height of 1.2 m is reached about 2.6 m into the ramp, at z ≈ 12.6.
        Walk(f, rb, new Vector3(0, 0, 3f), 100);
        Assert.True(rb.Transform.Position.Z > 4.5f, $"stopped at the kerb: {rb.Transform.Position}");
        Assert.True(rb.Transform.Position.Y > 0.25f, $"not on the kerb: {rb.Transform.Position}");
        Walk(f, rb, new Vector3(0, 0, 3f), 300);
        Assert.True(rb.Transform.Position.Y > 1.2f, $"did not climb the ramp: {rb.Transform.Position}");
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void MoveRotation_turns_a_soldier_with_frozen_rotation()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = Soldier(f, new Vector3(0.2f, 0.01f, 0.2f));
        f.Steps(10);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rb.MoveRotation(target);
        f.Steps(1);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The turn must be complete after one step, leave no spin behind, and still hold
        // ten steps later.
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.9999f, $"{rb.Transform.Rotation}");
        Assert.True(rb.AngularVelocity.Length() < 1e-3f);
        f.Steps(10);
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.9999f);
    }
}
