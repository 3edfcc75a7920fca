using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

/// <summary>
/// The smallest match scene: the match controller (networked), two start points under "Red" and two under
/// "Blue" far apart, and, for a conquest, flags A and B. Every peer builds the same scene.
/// </summary>
public static class MatchScene
{
    public const string Menu = "Menu";

    public static readonly Vector3[] RedStarts = [new(-200, 0, 0), new(-200, 0, 40)];
    public static readonly Vector3[] BlueStarts = [new(200, 0, 0), new(200, 0, 40)];
    public static readonly Vector3 FlagA = new(-200, 0, 20);
    public static readonly Vector3 FlagB = new(200, 0, 300);

    public static void Build(Application app, GameManager.MatchType type)
    {
        var controller = app.CreateObject("GameManager");
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        gm.matchType = type;
        AddStarts(app, "Red", RedStarts);
        AddStarts(app, "Blue", BlueStarts);
        var flags = app.CreateObject("Flags");
        var a = app.CreateObject("A", flags.Transform);
        a.Transform.Position = FlagA;
        var b = app.CreateObject("B", flags.Transform);
        b.Transform.Position = FlagB;
        gm.flags = [a.Transform, b.Transform];
    }

    private static void AddStarts(Application app, string team, Vector3[] points)
    {
        var parent = app.CreateObject(team);
        foreach (Vector3 p in points)
        {
            var start = app.CreateObject("Start", parent.Transform);
            start.Transform.Position = p;
            start.AddComponent<StartPosition>();
        }
    }

    /// <summary>Loopback options for a match of this type, with a menu scene to fall back to.</summary>
    public static LoopbackMatchOptions Options(GameManager.MatchType type, Action<int, Engine.Preferences.PreferenceStore>? preferences = null) => new()
    {
        BuildScene = app => Build(app, type),
        Preferences = preferences,
        ConfigureManager = (_, manager) =>
        {
            manager.App.Scenes.AddToBuild(new SceneDefinition(Menu, _ => { }));
            manager.OfflineScene = Menu;
        },
    };

    public static GameManager Controller(this LoopbackMatch.Peer peer) => GameManager.Of(peer.App)!;
}
