/*
 * Creates the scene that the match tests play in and the options that hand it to a loopback match.
 * Options wraps Build in a callback that receives a peer's application, so peers get separate
 * objects with equal names and positions. Build sets up the controller, start points and flags,
 * and adds the screen elements only on request. Once a match runs, the Controller extension leads
 * from a peer to the GameManager created here. The positions are part of what the tests rely on,
 * because they decide who stands near a flag.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

/// <summary>
/// The smallest match scene: the match controller (networked), two start points under "Red" and two under
/// "Blue" far apart, and, for a conquest, flags A and B. Every peer builds the same scene.
/// </summary>
public static class MatchScene
{
    /// <summary>
    /// Serves as both the name of the registered scene and the offline scene, and tests compare the
    /// active scene's name with it to see that a peer has left the match.
    /// </summary>
    public const string Menu = "Menu";

    /// <summary>
    /// The starts of a team differ only in Z, by 40, and the teams are 400 apart in X, so a
    /// position near a start identifies both the team and the point.
    /// </summary>
    public static readonly Vector3[] RedStarts = [new(-200, 0, 0), new(-200, 0, 40)];
    public static readonly Vector3[] BlueStarts = [new(200, 0, 0), new(200, 0, 40)];
    /// <summary>
    /// Halfway between the two Red starts, 20 from either, so a Red soldier captures it just by
    /// deploying. Moving it would change the score and XP that the conquest test expects.
    /// </summary>
    public static readonly Vector3 FlagA = new(-200, 0, 20);
    /// <summary>
    /// 260 beyond the nearer Blue start, which keeps a freshly deployed Blue soldier from capturing
    /// it and Blue's score at 0.
    /// </summary>
    public static readonly Vector3 FlagB = new(200, 0, 300);

    public static void Build(Application app, GameManager.MatchType type, bool screens = false)
    {
        var controller = app.CreateObject("GameManager");
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        // This is only the scene's own choice; a stored match type of 0 or 1 on the host replaces
        // it.
        gm.matchType = type;
        AddStarts(app, "Red", RedStarts);
        AddStarts(app, "Blue", BlueStarts);
        // The flags are created for a team match as well. The type, not their absence, keeps them
        // out of play there.
        var flags = app.CreateObject("Flags");
        var a = app.CreateObject("A", flags.Transform);
        a.Transform.Position = FlagA;
        var b = app.CreateObject("B", flags.Transform);
        b.Transform.Position = FlagB;
        // The order fixes the indices: A is 0 and B is 1, also in the controller's fill values.
        gm.flags = [a.Transform, b.Transform];
        if (screens) BuildScreens(app, gm);
    }

    /// <summary>The match controller's screen elements, laid out as the scene gives them.</summary>
    public static void BuildScreens(Application app, GameManager gm)
    {
        // A plain rectangle as the root: these tests read the elements' values, not their layout on a canvas.
        var hud = app.CreateObject("HUD");
        hud.AddComponent<RectTransform>();
        Transform root = hud.Transform;
        var centre = UiFactory.Center;
        var panel = UiFactory.CreateRect("ResultPanel", root, centre, Vector2.Zero, new Vector2(600, 300));
        // The initial text is recognisable on purpose of comparison: when no result text applies,
        // as for a user without a team, it is what remains on the panel.
        gm.resultText = UiFactory.CreateText("Result", panel.Transform, centre, Vector2.Zero, new Vector2(600, 200), "scene text");
        gm.resultScore = UiFactory.CreateText("ResultScore", panel.Transform, centre, new Vector2(0, -120), new Vector2(600, 60), "");
        // Hidden until there is a result. The controller keeps its references to the texts inside,
        // so they can be set whether or not the panel is active.
        panel.GameObject.SetActive(false);
        gm.returnCombat = UiFactory.CreateText("ReturnCombat", root, centre, Vector2.Zero, new Vector2(600, 100), "");
        gm.returnCombat.GameObject.SetActive(false);

        var banner = UiFactory.CreateRect("BottomBanner", root, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1280, 120));
        gm.bottomBanner = banner.GameObject.AddComponent<CanvasGroup>();
        Button deploy = UiFactory.CreateButton("Deploy", banner.Transform, centre, Vector2.Zero, new Vector2(200, 60), "");
        // The button's own label is child 0; the fill image goes first and the caption second.
        Transform label = deploy.Transform.GetChild(0);
        gm.respawnButtStats = UiFactory.CreateImage("Fill", deploy.Transform, centre, Vector2.Zero, new Vector2(200, 60), Color.White);
        gm.respawnButtStats.Transform.SetSiblingIndex(0);
        label.SetSiblingIndex(1);
        gm.killStats = UiFactory.CreateText("KillStats", banner.Transform, centre, new Vector2(0, 50), new Vector2(400, 40), "");

        var feed = UiFactory.CreateRect("ScoreFeed", root, centre, new Vector2(0, 150), new Vector2(300, 120));
        gm.scoreFeed = feed.GameObject.AddComponent<CanvasGroup>();
        UiFactory.CreateText("Name", feed.Transform, centre, new Vector2(0, 40), new Vector2(300, 30), "old name");
        UiFactory.CreateText("Total", feed.Transform, centre, new Vector2(0, 10), new Vector2(300, 30), "");
        UiFactory.CreateText("Line", feed.Transform, centre, Vector2.Zero, new Vector2(300, 20), "");
        // Has to come after the feed group is assigned and its name, total and line texts exist,
        // in that order, since this prepares the feed from what is already in the scene.
        gm.SetupScoreFeed();

        gm.allHUDButtons = new[] { "Shoot", "Jump", "Grenade" }
            .Select(n => UiFactory.CreateRect(n, root, centre, new Vector2(10, 10), new Vector2(80, 80)).Transform).ToArray();

        // The overview camera 100 m south of flag A, looking north along the flags' line.
        var cam = app.CreateObject(GameManager.SceneCameraName);
        cam.Transform.Position = FlagA + new Vector3(0, 0, -100);
        gm.sceneCamera = cam.AddComponent<Camera>();

        gm.flagsUIParent = UiFactory.CreateRect("FlagMarkers", root, centre, Vector2.Zero, Vector2.Zero).Transform;
        // The template describes how one marker is put together. FlagUI gets its ring, base and
        // name here because the marker has no other source for these references.
        gm.flagsPrefab = new Template("FlagMarker", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>();
            var ui = go.AddComponent<FlagUI>();
            go.AddComponent<Button>();
            ui.fill = UiFactory.CreateImage("Ring", go.Transform, centre, Vector2.Zero, new Vector2(40, 40), Color.White);
            ui.mainCol = UiFactory.CreateImage("Base", go.Transform, centre, Vector2.Zero, new Vector2(30, 30), Color.White);
            ui._name = UiFactory.CreateText("Name", go.Transform, centre, Vector2.Zero, new Vector2(30, 30), "");
        });

        var indicator = UiFactory.CreateRect("SpawnPointIndicator", root, centre, Vector2.Zero, new Vector2(40, 40));
        // Starts fully transparent but active, so it can be shown by raising the alpha alone.
        indicator.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiFactory.CreateRect("Pointer", indicator.Transform, centre, Vector2.Zero, new Vector2(10, 10));
        UiFactory.CreateRect("Frame", indicator.Transform, centre, Vector2.Zero, new Vector2(10, 10));
        // The picture is the third child, after the pointer and the frame, and the only one of
        // them with a RawImage; keep the order when adding parts.
        UiFactory.CreateRect("Picture", indicator.Transform, centre, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<RawImage>();
        gm.spawnPointIndicator = indicator;

        // A few of the soldier's HUD elements, found by name.
        var playerHud = UiFactory.CreateStretched("HUD_Player", root);
        playerHud.GameObject.AddComponent<CanvasGroup>();
        UiFactory.CreateText("Ammo", playerHud.Transform, centre, Vector2.Zero, new Vector2(100, 30), "");
        UiFactory.CreateImage("Health", playerHud.Transform, centre, Vector2.Zero, new Vector2(100, 10), Color.White);
    }

    /// <summary>
    /// The parent's name is what ties the points to a team. The points themselves all share the
    /// name Start and differ only in position.
    /// </summary>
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
    public static LoopbackMatchOptions Options(GameManager.MatchType type,
        Action<int, Engine.Preferences.PreferenceStore>? preferences = null, bool screens = false) => new()
    {
        BuildScene = app => Build(app, type, screens),
        Preferences = preferences,
        ConfigureManager = (_, manager) =>
        {
            // The menu is an empty scene, registered under the name that OfflineScene then refers
            // to, so a peer has somewhere to go when its network stops.
            manager.App.Scenes.AddToBuild(new SceneDefinition(Menu, _ => { }));
            manager.OfflineScene = Menu;
        },
    };

    /// <summary>
    /// The exclamation mark only silences the compiler. If a peer has no controller, null comes
    /// back from here and fails at its first use in the test.
    /// </summary>
    public static GameManager Controller(this LoopbackMatch.Peer peer) => GameManager.Of(peer.App)!;
}
