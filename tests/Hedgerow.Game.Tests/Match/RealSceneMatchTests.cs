/*
 * Plays a host and one client on the generated map, from the installation of the match to a
 * deployment. The test checks what the set-up wired into the client's controller, then follows the
 * local soldier from a chosen start point to the ground.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class RealSceneMatchTests
{
    private static readonly GameContent Content = GameContent.Get();

    [Fact]
    public void The_match_installs_on_the_generated_map_and_a_soldier_deploys_at_a_start_point_of_its_team()
    {
        // Only peer 0, the host, stores the match type, yet the client's controller must report
        // conquest.
        var options = new LoopbackMatchOptions
        {
            BuildScene = app => Hedgerow.Game.Content.Scenes.MatchScene.Build(app, Content,
                new Hedgerow.Game.Content.Templates.ContentHooks { MatchScene = rig => MatchSceneSetup.Install(rig, withScreens: true) }),
            Preferences = (index, prefs) => { if (index == 0) prefs.SetInt("MatchType", 1); },
        };
        using var match = LoopbackMatch.Start(1, options);
        var client = match.Clients[0];
        GameManager gm = client.Controller();
        match.StepUntil(() => gm.doneSettingUp && TeamNames.IsPlaying(client.LocalSoldier!.team), 600, "set-up and a team");
        match.Step(2);

        Assert.Equal(GameManager.MatchType.conquest, gm.matchType);
        Assert.Equal(["A", "B", "C", "D", "E"], gm.flags.Select(f => f.GameObject.Name));
        Assert.Equal(5, gm.flagsUI.Count(m => m is not null));
        Assert.NotNull(gm.sceneCamera);
        Assert.Same(gm.sceneCamera, gm.activeCamera);
        Assert.Contains(StartPosition.All(client.App), s => s.TeamName == "Red");
        Assert.Contains(StartPosition.All(client.App), s => s.TeamName == "Blue");

        PlayerControl soldier = client.LocalSoldier!;
        // A zero position means nothing is chosen yet. This call then only suggests a point, so
        // the choice can be read before the next call deploys.
        if (soldier.choosenSpawnPos == Vector3.Zero) gm.RespawnPlayer();
        Vector3 chosen = soldier.choosenSpawnPos;
        Assert.Contains(StartPosition.All(client.App), s => s.TeamName == soldier.team && s.Transform.Position == chosen);
        gm.RespawnPlayer();
        match.StepUntil(() => soldier.ready, 600, "the deployment");
        // Heights are dropped. A spread of 5 m on both X and Z gives at most √50, about 7.07,
        // which is inside 7.5.
        Assert.InRange(Vector3.Distance(soldier.Transform.Position * new Vector3(1, 0, 1), chosen * new Vector3(1, 0, 1)), 0f, 7.5f);
    }
}
