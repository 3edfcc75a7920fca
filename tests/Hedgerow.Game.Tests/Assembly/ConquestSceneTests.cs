using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>Conquest in the assembled game: a soldier standing at one of the map's flags takes it, on every peer.</summary>
public class ConquestSceneTests
{
    [Fact]
    public void A_soldier_alone_at_a_neutral_flag_takes_it_in_ten_seconds_on_every_peer()
    {
        using var peers = GamePeers.StartHost(configure: app => app.Preferences.SetInt(PreferenceKeys.MatchType, 1));
        var client = peers.Join();
        var soldier = peers.DeployOnTheGround(client);
        var controller = peers.Host.Controller!;
        Assert.Equal(GameManager.MatchType.conquest, controller.matchType);
        Assert.True(controller.flags.Length >= 2, "the map's flags");
        var flag = controller.flags[0];
        Assert.Equal(0f, controller.flagsFill[0]);

        soldier.Transform.Position = flag.Position + new System.Numerics.Vector3(3f, 1f, 0f);
        soldier.myRigid!.Velocity = System.Numerics.Vector3.Zero;
        float held = soldier.team == TeamNames.Blue ? 1f : -1f;
        // A tenth of the way for every capture second: ten seconds, and a few more for the first tick to fall.
        peers.StepUntil(() => controller.flagsFill[0] == held, 60 * 14, "the flag taken on the host");
        peers.StepUntil(() => client.Controller!.flagsFill[0] == held, 60 * 2, "the flag taken on the client");
        Assert.All(controller.flagsFill.Skip(1), f => Assert.Equal(0f, f));
        Assert.Empty(peers.Host.Errors);
        Assert.Empty(client.Errors);
    }
}
