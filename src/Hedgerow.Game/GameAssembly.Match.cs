using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game;

// The match scene: the persistent network manager with the soldier templates, the networked match controller with
// its scene references, and the start points of both teams.
public static partial class GameAssembly
{
    public const string NetworkManagerName = "NetworkManager";
    public const string GameManagerName = "GameManager";

    private static void WireMatchScene(MatchSceneRig rig)
    {
        var app = rig.App;
        EnsureNetworkManager(app, rig.Templates);
        var controller = app.CreateObject(GameManagerName);
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        gm.flags = rig.Flags;
        AddStartPoints(rig.RedStarts);
        AddStartPoints(rig.BlueStarts);
        WireMatchController(rig, gm);
        WireBots(rig, gm);
        WireWorld(rig);
    }

    /// <summary>Every child of a team's start group is one of its start points; the group's name is the team.</summary>
    private static void AddStartPoints(Transform group)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var point = group.GetChild(i).GameObject;
            if (point.GetComponent<StartPosition>() == null) point.AddComponent<StartPosition>();
        }
    }

    /// <summary>
    /// The application's network manager, made once and kept across scenes, with the game's spawnable templates
    /// (soldier, then bot). A manager made earlier (the front end's) is given the templates it lacks.
    /// </summary>
    public static CustomNetworkManager EnsureNetworkManager(Application app, GameTemplates templates)
    {
        var manager = NetworkManager.Of(app) as CustomNetworkManager ?? app.FindObjectOfType<CustomNetworkManager>(includeInactive: true);
        if (manager == null)
        {
            using (app.Enter())
            {
                manager = app.CreateObject(NetworkManagerName).AddComponent<CustomNetworkManager>();
                manager.OnlineScene = GameScenes.Match;
                manager.OfflineScene = GameScenes.Menu;
            }
        }
        manager.UsePlayerTemplates(templates.Spawnable);
        return manager;
    }

    /// <summary>The match controller's screens, cameras, effects and sounds (match and presentation work).</summary>
    static partial void WireMatchController(MatchSceneRig rig, GameManager gm);
}
