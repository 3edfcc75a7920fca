using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>
/// The build list: 0 the start-up gate, 1 the menu, 2 the match. The content is generated while the menu or the
/// match prepares (a background load shows its progress); a second load of the same seed reuses it.
/// </summary>
public static class GameScenes
{
    // The match scene carries the map's name: the server directory lists a match by its scene.
    public const string Startup = "Startup", Menu = "Menu", Match = "Thornfield";

    public static void AddToBuild(Application app, ContentHooks? hooks = null, int seed = GameContent.DefaultSeed,
        ContentProfile profile = ContentProfile.Full)
    {
        hooks ??= ContentHooks.None;
        app.Scenes.AddToBuild(new SceneDefinition(Startup, a => StartupScene.Build(a, hooks)));
        app.Scenes.AddToBuild(new SceneDefinition(Menu, a => MenuScene.Build(a, GameContent.Get(seed, profile), hooks), a => Prepare(seed, profile)));
        app.Scenes.AddToBuild(new SceneDefinition(Match, a => MatchScene.Build(a, GameContent.Get(seed, profile), hooks), a => Prepare(seed, profile)));
    }

    private static IEnumerable<float> Prepare(int seed, ContentProfile profile)
    {
        // Usually made while the window opened or for an earlier scene: then there is nothing to wait for, and no
        // reason to wait for a worker thread to be free just to be told so.
        if (GameContent.IsMade(seed, profile)) yield break;
        yield return 0f;
        // Generation runs on worker threads; the frame loop keeps turning while it does.
        var task = Task.Run(() => GameContent.Get(seed, profile));
        while (!task.IsCompleted) yield return 0.5f;
        task.GetAwaiter().GetResult();
        yield return 1f;
    }
}
