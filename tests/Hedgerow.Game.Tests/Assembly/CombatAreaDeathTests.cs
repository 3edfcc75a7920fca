using System.Numerics;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The assembled game on our map: a soldier that stays out of the combat area dies, and every peer sees it.</summary>
public class CombatAreaDeathTests
{
    [Fact]
    public void A_soldier_that_stays_out_of_the_combat_area_dies_on_every_peer_and_the_death_counts_once()
    {
        using var peers = GamePeers.StartHost();
        var client = peers.Join();
        peers.Deploy(client);
        var soldier = client.LocalSoldier!;
        var onHost = peers.Host.Copy(soldier)!;

        // Just past the east edge of the combat area, on the rim of hills that frames it; the warning gives 10 s.
        var shape = GameContent.Get(GameContent.DefaultSeed).Map.Shape;
        float x = TerrainShape.CombatHalfWidth + 10f, z = 0f;
        soldier.Transform.Position = new Vector3(x, shape.Height(x, z) + 1f, z);
        peers.StepUntil(() => soldier.deathCount == 1 && onHost.deathCount == 1, 15 * 60, "the death on both peers");
        peers.Step(60);

        Assert.All(new[] { soldier, onHost }, s => Assert.Equal((1, false), (s.deathCount, s.ready)));
        Assert.True(onHost.health <= 0, $"health on the host {onHost.health}");
        Assert.Equal(soldier.health, onHost.health);
        Assert.All(peers.Peers, p => Assert.Empty(p.Errors));
    }
}
