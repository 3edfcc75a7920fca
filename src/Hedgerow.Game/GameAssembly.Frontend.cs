using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game;

// The start-up gate and the menu, built by the front end; a quick match asked for on the command line skips both.
public static partial class GameAssembly
{
    private static void WireStartupScene(StartupSceneRig rig)
    {
        var app = rig.App;
        if (app.Services.Get<QuickMatch>() is { } quick)
        {
            // Once only: a match that ends returns to the menu, never straight back into a new one.
            app.Services.Remove<QuickMatch>();
            // The log console and the network manager the gate would have made.
            using (app.Enter()) StartupGateScreen.EnsurePersistentObjects(app);
            app.CreateObject(QuickMatchStarter.ObjectName).AddComponent<QuickMatchStarter>().Request = quick;
            return;
        }
        // The gate asks for the terms once, then loads the menu, which on the dedicated server hosts by itself.
        FrontendInstaller.InstallStartupScene(rig);
    }

    private static void WireMenuScene(MenuSceneRig rig)
    {
        EnsureNetworkManager(rig.App, rig.Templates);
        WireMenuWorld(rig);
        FrontendInstaller.InstallMenuScene(rig);
    }
}
