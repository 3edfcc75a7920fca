using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game;

// The match scene: the persistent network manager with the soldier and bot templates, the networked match controller
// with its scene references, start points, screens and event log, then the bots and the world.
public static partial class GameAssembly
{
    public const string NetworkManagerName = "NetworkManager";
    public const string GameManagerName = "GameManager";

    private static void WireMatchScene(MatchSceneRig rig)
    {
        var app = rig.App;
        EnsureNetworkManager(app, rig.Templates);
        // The player's keys, read again: the menu may not have run (a quick match) or the store changed since.
        if (!app.Environment.IsServer) ControlBindings.Load(app);
        // A match started with --host or --join never shows the menu, which is where the volumes are otherwise set.
        StoredVolumes.ApplyAll(app.Preferences, rig.Templates.Mixer);
        // The screens only where someone looks at them: not on the dedicated server, not in headless tests.
        bool screens = !app.Environment.IsHeadless;
        var gm = MatchSceneSetup.Install(rig, withScreens: screens);
        gm.GameObject.AddComponent<MatchEventLog>();
        gm.GameObject.AddComponent<Recording.MatchRecorder>();
        if (screens) MatchHud.Build(app, gm, rig.Minimap.Texture, rig.Minimap.WorldMin, rig.Minimap.WorldMax);
        WireBots(rig, gm);
        app.CreateObject(nameof(PracticeBot)).AddComponent<PracticeBot>();
        WireWorld(rig);
        // Last, so that its start comes once everything above has woken and registered itself.
        app.CreateObject(nameof(NeedsCheck)).AddComponent<NeedsCheck>();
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
        manager.UsePlayerTemplates([templates.Soldier], [templates.Bot]);
        return manager;
    }
}
