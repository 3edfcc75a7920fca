/*
 * Builds the demo's whole HUD in one pass and then keeps it moving. DemoHud.Build creates the
 * canvas, adds a HudDriver to the canvas object, hands it the elements to animate and connects the
 * button, slider, toggle and input field to its methods. After that, Update pushes health,
 * cooldown, camera position and frame times into the elements, while control events go the other
 * way and change the volume, the shadow distance or the scene's effects. Build uses the audio
 * source's volume and the landmark list at once, so both must be ready before the call. The driver
 * checks each element for null before writing to it, so a HUD with some of them left out still
 * runs.
 */
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Demo;

/// <summary>
/// The demo's HUD: one canvas holding every kind of UI element, each wired to something in the scene so it can be
/// tried: a health bar and a cooldown dial that fill and drain, a minimap, a button that sets off an explosion, a
/// whole-number slider for the generator's volume, a shadows toggle, a call-sign field, a score list, a fading hint
/// panel, and an on-screen stick and buttons that drive the camera and the effects through the named inputs.
/// </summary>
public static class DemoHud
{
    /// <summary>
    /// Offsets and sizes in Build are laid out for this size. On a height of 720 the left column
    /// ends 374 units from the top (162 + 212) and the stick starts at 542 (720 - 28 - 150); with a
    /// height under 552 the two would overlap.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>
    /// Corners as fractions of the parent, with y pointing up. That is why elements hung from a top
    /// corner take a negative y offset to move down, and those on the right a negative x to move
    /// in.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.62f);

