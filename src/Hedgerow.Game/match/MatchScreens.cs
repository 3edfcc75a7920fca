using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>
/// Lays out the match controller's own screen elements on a canvas of their own and hands them to it: the
/// result panel, the out-of-bounds warning, the deploy banner with its button, team buttons and killed-by line,
/// the respawn marker, the flags' marker template and parent, the grenade markers' parent, and the score feed. Laid out for 1280×720 and scaled.
/// </summary>
public static class MatchScreens
{
    public const string ScoreFeedName = "ScoreFeed";

    private static readonly Vector2 Centre = UiFactory.Center;
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.75f);
    private static readonly Color Warning = new(1f, 0.3f, 0.25f, 1f);

    public static Canvas Build(Application app, GameManager gm)
    {
        // Built by hand rather than through the factory: inside a scene build the canvas lays itself out when it wakes.
        var root = app.CreateObject("MatchScreens");
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        root.AddComponent<GraphicRaycaster>();
        Transform t = root.Transform;

        gm.flagsUIParent = UiFactory.CreateRect("FlagMarkers", t, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Transform;
        gm.flagsPrefab = FlagMarkerTemplate();
        gm.spawnPointIndicator = RespawnMarker(t);
        // Grenade markers are placed in screen pixels, as the flag markers are.
        gm._iconsParent = UiFactory.CreateRect("GrenadeMarkers", t, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Transform;

        var result = UiFactory.CreateImage("ResultPanel", t, Centre, new Vector2(0, 40), new Vector2(720, 300), Panel);
        gm.resultText = UiFactory.CreateText("Result", result.Transform, Centre, new Vector2(0, 40), new Vector2(700, 200), "", 44f);
        gm.resultScore = UiFactory.CreateText("ResultScore", result.Transform, Centre, new Vector2(0, -100), new Vector2(700, 80), "", 26f);
        gm.resultScore.SupportRichText = true;
        result.GameObject.SetActive(false);

        gm.returnCombat = UiFactory.CreateText("ReturnCombat", t, new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(700, 120), "", 36f,
            color: Warning);
        gm.returnCombat.GameObject.SetActive(false);

        BuildBanner(t, gm);

        var feed = UiFactory.CreateRect(ScoreFeedName, t, new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(360, 140));
        var feedGroup = feed.GameObject.AddComponent<CanvasGroup>();
        feedGroup.Alpha = 0f;
        feedGroup.Interactable = false;
        UiFactory.CreateText("KilledName", feed.Transform, Centre, new Vector2(0, 52), new Vector2(360, 30), "", 22f);
        UiFactory.CreateText("BurstTotal", feed.Transform, Centre, new Vector2(0, 22), new Vector2(360, 30), "", 26f);
        // Small enough that lines 15 apart, as the feed stacks them, do not run into each other.
        UiFactory.CreateText("ScoreLine", feed.Transform, Centre, new Vector2(0, -10), new Vector2(360, 18), "", 14f);
        feed.GameObject.SetActive(false);
        gm.scoreFeed = feedGroup;
        gm.SetupScoreFeed();
        return canvas;
    }

    private static void BuildBanner(Transform t, GameManager gm)
    {
        Language language = GameLanguage.Of(t.GameObject.App).Current;
        var banner = UiFactory.CreateImage("BottomBanner", t, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1280, 120), Panel);
        gm.bottomBanner = banner.GameObject.AddComponent<CanvasGroup>();
        gm.bottomBanner.Alpha = 0f;

        // The deploy button holds its fill (child 0), its caption (child 1) and its key (child 2).
        var deploy = UiFactory.CreateImage("Deploy", banner.Transform, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(220, 70),
            new Color(0.2f, 0.22f, 0.26f, 1f));
        var button = deploy.GameObject.AddComponent<Button>();
        button.TargetGraphic = deploy;
        var fill = UiFactory.CreateImage("Fill", deploy.Transform, Centre, Vector2.Zero, new Vector2(220, 70), new Color(0.25f, 0.55f, 0.3f, 1f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        gm.respawnButtStats = fill;
        UiFactory.CreateText("Caption", deploy.Transform, Centre, Vector2.Zero, new Vector2(220, 70), MatchTexts.Deploy.In(language), 28f);
        // In the bottom right corner, the key that presses it from the keyboard.
        Text deployKey = UiFactory.CreateText("KeyHint", deploy.Transform, new Vector2(1f, 0f), new Vector2(-40, 12), new Vector2(72, 18), "", 13f,
            TextAnchor.MiddleRight, new Color(1f, 1f, 1f, 0.7f));
        deployKey.RaycastTarget = false;
        deploy.GameObject.AddComponent<KeyHints>().deployKey = deployKey;

        // The buttons are named by the team they ask for, which is the same text on every peer; the caption is the player's.
        foreach ((string team, UiText caption, float x) in new[] { (TeamNames.Red, MatchTexts.Red, -560f), (TeamNames.Blue, MatchTexts.Blue, -420f) })
        {
            string chosen = team;
            UiFactory.CreateButton("Team" + team, banner.Transform, Centre, new Vector2(x, 0), new Vector2(120, 50), caption.In(language))
                .OnClick.AddListener(() => gm.SwitchTeam(chosen));
        }

        gm.killStats = UiFactory.CreateText("KillStats", banner.Transform, Centre, new Vector2(40, 0), new Vector2(420, 90), "", 24f,
            TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// The respawn marker: a pointer (child 0) bobbing over a ring (child 1) around a pulsing dot (child 2), centred
    /// on the chosen point's place on screen.
    /// </summary>
    private static RectTransform RespawnMarker(Transform t)
    {
        var marker = UiFactory.CreateRect("SpawnPointIndicator", t, Vector2.Zero, Vector2.Zero, new Vector2(48, 48));
        marker.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var pointer = Picture("Pointer", marker.Transform, new Vector2(22, 16), HudPictures.ArrowDown(), new Color(1f, 0.85f, 0.3f, 1f));
        // Its bottom tip hangs just over the ring, however far the bob lifts it.
        pointer.RectTransform.Pivot = new Vector2(0.5f, -1.6f);
        Picture("Frame", marker.Transform, new Vector2(36, 36), HudPictures.Ring(), new Color(1f, 1f, 1f, 0.9f));
        Picture("Picture", marker.Transform, new Vector2(12, 12), HudPictures.Dot(), new Color(1f, 0.85f, 0.3f, 1f));
        return marker;
    }

    private static RawImage Picture(string name, Transform parent, Vector2 size, Engine.Rendering.Texture2D texture, Color color)
    {
        var image = UiFactory.CreateRect(name, parent, Centre, Vector2.Zero, size).GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A flag marker: a button with the capture ring (radial fill), the holder's base colour and the name. Drawn
    /// large: the markers shrink to a fifth with distance, and the letter must still read at that size.
    /// </summary>
    public static Template FlagMarkerTemplate() => new("FlagMarker", go =>
    {
        go.Layer = Layers.UI;
        var rect = go.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, Centre, Vector2.Zero, new Vector2(130, 130));
        go.AddComponent<CanvasGroup>();
        var ui = go.AddComponent<FlagUI>();
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        go.AddComponent<Button>().TargetGraphic = hit;
        ui.mainCol = UiFactory.CreateImage("Base", go.Transform, Centre, Vector2.Zero, new Vector2(94, 94), new Color(0.5f, 0.5f, 0.5f, 1f));
        ui.mainCol.Sprite = HudPictures.DotSprite;
        ui.mainCol.RaycastTarget = false;
        ui.fill = UiFactory.CreateImage("Ring", go.Transform, Centre, Vector2.Zero, new Vector2(130, 130), Color.White);
        ui.fill.Sprite = HudPictures.RingSprite;
        ui.fill.Type = ImageType.Filled;
        ui.fill.FillMethod = FillMethod.Radial360;
        ui.fill.FillOrigin = FillOrigin.Top;
        ui.fill.FillAmount = 0f;
        ui.fill.RaycastTarget = false;
        ui._name = UiFactory.CreateText("Name", go.Transform, Centre, Vector2.Zero, new Vector2(94, 94), "", 60f);
        ui._name.Bold = true;
    });
}
