/*
 * Follows a pose from its owner to the host and back out to the copies. The owner's
 * PlayerNetTransform sends the pose as text, the host's call log records it, and the echo fills
 * the _reciv fields on the owner and on the copies. The owner compares itself with that echo to
 * decide on the next send; a copy uses it to snap or steer. Tests take a zero _recivedPos to mean
 * that nothing has arrived yet, so they place the soldier away from the origin.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Soldier;

/// <summary>A host and one client; the client's soldier is the owner whose pose travels.</summary>
public class PoseReplicationTests
{
    /// <summary>
    /// Logged arguments are still serialized, so the text has to be read back with a NetworkReader.
    /// </summary>
    private static string Text(CallLog.Call call)
    {
        var reader = new NetworkReader(call.Arguments);
        return reader.ReadString();
    }

    private static PlayerNetTransform Pose(PlayerControl soldier) => soldier.GetComponent<PlayerNetTransform>()!;

    /// <summary>
    /// The log is attached before the deploy so that the first send is counted. Owner and HostCopy
    /// are the same soldier on two peers, matched by NetId.
    /// </summary>
    private static (LoopbackMatch Match, PlayerControl Owner, PlayerControl HostCopy, CallLog HostLog) Start(Vector3 at)
    {
        var match = SoldierMatch.Start(clients: 1);
        var owner = match.Clients[0].LocalSoldier!;
        var hostLog = CallLog.On(match.Host);
        match.Deploy(owner, "Red", at);
        return (match, owner, match.Host.Soldier(owner.NetId)!, hostLog);
    }

    private static int Sends(CallLog log) => log.Of(PlayerNetTransform.CmdSyncTransformId).Count();

    [Fact]
    public void A_soldier_standing_still_with_weapon_0_sends_once_and_then_only_when_it_turns()
    {
        var (match, owner, _, hostLog) = Start(new Vector3(3f, 0f, 3f));
        using var _m = match;
        match.StepUntil(() => Pose(owner)._recivedPos != Vector3.Zero, 120, "the first echo");
        // Three seconds without another send: once the echo agrees with the soldier, nothing is
        // due.
        match.Step(180);
        Assert.Equal(1, Sends(hostLog));

        // 6 degrees is just over the limit of 5. The echo then becomes the new reference, so the
        // turn costs one send and not one per interval.
        owner._lookDir = new Vector2(0f, 6f);
        match.Step(90);
        Assert.Equal(2, Sends(hostLog));
        owner._lookDir = new Vector2(-6f, 6f);
        match.Step(90);
        Assert.Equal(3, Sends(hostLog));
        Assert.Equal((-6, 6), (Pose(owner)._recivedAim, Pose(owner)._recivedRot));
    }

    [Fact]
    public void A_soldier_holding_weapon_3_sends_every_half_second_even_when_still()
    {
        var (match, owner, hostCopy, hostLog) = Start(new Vector3(3f, 0f, 3f));
        using var _m = match;
        owner.currentWeaponID = 3;
        match.StepUntil(() => Sends(hostLog) == 1, 120, "the first send");
        // 180 frames hold six intervals of 30, which with the first send makes 7.
        match.Step(180); // 3 s
        Assert.Equal(7, Sends(hostLog));
        Assert.Equal(3, hostCopy.currentWeaponID);
    }

    [Fact]
    public void The_position_sent_is_the_predicted_one_with_one_decimal()
    {
        var (match, owner, _, hostLog) = Start(new Vector3(12.25f, 3f, -4.75f));
        using var _m = match;
        // Zero velocity adds no prediction, so only the rounding shows in the text.
        owner.myRigid!.Constraints = Hedgerow.Engine.Physics.RigidbodyConstraints.FreezeAll; // held in the air, still
        owner.crouch = 1;
        owner._lookDir = new Vector2(-10.5f, 90.7f);
        match.StepUntil(() => Sends(hostLog) == 1, 120, "the first send");
        // The order is position, yaw, pitch, weapon and stance. Coordinates are rounded to one
        // decimal, with 12.25 going to 12.2 and -4.75 to -4.8. Angles go down to the whole degree,
        // so 90.7 becomes 90 and -10.5 becomes -11.
        Assert.Equal("12.2,3,-4.8*90*-11*0*1", Text(hostLog.Of(PlayerNetTransform.CmdSyncTransformId).Single()));
    }

    [Fact]
    public void A_soldier_running_at_7_5_sends_a_position_2_m_ahead()
    {
        var (match, owner, _, _) = Start(new Vector3(0f, 0f, -30f));
        using var _m = match;
        owner.autoSprint = true;
        match.Clients[0].Input().SetVirtualAxis(PlayerControl.VerticalAxis, 1f);
        var pose = Pose(owner);
        match.StepUntil(() => owner.running && pose._recivedPos != Vector3.Zero, 120, "a pose sent while running");
        // The echo comes back a frame or two after the send, by which time the soldier has run on a little.
        var lead = pose._recivedPos - owner.Transform.Position;
        // At 7.5 the soldier covers 0.125 m a frame, so the lower bound allows for about three
        // frames of travel. The extra 0.05 above 2 is the rounding to one decimal.
        Assert.InRange(lead.Z, 1.6f, 2.05f);
        Assert.InRange(MathF.Abs(lead.X), 0f, 0.1f);
        Assert.InRange(MathF.Abs(lead.Y), 0f, 0.06f); // height not predicted, only rounded
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(9f, false)]
    public void A_remote_copy_far_off_snaps_and_one_near_is_steered(float offset, bool snaps)
    {
        var (match, owner, hostCopy, _) = Start(new Vector3(20f, 0f, 0f));
        using var _m = match;
        var pose = Pose(hostCopy);
        match.StepUntil(() => pose._recivedPos != Vector3.Zero, 120, "the pose on the host");
        match.Step(60);
        var target = pose._recivedPos;
        hostCopy.Transform.Position = target - new Vector3(offset, 0f, 0f);
        // Leftover speed would blur whether the copy was placed or steered.
        hostCopy.myRigid!.Velocity = Vector3.Zero;
        // Two frames are enough to snap but too few for steering to cover half a metre.
        match.Step(2);
        float gap = Vector3.Distance(hostCopy.Transform.Position, target);
        if (snaps) Assert.True(gap < 0.2f, $"gap {gap}");
        else
        {
            Assert.True(gap > offset - 0.5f, $"gap {gap}"); // not placed
            match.Step(15);
            Assert.InRange(Vector3.Distance(hostCopy.Transform.Position, target), 2f, offset - 0.1f); // on its way
            match.Step(240);
            Assert.True(Vector3.Distance(hostCopy.Transform.Position, target) < 0.5f);
        }
    }

    [Fact]
    public void A_dead_copy_is_left_to_physics_until_the_held_pose_arrives()
    {
        var (match, owner, hostCopy, _) = Start(new Vector3(20f, 0f, 0f));
        using var _m = match;
        var pose = Pose(hostCopy);
        match.StepUntil(() => pose._recivedPos != Vector3.Zero, 120, "the pose on the host");
        // Only the host's copy is marked dead; the owner stands still and its pose stays at x 20.
        // The 15 m gap would make a living copy snap back, so staying below x 6 shows that the
        // pose is ignored.
        hostCopy.health = 0;
        hostCopy.Transform.Position = new Vector3(5f, 0f, 0f); // a blast flung the body
        match.Step(60);
        Assert.True(hostCopy.Transform.Position.X < 6f);
    }

    /// <summary>
    /// A complete pose looks like "1,2,3*90*0*2*1". The rows break it by a missing field, a missing
    /// or unreadable coordinate, an unreadable yaw, or a stance beyond 2.
    /// </summary>
    [Theory]
    [InlineData("1,2,3*90*0*2")]
    [InlineData("1,2*90*0*2*1")]
    [InlineData("1,2,x*90*0*2*1")]
    [InlineData("1,2,3*ninety*0*2*1")]
    [InlineData("1,2,3*90*0*2*7")]
    [InlineData("")]
    public void A_malformed_pose_is_dropped_whole(string text)
    {
        var (match, owner, hostCopy, _) = Start(new Vector3(20f, 0f, 0f));
        using var _m = match;
        var pose = Pose(hostCopy);
        match.StepUntil(() => pose._recivedPos != Vector3.Zero, 120, "the pose on the host");
        // Weapon and stance are captured as well, because readable fields of a bad text must not
        // be applied on their own. The host's values serve as the reference for each peer, the
        // owner included.
        var before = (pose._recivedPos, pose._recivedRot, pose._recivedAim, hostCopy.currentWeaponID, hostCopy.crouch);
        Pose(match.Host.Soldier(owner.NetId)!).RpcGetTransform(text);
        match.Step(5);
        foreach (var peer in match.AllPeers)
        {
            var copy = peer.Soldier(owner.NetId)!;
            var p = Pose(copy);
            Assert.Equal(before, (p._recivedPos, p._recivedRot, p._recivedAim, copy.currentWeaponID, copy.crouch));
        }
    }
}
