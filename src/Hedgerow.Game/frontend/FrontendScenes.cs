using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The front end's scenes: the start-up gate (build index 0) and the menu (1). Programs with the content's scenes
/// call <see cref="BuildGate"/> and <see cref="BuildMenu"/> from those scenes' hooks; programs without them (the
/// dedicated server before its match scene exists, tests) add these two plain scenes instead.
/// </summary>
public static class FrontendScenes
{
    public static void AddToBuild(Application app)
    {
        app.Scenes.AddToBuild(new SceneDefinition("Startup", a => BuildGate(a)));
        app.Scenes.AddToBuild(new SceneDefinition(StartupGateScreen.MenuSceneName, a => BuildMenu(a)));
    }

    public static BeforeMenu BuildGate(Application app) => StartupGateScreen.Build(app);

    /// <summary>The menu, given the scene's camera and the avatar's weapon holder when the scene has them.</summary>
    public static MenuControl BuildMenu(Application app, MenuSceneParts? parts = null)
    {
        StartupGateScreen.EnsurePersistentObjects(app);
        return MainMenuScreen.Build(app, parts);
    }
}
