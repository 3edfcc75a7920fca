using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The in-match HUD as one screen, laid out like a phone shooter on a 1280×720 canvas that scales: the movement
/// stick bottom left; fire, aim, reload, grenade, jump, stance, sprint and weapon buttons on the right; the score
/// banner at the top with the scoreboard and chat buttons at its corners; the minimap top right and the leave
/// button top left; the kill feed and chat down the right side; health and ammunition at
/// the bottom; the vote panel and the scoreboard over the middle. Every element carries the name the soldier and
/// the layout editor look for. The match controller's own screens (result, deploy banner) are built beside it.
/// </summary>
public static class MatchHud
{
    public const string CanvasName = "MatchHud";

    private static readonly Vector2 Centre = UiFactory.Center;
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    /// <summary>
    /// Faint, because these buttons lie over the view of the game; the pictures are white, so this
    /// colour with its alpha is what shows.
    /// </summary>
    private static readonly Color TouchButton = new(1f, 1f, 1f, 0.22f);
    /// <summary>Reference units between a marker held at the minimap's edge and the frame's edge.</summary>
    private const float MinimapEdgeInset = 8f;

    /// <summary>
    /// Used for the Shoot button alone; ShootLeft takes the plain touch colour although it holds
    /// the same input.
    /// </summary>
    private static readonly Color FireButton = new(1f, 0.45f, 0.3f, 0.55f);

    /// <summary>One touch button: its caption and the input it holds (its place is the shared default).</summary>
    private readonly record struct TouchControl(string Name, string Caption, string Input);

    /// <summary>
    /// The names must match entries of HudControlPlaces, which BuildPlayerHud asks for each place
    /// and size, and of HudControlNames.All, or Build leaves the control out of the saved layout.
    /// Two rows share "Q", so either thumb can fire. The joystick is missing here because it is
    /// built by a different factory call.
    /// </summary>
    private static readonly TouchControl[] Controls =
    [
        new(HudControlNames.Shoot, "FIRE", "Q"),
        new(HudControlNames.ShootLeft, "FIRE", "Q"),
        new(HudControlNames.Aim, "AIM", "E"),
        new(HudControlNames.Reload, "RELOAD", "R"),
        new(HudControlNames.Jump, "JUMP", "Jump"),
        new(HudControlNames.Crouch, "STANCE", PlayerControl.StanceButton),
        new(HudControlNames.Prone, "PRONE", PlayerControl.ProneButton),
        new(HudControlNames.Sprint, "SPRINT", "LeftShift"),
        new(HudControlNames.Grenade, "GRENADE", "G"),
        new(HudControlNames.SwitchWeapon, "SWITCH", "Tab"),
    ];