    /// <summary>
    /// Elements are mostly created with a zero offset or size and then positioned by Place, which
    /// sets anchor, pivot, offset and size together. Change the layout in the Place or Label call,
    /// since the values given at creation are overwritten there.
    /// </summary>
    public static Canvas Build(Application app, AudioSource hum, IReadOnlyList<Vector3> landmarks)
    {
        UiFactory.CreateEventSystem(app);
        var canvas = UiFactory.CreateCanvas(app, "HUD", ReferenceResolution);
        var root = canvas.Transform;
        // One disc sprite is shared by the map marker, the dial and its back, the stick and its
        // handle, and both round buttons, so a change to it shows in all of them.
        var disc = new Sprite(DemoTextures.Disc(64), name: "Disc");
        // Created before the elements so that each one can be assigned to it, or have its event
        // connected to it, as soon as it exists.
        var driver = canvas.GameObject.AddComponent<HudDriver>();

        // ---- top left: title, stats, health ----
        var status = Place(UiFactory.CreateImage("Status", root, TopLeft, Vector2.Zero, Vector2.Zero, Panel).RectTransform,
            TopLeft, new Vector2(12, -12), new Vector2(400, 138));
        Label("Title", status, new Vector2(12, -8), new Vector2(376, 34),
            "<size=26><color=#ffd34d>Hedgerow</color></size>  <color=#a8d4ff>engine demo</color>", 16);
        // Starts empty; UpdateStats writes the first text on the driver's first Update and then
        // about twice a second.
        driver.Stats = Label("Stats", status, new Vector2(12, -44), new Vector2(376, 20), "", 13);
        driver.Stats.Color = new Color(0.85f, 0.9f, 0.85f);
        Label("HealthLabel", status, new Vector2(12, -72), new Vector2(70, 24), "生命值", 18);
        var barBack = UiFactory.CreateImage("HealthBack", status.Transform, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f));
        Place(barBack.RectTransform, TopLeft, new Vector2(84, -74), new Vector2(230, 20));
        // The fill is a child of the dark back and is inset by 2 on each side, which leaves 226 by
        // 16 units and a thin dark frame. This green is just the starting colour, as the driver
        // sets both colour and fill amount in Update.
        var bar = UiFactory.CreateImage("HealthFill", barBack.Transform, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.85f, 0.3f));
        bar.RectTransform.Stretch(2, 2, 2, 2);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        driver.HealthBar = bar;
        driver.HealthValue = Label("HealthValue", status, new Vector2(322, -72), new Vector2(70, 24), "", 16);
        // This text is fixed: the driver gets no reference to it, so the numbers do not follow the
        // FIRE button.
        Label("AmmoLabel", status, new Vector2(12, -104), new Vector2(376, 24),
            "弹药 <color=#ffcc66><size=20>24</size></color> / 120   <color=#99aaaa>Rifle</color>", 16);

        // ---- top right: minimap (a raw image) and the grenade dial (a radial fill) ----
        var map = UiFactory.CreateRect("Minimap", root, TopRight, Vector2.Zero, Vector2.Zero);
        // The right column stacks downwards from here: the map covers 12 to 180, its caption 182
        // to 202, the score caption 204 to 226 and the list 226 to 422. A change to one height
        // means moving everything below it.
        Place(map, TopRight, new Vector2(-12, -12), new Vector2(168, 168));
        var mapImage = map.GameObject.AddComponent<RawImage>();
        // The map image and HudDriver.UpdateMapMarker both use DemoScene.MapRadius, which keeps
        // the camera marker in line with the landmarks. Use another radius here and the marker
        // drifts away from them.
        mapImage.Texture = DemoTextures.Minimap(128, DemoScene.MapRadius, landmarks);
        var marker = UiFactory.CreateImage("CameraMarker", map.Transform, UiFactory.Center, Vector2.Zero, new Vector2(10, 10),
            new Color(1f, 0.9f, 0.2f));
        marker.Sprite = disc;
        driver.MapMarker = marker.RectTransform;
        // Must equal the side of the square set on the map above, because the marker's scale and
        // its limits are worked out from it.
        driver.MapSize = 168f;
        // Captions over the bright sky need a backing to stay readable.
        var mapCaption = Place(UiFactory.CreateImage("MapCaptionBack", map.Transform, TopLeft, Vector2.Zero, Vector2.Zero, Panel).RectTransform,
            TopLeft, new Vector2(0, -170), new Vector2(168, 20));
        Label("MapCaption", mapCaption, Vector2.Zero, new Vector2(168, 20), "<color=#ffd34d>地图</color>  minimap", 13,
            TextAnchor.MiddleCenter);

        var dialBack = UiFactory.CreateImage("GrenadeDialBack", root, TopRight, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        dialBack.Sprite = disc;
        // The x offset clears the minimap: 12 of margin, 168 of map and a gap of 16 make 196.
        Place(dialBack.RectTransform, TopRight, new Vector2(-196, -12), new Vector2(72, 72));
        var dial = UiFactory.CreateImage("GrenadeDial", dialBack.Transform, UiFactory.Center, Vector2.Zero, new Vector2(64, 64),
            new Color(1f, 0.6f, 0.15f, 0.95f));
        dial.Sprite = disc;
        // A radial fill over the disc sprite shows a pie slice that starts at the top and grows
        // with FillAmount; the dark disc behind it stays visible as the part still to be filled.
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        driver.GrenadeDial = dial;
        driver.GrenadeText = UiFactory.CreateText("GrenadeText", dialBack.Transform, UiFactory.Center, Vector2.Zero,
            new Vector2(72, 72), "G", 18);
        // The caption is wider than the dial, 100 against 72, so it starts 14 units to the left,
        // half the difference, to stay centred.
        Label("GrenadeCaption", dialBack.RectTransform, new Vector2(-14, -74), new Vector2(100, 18), "手榴弹", 13,
            TextAnchor.MiddleCenter);

        // ---- left: settings panel with a button, a slider, a toggle and an input field ----
        var settings = Place(UiFactory.CreateImage("Settings", root, TopLeft, Vector2.Zero, Vector2.Zero, Panel).RectTransform,
            TopLeft, new Vector2(12, -162), new Vector2(260, 212));
        Label("SettingsTitle", settings, new Vector2(10, -6), new Vector2(240, 22), "<b>Settings</b>  <size=13>设置</size>", 16);
        var boom = UiFactory.CreateButton("ExplodeButton", settings.Transform, TopLeft, Vector2.Zero, Vector2.Zero, "Explosion!",
            new Color(0.55f, 0.2f, 0.12f, 0.95f));
        Place(boom.GetComponent<RectTransform>()!, TopLeft, new Vector2(10, -34), new Vector2(240, 30));
        boom.OnClick.AddListener(driver.Explode);

        var volumeLabel = Label("VolumeLabel", settings, new Vector2(10, -72), new Vector2(240, 18), "", 14);
        // The slider works in whole steps from 0 to 10 while the source's volume runs from 0 to 1,
        // so a volume of 0.7 starts it at step 7.
        var volume = UiFactory.CreateSlider("VolumeSlider", settings.Transform, TopLeft, Vector2.Zero, new Vector2(240, 18),
            0, 10, MathF.Round(hum.Volume * 10f), wholeNumbers: true);
        Place(volume.GetComponent<RectTransform>()!, TopLeft, new Vector2(10, -94), new Vector2(240, 18));
        driver.VolumeLabel = volumeLabel;
        driver.Hum = hum;
        volume.OnValueChanged.AddListener(driver.SetVolume);
        // The listener was added after the slider got its starting value, so this call is what
        // fills the empty label. VolumeLabel and Hum must be assigned first, or SetVolume skips
        // them.
        driver.SetVolume(volume.Value);

        // The starting state is read from the quality settings. DemoScene.Build sets the shadow
        // distance to 45 before it builds the HUD, so the toggle starts on there.
        var shadows = UiFactory.CreateToggle("ShadowsToggle", settings.Transform, TopLeft, Vector2.Zero, new Vector2(240, 24),
            "Shadows  阴影", isOn: QualitySettings.Of(app).ShadowDistance > 0f);
        Place(shadows.GetComponent<RectTransform>()!, TopLeft, new Vector2(10, -122), new Vector2(240, 24));
        shadows.OnValueChanged.AddListener(driver.SetShadows);

        Label("NameLabel", settings, new Vector2(10, -152), new Vector2(240, 18), "Call sign  呼号", 14);
        var callSign = UiFactory.CreateInputField("CallSign", settings.Transform, TopLeft, Vector2.Zero, new Vector2(240, 28),
            "Type a name, press Enter", 15);
        Place(callSign.GetComponent<RectTransform>()!, TopLeft, new Vector2(10, -174), new Vector2(240, 28));
        callSign.CharacterLimit = 16;
        callSign.OnEndEdit.AddListener(driver.CallSignEntered);

        // ---- right: a scrolling score list ----
        var scores = UiFactory.CreateScrollList("Scores", root, TopRight, Vector2.Zero, new Vector2(230, 196));
        Place(scores.GetComponent<RectTransform>()!, TopRight, new Vector2(-12, -226), new Vector2(230, 196));
        for (int i = 0; i < 18; i++)
        {
            // Two rows in three are red kills. Row 0 reads Red-1 over Blue-3 and row 1 reads
            // Blue-2 over Red-3; the different remainders vary the names while the two sides stay
            // opposed.
            bool red = i % 3 != 1;
            string killer = red ? $"<color=#ff7a66>Red-{i % 5 + 1}</color>" : $"<color=#78a8ff>Blue-{i % 4 + 1}</color>";
            string victim = red ? $"<color=#78a8ff>Blue-{(i + 2) % 4 + 1}</color>" : $"<color=#ff7a66>Red-{(i + 1) % 5 + 1}</color>";
            // Rows 5, 11 and 17 use a Chinese verb in place of the arrow, so the list also shows
            // mixed scripts.
            string line = i % 6 == 5 ? $"{killer} 击杀 {victim}" : $"{killer}  >  {victim}";
            var row = UiFactory.CreateText("Row" + i, scores.Content!.Transform, TopLeft, Vector2.Zero, new Vector2(0, 20), line, 14,
                TextAnchor.MiddleLeft);
            row.RectTransform.SizeDelta = new Vector2(-12, 20);
        }
        // Beside the list, not in it: the list clips its children to itself.
        var caption = Place(UiFactory.CreateImage("ScoresCaptionBack", root, TopRight, Vector2.Zero, Vector2.Zero, Panel).RectTransform,
            TopRight, new Vector2(-12, -204), new Vector2(230, 22));
        Label("ScoresCaption", caption, new Vector2(6, 0), new Vector2(224, 22),
            "Score feed  比分 <size=11><color=#c8d0d8>(wheel or drag)</color></size>", 13);
        driver.Scores = scores;

        // ---- a hint that fades in and out through a canvas group ----
        var hint = Place(UiFactory.CreateImage("Hint", root, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, Panel).RectTransform,
            new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(420, 48));
        var hintText = UiFactory.CreateText("HintText", hint.Transform, UiFactory.Center, Vector2.Zero, Vector2.Zero,
            "Drag or <color=#ffd34d>WASD</color>/stick to orbit, wheel to zoom\nRight-click captures the mouse, <color=#ffd34d>Esc</color> frees it",
            14, TextAnchor.MiddleCenter);
        hintText.RectTransform.Stretch(8, 4, 8, 4);
        // The group sits on the panel, and the text is the panel's child, so one alpha value fades
        // both together.
        driver.HintGroup = hint.GameObject.AddComponent<CanvasGroup>();

        // ---- bottom corners: the on-screen stick and buttons ----
        var stick = UiFactory.CreateJoystick("Stick", root, BottomLeft, Vector2.Zero, 150);
        Place(stick.GetComponent<RectTransform>()!, BottomLeft, new Vector2(28, 28), new Vector2(150, 150));
        stick.GetComponent<Image>()!.Sprite = disc;
        stick.Handle!.GameObject.GetComponent<Image>()!.Sprite = disc;
        var jump = UiFactory.CreateVirtualButton("BoomButton", root, BottomRight, Vector2.Zero, new Vector2(96, 96), "Jump", "BOOM\n爆炸");
        Place(jump.GetComponent<RectTransform>()!, BottomRight, new Vector2(-28, 28), new Vector2(96, 96));
        jump.GetComponent<Image>()!.Sprite = disc;
        var fire = UiFactory.CreateVirtualButton("FireButton", root, BottomRight, Vector2.Zero, new Vector2(76, 76), "Q", "FIRE\n开火");
        // BOOM reaches from 28 to 124 units off the right edge, so an offset of 140 leaves a gap
        // of 16 between the two buttons.
        Place(fire.GetComponent<RectTransform>()!, BottomRight, new Vector2(-140, 36), new Vector2(76, 76));
        fire.GetComponent<Image>()!.Sprite = disc;
        return canvas;
    }

    /// <summary>Pins a rectangle to a point of its parent, its pivot on that same point (a corner stays a corner).</summary>
    private static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Using one point for both anchors and the pivot keeps the size fixed when the parent is
        // resized and measures the offset corner to corner: a top-right anchor with (-12, -12)
        // leaves a margin of 12 on both sides.
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    private static Text Label(string name, RectTransform parent, Vector2 topLeft, Vector2 size, string content, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = UiFactory.CreateText(name, parent.Transform, TopLeft, Vector2.Zero, size, content, fontSize, alignment);
        Place(text.RectTransform, TopLeft, topLeft, size);
        return text;
    }
}

