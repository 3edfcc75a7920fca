using System.Numerics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>What the other peers see of a soldier that has just deployed.</summary>
public class DeployedCopyTests
{
    [Fact]
    public void Every_copy_of_a_soldier_stays_at_its_deploy_point_until_its_owners_first_pose_arrives()
    {
        using var peers = GamePeers.StartHost();
        var client = peers.Join();
        var soldier = client.LocalSoldier!;
        peers.Deploy(client);
        var deployedAt = soldier.Transform.Position;

        // A second of frames: the owner sends its pose at most twice a second, and the first may come late.
        for (int frame = 0; frame < 60; frame++)
        {
            peers.Step();
            foreach (var peer in peers.Peers)
            {
                var copy = peer.Copy(soldier)!;
                float off = Vector3.Distance(copy.Transform.Position, deployedAt);
                Assert.True(off < 5f, $"{peer}'s copy {off:0.0} m from the deploy point at frame {frame} ({copy.Transform.Position}; parked at {PlayerControl.ParkedPosition})");
            }
        }
    }
}