    /// <summary>Builds the HUD and hands its parts to the match controller and the screen components it creates.</summary>
    public static Canvas Build(Application app, GameManager gm, Texture2D? minimapPicture = null, Vector2 mapWorldMin = default,
        Vector2 mapWorldMax = default)
    {
        UiFactory.CreateEventSystem(app);
        var root = app.CreateObject(CanvasName);
        root.AddComponent<HudKeyboardNavigation>();
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        root.AddComponent<GraphicRaycaster>();
        Transform t = root.Transform;

        // Below everything: the damage vignette.
        var vignette = UiFactory.CreateStretched(HudElementNames.Vignette, t).GameObject.AddComponent<RawImage>();
        vignette.Texture = HudPictures.Vignette();
        vignette.Color = new Color(0.35f, 0f, 0f, 0.3f);
        vignette.RaycastTarget = false;

        var hud = UiFactory.CreateStretched(HudElementNames.HudRoot, t);
        var hudGroup = hud.GameObject.AddComponent<CanvasGroup>();
        hudGroup.Alpha = 0f;
        var touch = new List<GameObject>();
        var movable = new List<Transform>();
        BuildPlayerHud(hud.Transform, touch, movable);

        var keys = root.AddComponent<HudKeys>();
        keys.touchControls = touch.ToArray();
        var hints = root.AddComponent<KeyHints>();
        hints.line = BuildHintLine(hud.Transform);
        keys.desktopOnly = [hints.line.GameObject];

        ScoreUI banner = BuildBanner(t, gm);
        BuildKillFeed(t, out Transform feedParent);
        keys.feedGroup = feedParent.Parent!.GameObject.AddComponent<CanvasGroup>();
        BuildChat(t, keys, movable);
        hints.chatPrompt = keys.chatInput?.Placeholder as Text;
        BuildVotePanel(t, gm);
        // The keys fade it out while the scoreboard is open over that corner.
        keys.minimapGroup = BuildMinimap(t, minimapPicture, mapWorldMin, mapWorldMax, movable);
        ScoreBoard board = BuildScoreBoard(t, gm);
        keys.scoreBoard = board;
        HudControlPlace scoresPlace = HudControlPlaces.Of(HudControlNames.Scoreboard);
        Button scores = UiFactory.CreateButton(HudControlNames.Scoreboard, t, scoresPlace.Anchor, scoresPlace.Position, scoresPlace.Size,
            "SCORES", Panel, 15f);
        scores.OnClick.AddListener(board.ToggleScoreUI);
        movable.Add(scores.Transform);
        // Top-left corner, out of a thumb's way and above where the log console starts writing.
        Button leave = UiFactory.CreateButton("Leave", t, new Vector2(0, 1), new Vector2(60, -30), new Vector2(100, 40), "LEAVE", Panel, 15f);
        leave.OnClick.AddListener(gm.DisconnectPlayer);

        keys.console = MyLog.Of(app) ?? app.CreateObject("MyLog").AddComponent<MyLog>();
        Frontend.FrameCounter.Build(app);

        // Movable controls in the editor's order, so a saved layout finds each by name.
        var ordered = new List<Transform>();
        foreach (string name in HudControlNames.All)
            foreach (Transform control in movable)
                if (control.GameObject.Name == name) ordered.Add(control);
        gm.allHUDButtons = ordered.ToArray();
        _ = banner;
        _ = feedParent;
        return canvas;
    }