/// <summary>Animates the HUD and answers its controls.</summary>
public sealed class HudDriver : Component
{
    private const float HintPeriod = 6f;
    /// <summary>
    /// Time and frame count since the last stats refresh; UpdateStats sets both back to zero after
    /// it writes the line.
    /// </summary>
    private float _frameSeconds;
    private int _frames;
    /// <summary>
    /// Due time on the unscaled clock, whereas _nextScroll is on the game clock. Compare each with
    /// its own clock, or a changed time scale will upset the interval.
    /// </summary>
    private float _nextStats;
    private float _msPerFrame;
    private float _nextScroll;

    public Text? Stats { get; set; }
    public Image? HealthBar { get; set; }
    public Text? HealthValue { get; set; }
    public Image? GrenadeDial { get; set; }
    public Text? GrenadeText { get; set; }
    public RectTransform? MapMarker { get; set; }
    public float MapSize { get; set; }
    public Text? VolumeLabel { get; set; }
    public AudioSource? Hum { get; set; }
    public CanvasGroup? HintGroup { get; set; }
    public ScrollRect? Scores { get; set; }

    /// <summary>Milliseconds per frame, averaged over the last half second.</summary>
    public float MillisecondsPerFrame => _msPerFrame;

    /// <summary>Renderer counts for the stats line; the desktop run fills them in each frame.</summary>
    public Func<string>? RendererStats { get; set; }

