using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game;

// The start-up gate and the menu. The front end builds its screens in its own hooks; until it does, the gate goes
// straight on to the menu, and a quick match asked for on the command line skips the menu altogether.
public static partial class GameAssembly
{
    private static void WireStartupScene(StartupSceneRig rig)
    {
        var app = rig.App;
        if (app.Services.Get<QuickMatch>() is { } quick)
        {
            // Once only: a match that ends returns to the menu, never straight back into a new one.
            app.Services.Remove<QuickMatch>();
            app.CreateObject(QuickMatchStarter.ObjectName).AddComponent<QuickMatchStarter>().Request = quick;
            return;
        }
        bool built = false;
        BuildGate(rig, ref built);
        if (built) return;
        if (app.Environment.IsServer)
        {
            // The dedicated server hosts with its own, never deployed soldier.
            app.CreateObject(QuickMatchStarter.ObjectName).AddComponent<QuickMatchStarter>().Request = QuickMatch.Host(QuickMatch.DefaultPort);
            return;
        }
        app.Scenes.LoadSceneAsync(GameScenes.Menu);
    }

    private static void WireMenuScene(MenuSceneRig rig)
    {
        EnsureNetworkManager(rig.App, rig.Templates);
        WireMenuWorld(rig);
        BuildMenu(rig);
    }

    private static void InstallFrontendServices(Application app) => StandInAdvertisingService.For(app);

    /// <summary>The start-up gate's screen; sets <paramref name="built"/> when it takes over from here (front-end work).</summary>
    static partial void BuildGate(StartupSceneRig rig, ref bool built);

    /// <summary>The main menu and its screens over the menu backdrop (front-end work).</summary>
    static partial void BuildMenu(MenuSceneRig rig);
}