    /// <summary>
    /// Fills both lists as it goes: the stick and each touch button enter touch and movable
    /// together, while the status panel and the hit marks enter neither.
    /// </summary>
    private static void BuildPlayerHud(Transform hud, List<GameObject> touch, List<Transform> movable)
    {
        HudControlPlace stickPlace = HudControlPlaces.Of(HudControlNames.Joystick);
        // The stick is square and takes only the width of its place; the height is not read.
        VirtualJoystick stick = UiFactory.CreateJoystick(HudControlNames.Joystick, hud, stickPlace.Anchor, stickPlace.Position, stickPlace.Size.X);
        // Round, as a thumb expects: a ringed pad and a round knob.
        if (stick.GameObject.GetComponent<Image>() is { } pad) pad.Sprite = HudPictures.DotSprite;
        if (stick.Handle?.GameObject.GetComponent<Image>() is { } knob) knob.Sprite = HudPictures.DotSprite;
        touch.Add(stick.GameObject);
        movable.Add(stick.Transform);

        foreach (TouchControl control in Controls)
        {
            HudControlPlace place = HudControlPlaces.Of(control.Name);
            VirtualButton button = UiFactory.CreateVirtualButton(control.Name, hud, place.Anchor, place.Position, place.Size, control.Input,
                control.Caption);
            // The tint and the round sprite go on the image of the button object itself, so the
            // factory must have put one there; only the caption is looked up in the children and
            // may be missing.
            var image = button.GameObject.GetComponent<Image>()!;
            image.Color = control.Name == HudControlNames.Shoot ? FireButton : TouchButton;
            // Square buttons are round; the wide ones stay bars. Captions fit on one line.
            if (place.Size.X == place.Size.Y) image.Sprite = HudPictures.DotSprite;
            if (button.GameObject.GetComponentInChildren<Text>() is { } caption)
            {
                // For "GRENADE" on a 100×100 button the height allows 30, but the width allows
                // only 80 / (0.68 × 7), about 16.8, and the smaller value wins. "FIRE" on the same
                // button gets about 29.4.
                caption.FontSize = CaptionSize(control.Caption, place.Size);
                caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
                caption.Bold = true;
            }
            if (control.Name is HudControlNames.Shoot or HudControlNames.Grenade)
            {
                // The soldier reads these as buttons: the fire button's fill is its cool-down, the grenade's interactable its one throw.
                var b = button.GameObject.AddComponent<Button>();
                b.TargetGraphic = image;
                if (control.Name == HudControlNames.Shoot)
                {
                    // A radial fill from the top lets the cool-down sweep round the button like a
                    // clock hand. ShootLeft gets neither this nor a Button, so the cool-down is
                    // shown on Shoot only.
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Radial360;
                    image.FillOrigin = FillOrigin.Top;
                }
            }
            touch.Add(button.GameObject);
            movable.Add(button.Transform);
        }

        // Health and ammunition, bottom centre.
        var status = UiFactory.CreateImage("Status", hud, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(400, 52), Panel);
        status.RaycastTarget = false;
        var barBack = UiFactory.CreateImage("HealthBack", status.Transform, new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(160, 14),
            new Color(0.2f, 0.05f, 0.05f, 0.9f));
        barBack.RaycastTarget = false;
        Image health = UiFactory.CreateImage(HudElementNames.Health, barBack.Transform, Centre, Vector2.Zero, new Vector2(160, 14),
            new Color(0.3f, 0.9f, 0.4f, 1f));
        // The bar shows health through its fill amount, not its size: at 0.25 it covers 40 of its
        // 160 units and the dark back shows through the rest.
        health.Type = ImageType.Filled;
        health.FillMethod = FillMethod.Horizontal;
        health.RaycastTarget = false;
        UiFactory.CreateText(HudElementNames.HealthStats, status.Transform, new Vector2(0, 0.5f), new Vector2(92, 16), new Vector2(160, 20),
            "+ 100", 16f);
        // The weapon's name in small type with the magazine count large after it (the weapon sizes that part
        // itself): room for the longest name and a three-digit reserve on one line, growing leftward if a font runs wide.
        Text ammo = UiFactory.CreateText(HudElementNames.Ammo, status.Transform, new Vector2(1, 0.5f), new Vector2(-119, 0), new Vector2(210, 44),
            "-", 18f, TextAnchor.MiddleRight);
        ammo.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ammo.Bold = true;

        // The hit marker in the middle and the hit direction orbiting it.
        var hit = UiFactory.CreateRect(HudElementNames.HitCrosshair, hud, Centre, Vector2.Zero, new Vector2(22, 22)).GameObject.AddComponent<RawImage>();
        hit.Texture = HudPictures.HitMarker();
        // Alpha 0 hides the marker while the object stays active under the name the soldier looks
        // for; a hit is shown by raising the alpha.
        hit.Color = new Color(1f, 0f, 0f, 0f);
        // The marker sits in the middle of the screen, so it must let clicks through even while it
        // cannot be seen.
        hit.RaycastTarget = false;
        Image indicator = UiFactory.CreateImage(HudElementNames.HitIndicator, hud, Centre, Vector2.Zero, new Vector2(90, 14), new Color(1f, 0f, 0f, 0f));
        // It turns about the screen's centre, 110 units under its bottom edge, along the ring its picture is cut from.
        indicator.RectTransform.Pivot = new Vector2(0.5f, -110f / 14f);
        // The 90, 14 and 110 must agree with the rectangle's size and with the pivot above, which
        // is given in heights: −110 / 14, about −7.86. The stroke then lies 110 to 124 units from
        // the screen's centre and keeps that distance while it turns. Changing one number alone
        // makes it wobble off its circle.
        indicator.Sprite = new Sprite(HudPictures.Arc(90, 14, 110f));
        indicator.RaycastTarget = false;
    }

    /// <summary>The desktop's key hints, a dim line just over the status panel (the touch buttons carry their own words).</summary>
    private static Text BuildHintLine(Transform hud)
    {
        Text line = UiFactory.CreateText(HudElementNames.KeyHints, hud, new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(1000, 22), "", 14f,
            TextAnchor.MiddleCenter, new Color(0.92f, 0.93f, 0.88f, 0.75f));
        line.HorizontalOverflow = HorizontalWrapMode.Overflow;
        line.RaycastTarget = false;
        return line;
    }

    /// <summary>A caption's type size: a third of the button's height, smaller when the word would not fit across it.</summary>
    public static float CaptionSize(string caption, Vector2 buttonSize) =>
        MathF.Min(buttonSize.Y * 0.3f, buttonSize.X * 0.8f / (CaptionCharWidth * Math.Max(1, caption.Length)));

