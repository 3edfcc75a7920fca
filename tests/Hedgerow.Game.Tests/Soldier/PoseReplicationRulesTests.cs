/*
 * Checks the decisions behind pose replication as static calls: when an owner sends, and how a
 * copy snaps, steers, smooths and faces. Nothing is shared but one fixed position, and only the
 * smoothing test carries state from call to call.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Soldier;

public class PoseReplicationRulesTests
{
    private static readonly Vector3 Here = new(10f, 2f, 30f);

    [Theory]
    [InlineData(0.05f, 0f, 0f, 0, false)]   // still, within 0.1 m of the echo, weapon 0
    [InlineData(0.15f, 0f, 0f, 0, true)]    // moved
    [InlineData(0f, 6f, 0f, 0, true)]       // turned up or down by 6
    [InlineData(0f, 0f, -6f, 0, true)]      // turned by 6 the other way
    [InlineData(0f, 5f, 5f, 0, false)]      // 5 exactly is not more than 5
    [InlineData(0f, 0f, 0f, 3, true)]       // any weapon but id 0 sends every time
    [InlineData(0f, 0f, 0f, -1, true)]
    public void A_send_is_due_against_the_echo(float moved, float pitchOff, float yawOff, int weaponId, bool due)
    {
        // The echoed pitch is 10 and the echoed yaw 200, so each offset is exactly the difference
        // being judged.
        var look = new Vector2(10f + pitchOff, 200f + yawOff);
        Assert.Equal(due, PoseReplicationRules.SendDue(Here, Here + new Vector3(moved, 0f, 0f), look, 10, 200, weaponId));
    }

    /// <summary>
    /// A gap of exactly 10 is still steered.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(9f, false)]
    [InlineData(10f, false)]
    public void A_copy_beyond_ten_metres_snaps(float distance, bool snaps) =>
        Assert.Equal(snaps, PoseReplicationRules.ShouldSnap(new Vector3(0f, 0f, distance)));

    [Fact]
    public void The_steering_velocity_grows_with_the_gap()
    {
        // The speed is twice the gap: 2 m away gives 4.
        Assert.Equal(new Vector3(0f, 0f, 4f), PoseReplicationRules.TargetVelocity(new Vector3(0f, 0f, 2f)));
        Assert.Equal(Vector3.Zero, PoseReplicationRules.TargetVelocity(Vector3.Zero));
    }

    /// <summary>
    /// A dead body follows physics while the received height is ordinary, even at 989. A height of
    /// 999 marks the held pose and ends that, and a living soldier is never left out.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, true)]
    [InlineData(-20, 989f, true)]
    [InlineData(0, 999f, false)]
    [InlineData(40, 5f, false)]
    public void Dead_bodies_are_left_to_physics_until_the_held_pose_arrives(int health, float receivedY, bool left) =>
        Assert.Equal(left, PoseReplicationRules.LeftToPhysics(health, new Vector3(0f, receivedY, 0f)));

    [Fact]
    public void Smooth_damp_approaches_without_overshoot()
    {
        var state = Vector3.Zero;
        var v = Vector3.Zero;
        var target = new Vector3(3f, 0f, 0f);
        float last = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The same state variable must go into each call, as it holds the rate of change
            // between steps. 200 steps of 0.02 s make 4 s, over 13 times the smoothing time of
            // 0.3.
            v = PoseReplicationRules.SmoothDamp(v, target, ref state, 0.3f, 0.02f);
            Assert.True(v.X >= last - 1e-5f && v.X <= 3f + 1e-5f);
            last = v.X;
        }
        Assert.Equal(3f, v.X, 2);
    }

    [Fact]
    public void A_running_copy_faces_where_it_goes()
    {
        // Yaw is measured from +z towards +x, so moving along +x gives 90. Without running, or
        // with purely vertical movement, there is no direction to take and the received yaw of 10
        // stays.
        Assert.Equal(90f, PoseReplicationRules.FacingYaw(true, new Vector3(3f, 0f, 0f), 10), 3);
        Assert.Equal(10f, PoseReplicationRules.FacingYaw(false, new Vector3(3f, 0f, 0f), 10));
        Assert.Equal(10f, PoseReplicationRules.FacingYaw(true, new Vector3(0f, -3f, 0f), 10));
        // The facing agrees with the engine's rotations: yaw 90 looks along +x.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 90f, 0f));
        Assert.Equal(1f, forward.X, 4);
    }
}
