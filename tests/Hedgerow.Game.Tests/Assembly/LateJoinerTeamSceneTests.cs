using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>A client joining the assembled game's host once bots fill the teams.</summary>
public class LateJoinerTeamSceneTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void A_joiner_counts_the_bots_teams_as_the_host_has_them_and_joins_the_smaller(int maxNpc)
    {
        using var peers = GamePeers.StartHost(bots: maxNpc);
        var host = peers.Host;
        peers.StepUntil(() => NpcManager.For(host.App).Count == maxNpc - 1, 60 * 20, "the bots filling the teams");
        // A bot sends its pose at most once a second and only when it has moved or turned: a joiner would learn the
        // teams of some of them only well after it has picked its own.
        var client = peers.Connect();
        peers.StepUntil(() => client.LocalSoldier is { } s && s.team != TeamNames.Lobby, 900, "the joiner's team");
        var joiner = client.LocalSoldier!;

        var hostTeams = NpcManager.For(host.App).ToDictionary(b => b.Key, b => b.Value.team);
        var clientTeams = NpcManager.For(client.App).Where(b => b.Value.TeamKnown).ToDictionary(b => b.Key, b => b.Value.team);
        Assert.Equal(hostTeams, clientTeams);

        int red = hostTeams.Values.Count(t => t == TeamNames.Red) + (host.LocalSoldier!.team == TeamNames.Red ? 1 : 0);
        int blue = hostTeams.Values.Count(t => t == TeamNames.Blue) + (host.LocalSoldier.team == TeamNames.Blue ? 1 : 0);
        if (red != blue) Assert.Equal(red < blue ? TeamNames.Red : TeamNames.Blue, joiner.team);
    }
}