    /// <summary>A capital's width as a share of the type size, a little over the widest of the bold face.</summary>
    private const float CaptionCharWidth = 0.68f;

    private static ScoreUI BuildBanner(Transform t, GameManager gm)
    {
        var holder = UiFactory.CreateRect("ScoreBanner", t, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 72));
        var banner = holder.GameObject.AddComponent<ScoreUI>();
        banner._gameManager = gm;
        var group = UiFactory.CreateStretched("BannerGroup", holder.Transform);
        banner.canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        banner._timer = UiFactory.CreateText("Timer", group.Transform, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(120, 30), "", 22f);
        banner._timer.Bold = true;
        banner.scoreBlue = Bar(group.Transform, "Blue", -150, FillOrigin.Right);
        banner.scoreRed = Bar(group.Transform, "Red", 150, FillOrigin.Left);
        banner.scoreBlueStat = UiFactory.CreateText("BlueNeeds", group.Transform, new Vector2(0.5f, 1), new Vector2(-150, -34), new Vector2(80, 20),
            "", 15f);
        banner.scoreRedStat = UiFactory.CreateText("RedNeeds", group.Transform, new Vector2(0.5f, 1), new Vector2(150, -34), new Vector2(80, 20),
            "", 15f);
        // Inside the banner's group: the strip fades with the banner and is gone over the result panel.
        banner._flagsParent = UiFactory.CreateRect("FlagStrip", group.Transform, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(300, 30)).Transform;
        return banner;
    }

    /// <summary>
    /// Returns the inner image, whose fill amount is the score; the backing stays at full length
    /// behind it, so the missing part can be read.
    /// </summary>
    private static Image Bar(Transform parent, string team, float x, FillOrigin origin)
    {
        var back = UiFactory.CreateImage(team + "BarBack", parent, new Vector2(0.5f, 1), new Vector2(x, -16), new Vector2(170, 16), Panel);
        back.RaycastTarget = false;
        Image fill = UiFactory.CreateImage(team + "Bar", back.Transform, Centre, Vector2.Zero, new Vector2(170, 16), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = origin;
        fill.RaycastTarget = false;
        return fill;
    }

    private static void BuildKillFeed(Transform t, out Transform parent)
    {
        var holder = t.GameObject.App.CreateObject("KillFeed", t);
        holder.Layer = Layers.UI;
        holder.AddComponent<RectTransform>().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -196), new Vector2(400, 180));
        var feed = holder.AddComponent<KillFeed>();
        var list = UiFactory.CreateRect("Lines", holder.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(400, 0), new Vector2(1, 1));
        // Replaces the place given at creation: anchored to both top corners with no extra width,
        // the list is as wide as its 400 unit holder. The layout group stacks the lines downward,
        // and KillFeed inserts each new one as first child, which pushes the older ones down.
        list.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        list.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 3f;
        feed.killFeedParent = list.Transform;
        feed.killFeedObj = KillLineTemplate();
        feed.chatFeedObj = ChatLineTemplate();
        feed.headshotIcon = HudPictures.Headshot();
        parent = list.Transform;
    }

    /// <summary>
    /// Fills every field KillFeed.CreateFeed writes and leaves the chat text unset; the chat
    /// template does the reverse. KillFeed tests each field for null, so one line component serves
    /// both.
    /// </summary>
    private static Template KillLineTemplate() => new("KillLine", go =>
    {
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 24));
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var line = go.AddComponent<KillFeedObject>();
        // Slots are measured from the line's right edge, so the order on screen is killer, weapon,
        // headshot, victim. Victim runs from 5 to 135 units, headshot 140 to 160, weapon 168 to
        // 232 and killer 240 to 370, which fits the 400 unit line. Widening one means moving those
        // to its left.
        line._target = UiFactory.CreateText("Target", go.Transform, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(130, 22), "", 15f,
            TextAnchor.MiddleRight);
        line._headshot = UiFactory.CreateRect("Headshot", go.Transform, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(20, 20))
            .GameObject.AddComponent<RawImage>();
        line._gunImg = UiFactory.CreateRect("Gun", go.Transform, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(64, 20))
            .GameObject.AddComponent<RawImage>();
        line._murderer = UiFactory.CreateText("Murderer", go.Transform, new Vector2(1, 0.5f), new Vector2(-305, 0), new Vector2(130, 22), "", 15f,
            TextAnchor.MiddleRight);
        foreach (Graphic g in go.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
    });

    private static Template ChatLineTemplate() => new("ChatLine", go =>
    {
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 22));
        var back = go.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        back.RaycastTarget = false;
        var line = go.AddComponent<KillFeedObject>();
        line._chat = UiFactory.CreateText("Chat", go.Transform, Centre, Vector2.Zero, Vector2.Zero, "", 15f, TextAnchor.MiddleRight,
            new Color(0.95f, 0.95f, 0.85f, 1f));
        // Takes the place of the centre anchor and zero size passed above: the text fills the
        // strip with 6 units free at each side, 388 of 400.
        line._chat.RectTransform.Stretch(6, 0, 6, 0);
        line._chat.SupportRichText = false;
    });

    private static void BuildChat(Transform t, HudKeys keys, List<Transform> movable)
    {
        InputField chat = UiFactory.CreateInputField(HudElementNames.ChatInput, t, new Vector2(1, 0.5f), new Vector2(-216, -40),
            new Vector2(400, 34), "Chat (Enter)", 15f);
        chat.CharacterLimit = ChatRules.MaxLength;
        if (chat.TextComponent != null) chat.TextComponent.SupportRichText = false;
        keys.chatInput = chat;
        keys.chatGroup = chat.GameObject.AddComponent<CanvasGroup>();
        // The same idle state HudKeys keeps while nobody types, set here so that the field neither
        // flashes up nor catches the pointer before the first update.
        keys.chatGroup.Alpha = HudKeys.IdleChatAlpha;
        keys.chatGroup.BlocksRaycasts = false;
        HudControlPlace place = HudControlPlaces.Of(HudControlNames.Chat);
        Button open = UiFactory.CreateButton(HudControlNames.Chat, t, place.Anchor, place.Position, place.Size, "CHAT", Panel, 15f);
        // The button and the Enter key share FocusChat, which also checks that the field accepts
        // input and releases the mouse. Only this button is movable; the field stays where it is.
        open.OnClick.AddListener(keys.FocusChat);
        movable.Add(open.Transform);
    }

    private static void BuildVotePanel(Transform t, GameManager gm)
    {
        var panel = UiFactory.CreateImage("VoteKick", t, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(360, 110), Panel);
        gm.voteKickPanel = panel.GameObject;
        gm.voteKickTitle = UiFactory.CreateText("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(340, 24), "", 16f);
        gm.voteKickWho = UiFactory.CreateText("Who", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(340, 24), "", 18f);
        // This line shows a player's name, so tags typed into a name must appear as text and not
        // change its look.
        gm.voteKickWho.SupportRichText = false;
        gm.voteKickYes = UiFactory.CreateButton("Yes", panel.Transform, new Vector2(0.5f, 0), new Vector2(-70, 26), new Vector2(110, 36), "✓",
            new Color(0.2f, 0.5f, 0.25f, 0.9f), 18f);
        gm.voteKickNo = UiFactory.CreateButton("No", panel.Transform, new Vector2(0.5f, 0), new Vector2(70, 26), new Vector2(110, 36), "✕",
            new Color(0.55f, 0.2f, 0.2f, 0.9f), 18f);
        // Hidden only after its parts are handed to the match controller, which holds direct
        // references and so need not search an inactive object. The two buttons get no listeners
        // here.
        panel.GameObject.SetActive(false);
    }

    private static ScoreBoard BuildScoreBoard(Transform t, GameManager gm)
    {
        var holder = UiFactory.CreateStretched("ScoreBoard", t);
        var board = holder.GameObject.AddComponent<ScoreBoard>();
        board._gameManager = gm;
        // From just under the banner's bars (its flag strip steps aside while the board is open) to the bottom edge:
        // the height a full column of 50 rows needs to stay readable.
        var panel = UiFactory.CreateRect("ScoreBoardPanel", holder.Transform, Centre, new Vector2(0, -38), new Vector2(1180, BoardHeight));
        board.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        board.canvasGroup.Alpha = 0f;
        board.playerList = RowTemplate();
        (board.blueSideBG, board.blueSide, board.blueTeamStats, board.blueTeamParent) = Column(panel.Transform, "Blue", -295f);
        (board.redSideBG, board.redSide, board.redTeamStats, board.redTeamParent) = Column(panel.Transform, "Red", 295f);
        panel.GameObject.SetActive(false);
        return board;
    }

    private const float BoardHeight = 628f;

    /// <summary>
    /// One team column: background, tint, header and the parent its rows stack under (drawn at 2.2× the row units
    /// while they fit; the board draws them smaller as a column fills).
    /// </summary>
    private static (Image Background, Image Tint, Text Header, Transform Rows) Column(Transform panel, string team, float x)
    {
        Image background = UiFactory.CreateImage(team + "SideBG", panel, Centre, new Vector2(x, 0), new Vector2(580, BoardHeight), Color.White);
        background.RaycastTarget = false;
        // A full column's last rows would run past the panel: they are cut at its edge.
        background.GameObject.AddComponent<RectMask>();
        Image tint = UiFactory.CreateImage(team + "Side", background.Transform, Centre, Vector2.Zero, new Vector2(572, BoardHeight - 8f), Color.White);
        tint.RaycastTarget = false;
        var inner = UiFactory.CreateImage(team + "Inner", background.Transform, Centre, Vector2.Zero, new Vector2(572, BoardHeight - 8f),
            new Color(0f, 0f, 0f, 0.6f));
        inner.RaycastTarget = false;
        var scaled = UiFactory.CreateRect(team + "Rows", background.Transform, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(260, 250),
            new Vector2(0.5f, 1));
        scaled.Transform.LocalScale = new Vector3(2.2f);
        Text header = UiFactory.CreateText(team + "Header", scaled.Transform, new Vector2(0, 1), new Vector2(0, -6), new Vector2(0, 10), "", 6f,
            TextAnchor.MiddleLeft);
        header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(0, 10));
        header.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var aligner = header.GameObject.AddComponent<ScoreColumnAligner>();
        aligner.header = header;
        aligner.rows = scaled.Transform;
        return (background, tint, header, scaled.Transform);
    }

    /// <summary>A scoreboard row: rank, name (its id in small type), kills, deaths, latency, on a tinted strip.</summary>
    private static Template RowTemplate() => new("PlayerRow", go =>
    {
        go.Layer = Layers.UI;
        var rect = go.AddComponent<RectTransform>();
        rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, ScoreBoardRules.RowSize);
        var image = go.AddComponent<Image>();
        image.Color = ScoreBoardRules.OrdinaryRow;
        image.RaycastTarget = false;
        var row = go.AddComponent<PlayerListObject>();
        row._rect = rect;
        row._gameObject = go;
        row._img = image;
        row._count = Cell(go.Transform, "Count", 0.01f, 0.08f, TextAnchor.MiddleRight);
        row._name = Cell(go.Transform, "Name", 0.1f, 0.62f, TextAnchor.MiddleLeft);
        row._kills = Cell(go.Transform, "Kills", 0.64f, 0.74f, TextAnchor.MiddleCenter);
        row._deaths = Cell(go.Transform, "Deaths", 0.76f, 0.84f, TextAnchor.MiddleCenter);
        row._latency = Cell(go.Transform, "Latency", 0.86f, 0.98f, TextAnchor.MiddleCenter);
    });

    private static Text Cell(Transform row, string name, float from, float to, TextAnchor alignment)
    {
        Text text = UiFactory.CreateText(name, row, Centre, Vector2.Zero, Vector2.Zero, "", 8f, alignment);
        text.RectTransform.Set(new Vector2(from, 0), new Vector2(to, 1), Centre, Vector2.Zero, Vector2.Zero);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    private static CanvasGroup BuildMinimap(Transform t, Texture2D? picture, Vector2 worldMin, Vector2 worldMax, List<Transform> movable)
    {
        HudControlPlace place = HudControlPlaces.Of(HudControlNames.Minimap);
        Image frame = UiFactory.CreateImage(HudControlNames.Minimap, t, place.Anchor, place.Position, place.Size, new Color(0f, 0f, 0f, 0.5f));
        frame.GameObject.AddComponent<RectMask>();
        movable.Add(frame.Transform);
        var map = frame.GameObject.AddComponent<Minimap>();
        // Children of this rectangle are laid out in map units and enlarged by the scale below. In
        // a frame 200 units wide, a marker at the edge radius lands 100 − 8 = 92 units from the
        // middle.
        map.rectMap = UiFactory.CreateRect("Map", frame.Transform, Centre, Vector2.Zero, new Vector2(100, 100));
        // Map units to the frame: a marker held at the edge radius sits just inside the frame's edge, whole.
        map.rectMap.Transform.LocalScale = new Vector3((place.Size.X * 0.5f - MinimapEdgeInset) / MinimapRules.EdgeRadius);
        // Both spans must be positive. The default corners of Build are equal, so without a map
        // area the picture is left out and the minimap shows markers alone.
        if (picture != null && worldMax.X > worldMin.X && worldMax.Y > worldMin.Y)
        {
            var image = UiFactory.CreateRect("Picture", map.rectMap.Transform, Centre, Vector2.Zero, Vector2.One).GameObject.AddComponent<RawImage>();
            image.Texture = picture;
            image.Color = new Color(1f, 1f, 1f, 0.85f);
            image.RaycastTarget = false;
            map.mapPicture = image;
            map.mapWorldMin = worldMin;
            map.mapWorldMax = worldMax;
        }
        // Created after the picture and before the flags, so soldiers draw over the map and flags
        // over soldiers. The player's arrow belongs to the frame instead, so moving or scaling the
        // map leaves it alone.
        map.enemiesParent = UiFactory.CreateRect("Markers", map.rectMap.Transform, Centre, Vector2.Zero, Vector2.Zero).Transform;
        map.flagsParent = UiFactory.CreateRect("FlagMarkers", map.rectMap.Transform, Centre, Vector2.Zero, Vector2.Zero).Transform;
        var arrow = UiFactory.CreateRect("Player", frame.Transform, Centre, Vector2.Zero, new Vector2(14, 14)).GameObject.AddComponent<RawImage>();
        arrow.Texture = HudPictures.ArrowUp();
        map.rectPlayer = arrow.RectTransform;
        map.uiPrefab = MarkerTemplate();
        map.uiFlagPrefab = FlagMarkerTemplate();
        // The frame keeps its own pointer setting and is the one part that can take a click; what
        // lies inside lets clicks through to it.
        foreach (Graphic g in frame.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.GameObject != frame.GameObject) g.RaycastTarget = false;
        return frame.GameObject.AddComponent<CanvasGroup>();
    }

    private static Template MarkerTemplate() => new("MapMarker", go =>
    {
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(7, 7));
        var image = go.AddComponent<Image>();
        // The shared sprite is made once and reused, so markers do not each draw a new texture.
        image.Sprite = HudPictures.ArrowSprite;
        image.RaycastTarget = false;
        image.Color = MinimapRules.Unknown;
        go.AddComponent<MinimapObject>();
    });

    private static Template FlagMarkerTemplate() => new("MapFlag", go =>
    {
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(11, 11));
        var marker = go.AddComponent<MinimapObject>();
        var ui = go.AddComponent<FlagUI>();
        ui.mainCol = UiFactory.CreateImage("Base", go.Transform, Centre, Vector2.Zero, new Vector2(9, 9), Color.Gray);
        ui.mainCol.Sprite = HudPictures.DotSprite;
        // The ring's band is a fifth of its radius, so at 11 units across its inner edge is 8.8
        // wide, just under the 9 unit disc, and no gap shows between them. It starts empty and
        // fills round with the capture.
        ui.fill = UiFactory.CreateImage("Ring", go.Transform, Centre, Vector2.Zero, new Vector2(11, 11), Color.White);
        ui.fill.Sprite = HudPictures.RingSprite;
        ui.fill.Type = ImageType.Filled;
        ui.fill.FillMethod = FillMethod.Radial360;
        ui.fill.FillAmount = 0f;
        ui._name = UiFactory.CreateText("Name", go.Transform, Centre, Vector2.Zero, new Vector2(11, 11), "", 7f);
        ui._name.Bold = true;
        foreach (Graphic g in go.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        // Ties the marker to its flag display; the soldier markers leave this unset.
        marker.myFlag = ui;
    });
}