    protected override void Update()
    {
        float t = App.Time.GameTime;
        UpdateStats();

        // Health falls in hits and heals back; the dial refills over the grenade's cooldown.
        float health = 0.55f + 0.45f * MathF.Cos(t * 0.7f);
        if (HealthBar != null)
        {
            HealthBar.FillAmount = health;
            HealthBar.Color = Color.Lerp(new Color(0.9f, 0.2f, 0.15f), new Color(0.35f, 0.85f, 0.3f), health);
        }
        if (HealthValue != null)
        {
            int hp = (int)MathF.Round(health * 100f);
            // Text is rebuilt when the rounded number changes, not on each frame. Values run from
            // 10 to 100, and those under 30 turn red.
            if (_lastHealth != hp)
            {
                _lastHealth = hp;
                HealthValue.Content = hp < 30 ? $"<color=#ff5544>{hp}</color>" : hp.ToString();
            }
        }
        // A five-second sawtooth that starts at 0.4 because of the added 2 and first wraps to zero
        // at t = 3. The ready mark shows while the value is above 0.95, the last quarter second of
        // each cycle.
        float cooldown = (t + 2f) % 5f / 5f;
        if (GrenadeDial != null) GrenadeDial.FillAmount = cooldown;
        if (GrenadeText != null)
        {
            bool ready = cooldown > 0.95f;
            if (ready != _grenadeReady)
            {
                _grenadeReady = ready;
                GrenadeText.Content = ready ? "<color=#ffee88><size=22>G</size></color>" : "G";
            }
        }
        if (HintGroup != null)
        {
            // Shown for most of the period, fading out and back in between.
            float phase = t % HintPeriod / HintPeriod;
            // Fully opaque for the first and last quarter of the six seconds. At phase 0.35 the
            // sum is 0.3 * 3 - 0.5 = 0.4, and from 0.4 to 0.6 it is held at 0.1, so the hint dims
            // but does not vanish.
            HintGroup.Alpha = Math.Clamp(MathF.Abs(phase * 2f - 1f) * 3f - 0.5f, 0.1f, 1f);
        }
        UpdateMapMarker();
        if (Scores != null && t >= _nextScroll)
        {
            // The list drifts up and down by itself, except while the pointer is over it.
            _nextScroll = t + 0.05f;
            var input = Hedgerow.Engine.Input.Input.Of(App);
            var view = Scores.GetComponent<RectTransform>();
            // The position comes from the clock, not from the last position. When the pointer
            // leaves, the list therefore jumps to where the drift would have been instead of going
            // on from where the user left it.
            if (input == null || view == null || !view.ContainsScreenPoint(input.MousePosition))
                Scores.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(t * 0.25f);
        }
    }

