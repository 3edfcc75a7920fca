/*
 * Puts together the start-up screen in code and hands back the gate component that runs it. Build
 * first makes sure the long-lived objects exist, then creates the canvas and the gate, and fills
 * the gate's fields with the widgets it will drive: caption, progress bar and terms panel. The
 * terms panel comes last because its buttons call methods of the gate. Nothing here advances the
 * bar or shows the panel; both are left in their starting state for the gate to change.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Builds the start-up gate's screen: the pulsing caption over a progress bar, and the terms panel (hidden until
/// the gate asks) with its three buttons. Also makes the program's long-lived front-end objects if they do not
/// exist yet: the log console and the network manager, which outlive every scene.
/// </summary>
public static class StartupGateScreen
{
    public const string MenuSceneName = Hedgerow.Game.Content.Scenes.GameScenes.Menu, MatchSceneName = Hedgerow.Game.Content.Scenes.GameScenes.Match;

    /// <summary>
    /// The returned gate has its policy address, caption, bar and terms panel all assigned, so a
    /// new widget the gate drives must be assigned here too.
    /// </summary>
    public static BeforeMenu Build(Application app)
    {
        EnsurePersistentObjects(app);
        UiFactory.CreateEventSystem(app);
        var canvas = MenuStyle.Canvas(app, "GateCanvas");
        var root = canvas.Transform;
        FocusFrame.Attach(root);
        var gateGo = app.CreateObject("BeforeMenu");
        var gate = gateGo.AddComponent<BeforeMenu>();
        gateGo.AddComponent<AdInitializer>();
        // The default stands in when no launch settings are registered or their address is null;
        // an empty address is kept as it is.
        gate.policyUrl = app.Services.Get<LaunchSettings>()?.PolicyUrl ?? LaunchSettings.DefaultPolicyUrl;

        MenuStyle.Label("GameTitle", root, "HEDGEROW", UiFactory.Center, new Vector2(0, 90), new Vector2(700, 90), 64f, TextAnchor.MiddleCenter,
            MenuStyle.Accent, bold: true);
        MenuStyle.Label("Tagline", root, StartupTexts.Tagline, UiFactory.Center, new Vector2(0, 36), new Vector2(700, 30), MenuStyle.BodySize,
            TextAnchor.MiddleCenter, MenuStyle.DimText);
        gate.loadingText = MenuStyle.Label("LoadingText", root, StartupTexts.Loading, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(400, 30),
            MenuStyle.HeadingSize, TextAnchor.MiddleCenter, Color.White, bold: true);
        var track = UiFactory.CreateImage("ProgressTrack", root, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(480, 8), MenuStyle.Track);
        // Created with no size, then stretched over the track, so the track's 480 by 8 alone
        // decides the bar's size. A fill of 0.5 would cover 240 of the 480.
        var bar = UiFactory.CreateImage("Progress", track.Transform, UiFactory.Center, Vector2.Zero, Vector2.Zero, MenuStyle.Accent);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        gate.progressBar = bar;

        gate.acceptTerm = BuildTerms(root, gate);
        return gate;
    }

    /// <summary>
    /// Buttons are bound straight to the gate's methods, so the gate must exist before this runs.
    /// </summary>
    private static GameObject BuildTerms(Transform root, BeforeMenu gate)
    {
        var dim = UiFactory.CreateStretched("AcceptTerms", root);
        dim.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
        var card = MenuStyle.Frame("Card", dim.Transform, UiFactory.Center, Vector2.Zero, new Vector2(640, 280));
        MenuStyle.Heading(card.Transform, StartupTexts.Terms, new Vector2(0, -32), 592);
        MenuStyle.Label("Body", card.Transform, StartupTexts.TermsBody,
            new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(592, 120), MenuStyle.BodySize, TextAnchor.UpperLeft);
        // 24 is the margin and 95 half the button's width of 190, which puts its edge 24 in from
        // the card's; Accept mirrors this on the right. Change a width and its half must follow.
        MenuStyle.Button("Policy", card.Transform, new Vector2(0, 0), new Vector2(24 + 95, 40), new Vector2(190, 44), StartupTexts.ReadPolicy, gate.ShowPolicy);
        MenuStyle.Button("Quit", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(150, 44), MenuTexts.Quit, gate.QuitGame);
        var accept = MenuStyle.Button("Accept", card.Transform, new Vector2(1, 0), new Vector2(-24 - 95, 40), new Vector2(190, 44), StartupTexts.Accept,
            gate.AcceptTerms, MenuStyle.PrimaryButton);
        // The target is set before the panel is hidden, so it is in place when the gate shows the
        // panel.
        dim.GameObject.AddComponent<SelectOnEnable>().Target = accept;
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }

    /// <summary>The log console and the network manager, made once and kept across scenes.</summary>
    public static void EnsurePersistentObjects(Application app)
    {
        if (MyLog.Of(app) == null)
        {
            var console = app.CreateObject("MyLog");
            console.AddComponent<MyLog>();
            app.DontDestroyOnLoad(console);
        }
        // Inactive objects count as well, so a switched-off manager does not get a second one
        // beside it.
        if (app.FindObjectOfType<CustomNetworkManager>(includeInactive: true) == null)
        {
            var go = app.CreateObject("NetworkManager");
            var net = go.AddComponent<CustomNetworkManager>();
            net.OfflineScene = MenuSceneName;
            // A negative index means the application has no such scene; the manager's online scene
            // is then left untouched.
            if (app.Scenes.IndexOf(MatchSceneName) >= 0) net.OnlineScene = MatchSceneName;
        }
    }
}