    /// <summary>
    /// Outside the 10 to 100 that health can reach, so the first Update is certain to write the
    /// number into the label, which starts empty.
    /// </summary>
    private int _lastHealth = -1;
    /// <summary>
    /// Starts as true although the cooldown begins at 0.4, so the first Update sees a change and
    /// writes the plain letter.
    /// </summary>
    private bool _grenadeReady = true;

    private void UpdateStats()
    {
        _frames++;
        _frameSeconds += App.Time.UnscaledDeltaTime;
        // Frames are counted before this test, so the ones skipped here still enter the next
        // average. With no Stats text the method always leaves here and MillisecondsPerFrame stays
        // at zero.
        if (App.Time.UnscaledTime < _nextStats || Stats == null) return;
        _nextStats = App.Time.UnscaledTime + 0.5f;
        _msPerFrame = _frames > 0 ? _frameSeconds * 1000f / _frames : 0f;
        // Thirty frames in half a second give 16.7 ms and 60 fps. The test keeps a zero frame time
        // from dividing by zero, and 0 fps is shown instead.
        float fps = _msPerFrame > 0f ? 1000f / _msPerFrame : 0f;
        string extra = RendererStats?.Invoke() ?? "";
        Stats.Content = $"<color=#ffee88>{_msPerFrame:0.0} ms</color> ({fps:0} fps)  {extra}";
        _frames = 0;
        _frameSeconds = 0f;
    }

    private void UpdateMapMarker()
    {
        var cam = Camera.GetMain(App);
        if (MapMarker == null || cam == null) return;
        var p = cam.Transform.Position;
        // Map units per metre: 168 * 0.5 / 16 = 5.25. A camera at x = 8 puts the marker 42 units
        // right of the centre; at x = 20 the result, 105, is held at the edge, 84.
        float scale = MapSize * 0.5f / DemoScene.MapRadius;
        // The map is drawn north (+z) up, east (+x) right.
        var at = new Vector2(Math.Clamp(p.X * scale, -MapSize * 0.5f, MapSize * 0.5f), Math.Clamp(p.Z * scale, -MapSize * 0.5f, MapSize * 0.5f));
        MapMarker.AnchoredPosition = at;
    }

    public void Explode()
    {
        var cam = Camera.GetMain(App);
        // Dropping Y keeps the blast near the ground however steeply the camera looks. A camera
        // pointing straight down leaves no horizontal direction, so the vector is zero and the
        // blast lands at the centre.
        Vector3 ahead = cam != null ? (cam.Transform.Forward with { Y = 0f }).NormalizedOrZero() : Vector3.UnitZ;
        // The distance is measured from the scene's centre, not from the camera: up to 4 metres
        // along the view direction, raised by 0.2.
        var at = ahead * App.Random.Range(0f, 4f) + new Vector3(0, 0.2f, 0);
        DemoEffects.Explosion(App, at);
        App.Log.Info($"[Demo] explosion at ({at.X:0.0}, {at.Z:0.0})");
    }

    public void SetVolume(float steps)
    {
        if (Hum != null) Hum.Volume = steps / 10f;
        if (VolumeLabel != null) VolumeLabel.Content = $"Generator volume  音量 <color=#ffd34d>{steps:0}</color>/10";
    }

    public void SetShadows(bool on)
    {
        // Shadows are switched through their distance, with zero meaning off. Switching them on
        // restores the scene's constant, not a distance set elsewhere in the meantime.
        QualitySettings.Of(App).ShadowDistance = on ? DemoScene.ShadowDistance : 0f;
        App.Log.Info(on ? "[Demo] shadows on" : "[Demo] shadows off");
    }

    public void CallSignEntered(string name)
    {
        // A name of nothing but spaces is trimmed to nothing and logged as cleared. The name is
        // logged and not stored.
        string shown = name.Trim();
        App.Log.Info(shown.Length == 0 ? "[Demo] call sign cleared" : $"[Demo] call sign set to \"{shown}\"");
    }
}
