/*
 * Builds a showcase scene and runs it in a window. Run reads its options, lets Build fill an
 * application with objects, applies the switches that override what Build has set, then ties
 * renderer, UI and sound to a desktop host and waits for its loop to end. Build works on the
 * application alone and leaves window and renderer to Run. Run finds some of the objects again by
 * name, so names given in Build and lookups in Run have to match. FrameTiming and QuitAfter are
 * components that Run adds, and they do their work in the per-frame Update.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Audio;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.UI;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Demo;

/// <summary>
/// The engine demo: lit, shadowed and fogged ground, crates and a wall; skinned figures whose animators cross-fade
/// between standing and walking; an instanced grass field; explosions, a camp fire, muzzle flashes and impacts;
/// bloom and colour grading; a generator humming in 3D heard from the orbiting camera; a HUD with every UI element
/// and the log console on the overlay.
/// Run with <c>--demo</c>; <c>--screenshot PATH</c> saves the last frame and quits after <c>--seconds</c> (default 4).
/// </summary>
public static class DemoScene
{
    /// <summary>Metres from the centre to the minimap's edge.</summary>
    public const float MapRadius = 16f;

    /// <summary>
    /// Build writes this into the quality settings; --no-shadows puts 0 in its place afterwards.
    /// </summary>
    public const float ShadowDistance = 45f;

    /// <summary>
    /// Returns the exit code of the window's loop. Options are looked up by name, so their order
    /// does not matter, and a number that is missing or does not parse leaves the default.
    /// </summary>
    public static int Run(string[] args)
    {
        string? screenshot = Option(args, "--screenshot");
        // A number after --seconds wins; otherwise --screenshot gives 4, and neither gives 0, for
        // which no quit timer is made. So "--seconds 10 --screenshot a.png" runs for 10 seconds.
        float seconds = float.TryParse(Option(args, "--seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s
            : screenshot != null ? 4f : 0f;
        int width = int.TryParse(Option(args, "--width"), out var w) ? w : 1280;
        int height = int.TryParse(Option(args, "--height"), out var h) ? h : 720;

        // Declared before the host, so it is disposed after it: using declarations unwind in
        // reverse order. The application is therefore still there while the host closes.
        using var app = new Application(new ApplicationOptions
        {
            Name = "demo",
            LogToConsole = true,
            Environment = new AppEnvironment { IsHeadless = false },
        });
        // Has to come before the switches below: it sets the shadow distance that --no-shadows
        // overrides and creates the objects that --no-post and --no-grade look up.
        Build(app);
        if (float.TryParse(Option(args, "--scale"), NumberStyles.Float, CultureInfo.InvariantCulture, out var scale)) Screen.Of(app).RenderScale = scale;
        // Seconds is set before the loop starts; a QuitAfter left at 0 would quit in its first
        // Update.
        if (seconds > 0f) app.CreateObject("QuitTimer").AddComponent<QuitAfter>().Seconds = seconds;
        app.CreateObject("FrameTiming").AddComponent<FrameTiming>();
        if (args.Contains("--no-shadows")) QualitySettings.Of(app).ShadowDistance = 0f;
        // The "!" relies on Build having made an object of exactly this name. Renaming it there
        // alone would make this line throw when --no-post is given; the same goes for "Main
        // Camera" below.
        if (args.Contains("--no-post")) app.Find("PostProcess")!.SetActive(false);
        if (args.Contains("--no-grade")) app.Find("Main Camera")!.GetComponent<DemoGrade>()!.Enabled = false;

        var renderer = new RaylibRenderer(app);
        var ui = RaylibUiBackend.Install(app);
        var hud = app.FindObjectOfType<HudDriver>();
        // The delegate reads LastFrameStats at each call, so the HUD gets current figures, and
        // Build can create the HUD without knowing of a renderer.
        if (hud != null) hud.RendererStats = () => RendererLine(renderer.LastFrameStats);
        // The order is world, post-processing, then the UI's layers, which puts the UI after bloom
        // and grading.
        var layers = new List<IDrawLayer> { renderer.WorldLayer, renderer.PostProcessLayer };
        layers.AddRange(ui.DrawLayers);
        using var host = new DesktopHost(app, new DesktopHostOptions
        {
            Title = "Hedgerow rendering demo",
            Width = width,
            Height = height,
            ScreenshotOnExit = screenshot,
        }, layers);
        // The renderer and the UI backend are handed to the host for disposal with its window,
        // which is why neither has a using of its own.
        host.DisposeWithWindow(renderer);
        host.DisposeWithWindow(ui);
        // Silent, with one line in the log, where there is no sound device.
        host.DisposeWithWindow(RaylibAudioOutput.Start(app));
        int code = host.Run();
        var timing = app.FindObjectOfType<FrameTiming>();
        // Frames is still 0 when the demo ends within the warm-up, and the test then prevents a
        // division by zero. As an example, 240 frames in 4 seconds print 16.7 ms per frame.
        if (timing != null && timing.Frames > 0)
            app.Log.Info($"[Demo] {timing.Frames} frames after warm-up, {timing.Seconds * 1000f / timing.Frames:0.0} ms per frame");
        return code;
    }

    /// <summary>
    /// The triangle count is an integer division, so it rounds down: 1999 shows as 1k and 999 as
    /// 0k.
    /// </summary>
    private static string RendererLine(RenderStats s) =>
        $"{s.DrawCalls} draws  {s.Triangles / 1000}k tris  {s.ShadowCasters} casters  {s.Particles} particles";

    /// <summary>
    /// Uses the first occurrence of the name and gives null when it is absent or stands last. The
    /// next argument is returned as it is: "--seconds --no-post" hands "--no-post" to the number
    /// parser, which refuses it, so the default applies.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Builds the scene into an application (headless-safe: no GPU calls).</summary>
    public static void Build(Application app)
    {
        var settings = RenderSettings.Of(app);
        settings.FogDensity = 0.022f;
        settings.FogColor = new Color(0.66f, 0.71f, 0.76f);
        settings.SkyHorizonColor = new Color(0.68f, 0.73f, 0.78f);
        settings.SkyTopColor = new Color(0.3f, 0.47f, 0.72f);
        QualitySettings.Of(app).ShadowDistance = ShadowDistance;
        Screen.Of(app).TargetFrameRate = 60;

        var sunGo = app.CreateObject("Sun");
        sunGo.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.Intensity = 1.15f;

        var camGo = app.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 400f;
        // Kept in a variable because the console, made at the end, gets it for its orbit switch.
        var orbit = camGo.AddComponent<OrbitCamera>();
        camGo.AddComponent<DemoGrade>();
        camGo.AddComponent<AudioListener>();

        var volume = app.CreateObject("PostProcess").AddComponent<PostProcessVolume>();
        volume.Profile = new PostProcessProfile
        {
            Bloom = new Bloom { Intensity = 0.9f, Threshold = 0.75f },
            ColorAdjustments = new ColorAdjustments { Saturation = 12f, Contrast = 6f },
        };

        var groundMat = new Material(ShaderKind.Lit, "Ground") { MainTexture = DemoTextures.Ground(), MainTextureScale = new Vector2(12, 12) };
        var ground = Primitives.CreateObject(app, PrimitiveType.Plane, groundMat, "Ground");
        ground.Transform.LocalScale = new Vector3(12, 1, 12);
        ground.Layer = Layers.Terrain;
        ground.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

        var crateMat = new Material(ShaderKind.Lit, "Crate") { MainTexture = DemoTextures.Crate() };
        var crateMesh = Primitives.Cube();
        // The fixed seed gives the same layout on each run. Crates draw from it in sequence, so
        // one more NextDouble call in the loop moves everything placed after it.
        var rng = new Random(7);
        // Collects the ground crates and later the generator, 27 points in all, for the HUD. The
        // crates stacked on top are left out, as they stand over a point already listed.
        var landmarks = new List<Vector3>();
        for (int i = 0; i < 26; i++)
        {
            // Three draws set the angle, a distance from 3 to 12 and a size from 0.8 to 1.5. If
            // each draw gave 0.5, the crate would stand half a turn round, 7.5 from the centre and
            // 1.15 wide.
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = 3f + (float)rng.NextDouble() * 9f;
            float size = 0.8f + (float)rng.NextDouble() * 0.7f;
            var crate = app.CreateObject("Crate" + i);
            crate.AddComponent<MeshFilter>().Mesh = crateMesh;
            crate.AddComponent<MeshRenderer>().SharedMaterial = crateMat;
            crate.Transform.Position = new Vector3(MathF.Cos(a) * r, size * 0.5f, MathF.Sin(a) * r);
            crate.Transform.Rotation = Rotations.Euler(0, (float)rng.NextDouble() * 90f, 0);
            crate.Transform.LocalScale = new Vector3(size);
            landmarks.Add(crate.Transform.Position);
            // True for i = 0, 4, 8 and so on to 24, so seven crates carry a second one.
            if (i % 4 == 0)
            {
                var top = app.CreateObject("Crate" + i + "Top");
                top.AddComponent<MeshFilter>().Mesh = crateMesh;
                top.AddComponent<MeshRenderer>().SharedMaterial = crateMat;
                // Half the lower crate's size reaches its top, and 0.35 is half of the upper
                // crate's 0.7. With a size of 1 the lower centre is at 0.5, its top at 1 and the
                // upper centre at 1.35. A change to the 0.7 scale needs a matching change here.
                top.Transform.Position = crate.Transform.Position + new Vector3(0.1f, size * 0.5f + 0.35f, 0);
                top.Transform.Rotation = Rotations.Euler(0, (float)rng.NextDouble() * 90f, 0);
                top.Transform.LocalScale = new Vector3(0.7f);
            }
        }

        var wallMat = new Material(ShaderKind.Lit, "Wall") { Color = new Color(0.62f, 0.6f, 0.56f), MainTexture = DemoTextures.Bricks(), MainTextureScale = new Vector2(6, 1.5f) };
        var wall = app.CreateObject("Wall");
        wall.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(16f, 3f, 0.6f));
        wall.AddComponent<MeshRenderer>().SharedMaterial = wallMat;
        // The height is half the wall's 3, so the wall stands on the ground.
        wall.Transform.Position = new Vector3(0, 1.5f, 7.5f);

        var pillarMat = new Material(ShaderKind.Lit, "Pillar") { Color = new Color(0.5f, 0.52f, 0.55f) };
        // Runs twice, with i = -1 and i = 1. The wall ends at x = -8 and 8, so pillars at 8.5
        // either way flank it; the lamps repeat the same x and z higher up.
        for (int i = -1; i <= 1; i += 2)
        {
            var pillar = Primitives.CreateObject(app, PrimitiveType.Cylinder, pillarMat, "Pillar");
            pillar.Transform.Position = new Vector3(i * 8.5f, 1.75f, 7.5f);
            pillar.Transform.LocalScale = new Vector3(1f, 1.75f, 1f);
        }
        // The red (1.2) and green (0.9) of the emission lie above the bloom threshold of 0.75 set
        // earlier, so lowering them or raising the threshold weakens the glow.
        var lampMat = new Material(ShaderKind.Unlit, "Lamp") { Color = new Color(1f, 0.85f, 0.6f), Emission = new Color(1.2f, 0.9f, 0.5f) };
        for (int i = -1; i <= 1; i += 2)
        {
            var lamp = Primitives.CreateObject(app, PrimitiveType.Sphere, lampMat, "Lamp");
            lamp.Transform.Position = new Vector3(i * 8.5f, 3.9f, 7.5f);
            lamp.Transform.LocalScale = new Vector3(0.7f);
            lamp.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
        var glassMat = new Material(ShaderKind.Lit, "Glass") { Color = new Color(0.4f, 0.7f, 1f, 0.35f), Blend = BlendMode.Transparent };
        var glass = Primitives.CreateObject(app, PrimitiveType.Cube, glassMat, "GlassPane");
        glass.Transform.Position = new Vector3(-4f, 1.2f, 4f);
        glass.Transform.LocalScale = new Vector3(2.4f, 2.4f, 0.1f);
        glass.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

        var figureMat = new Material(ShaderKind.Lit, "Figure");
        var blue = ProceduralFigure.BuildMesh(new Color(0.2f, 0.3f, 0.85f));
        var red = ProceduralFigure.BuildMesh(new Color(0.8f, 0.2f, 0.18f));
        // One controller, one avatar and two meshes serve all four figures; what differs between
        // figures is set on the patrol component.
        var controller = FigureAnimations.CreateController();
        var avatar = FigureAnimations.CreateAvatar();
        for (int i = 0; i < 4; i++)
        {
            var fig = ProceduralFigure.Create(app, i % 2 == 0 ? blue : red, figureMat, "Figure" + i);
            var animator = fig.AddComponent<Animator>();
            animator.Avatar = avatar;
            animator.Controller = controller;
            var patrol = fig.AddComponent<FigurePatrol>();
            // The values grow with i so that the figures walk separate circles and do not switch
            // together. Figure 0 has radius 2.5 and first switches at 1.5, figure 3 has 6.4 and
            // 4.2.
            patrol.Radius = 2.5f + i * 1.3f;
            patrol.Angle = i * 1.7f;
            patrol.StartWalking = i % 2 == 0;
            patrol.Interval = 3.5f + i * 0.5f;
            patrol.FirstSwitch = 1.5f + i * 0.9f;
            NameCard(fig, "Figure " + i, i % 2 == 0 ? new Color(0.35f, 0.5f, 1f) : new Color(1f, 0.35f, 0.3f));
        }

        var grassMat = new Material(ShaderKind.Lit, "Grass") { Color = new Color(0.36f, 0.55f, 0.2f), DoubleSided = true };
        var grass = app.CreateObject("Grass").AddComponent<GrassField>();
        grass.Tuft = DemoTextures.TuftMesh();
        grass.Material = grassMat;
        grass.Scatter(1000, 14f, 3);

        DemoEffects.CampFire(app, new Vector3(2.5f, 0.05f, -2f));
        var gun = app.CreateObject("Gun");
        gun.Transform.Position = new Vector3(-6f, 1.3f, -3f);
        gun.Transform.Rotation = Rotations.LookRotation(new Vector3(1f, 0f, 1.6f));
        var gunMat = new Material(ShaderKind.Lit, "Gun") { Color = new Color(0.15f, 0.15f, 0.16f) };
        var barrel = Primitives.CreateObject(app, PrimitiveType.Cube, gunMat, "Barrel", gun.Transform);
        barrel.Transform.LocalScale = new Vector3(0.12f, 0.12f, 1.1f);
        var muzzle = app.CreateObject("Muzzle", gun.Transform);
        // The barrel is 1.1 long and centred on the gun, so it ends at 0.55, and 0.6 puts the
        // flash just in front of it.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var director = app.CreateObject("Effects").AddComponent<EffectsDirector>();
        director.MuzzleFlash = DemoEffects.MuzzleFlash(app, muzzle.Transform);
        // Goes 9.4 along the gun's aim, which comes to about (-1.0, 1.3, 5.0). The impact gets the
        // reversed aim as its direction, so it faces back to the gun.
        var hit = gun.Transform.Position + gun.Transform.Forward * 9.4f;
        director.Impact = DemoEffects.Impact(app, hit with { Y = 1.3f }, -gun.Transform.Forward);

        var hum = BuildGenerator(app, new Vector3(7f, 0f, -4.5f));
        landmarks.Add(hum.Transform.Position);
        // Comes after the crates and the generator because it takes the sound source and the
        // filled list of landmarks.
        DemoHud.Build(app, hum, landmarks);
        app.CreateObject("Console").AddComponent<DemoConsole>().Orbit = orbit;
    }

    /// <summary>
    /// A world-space card over a figure's head: its name over a coloured bar, drawn facing the orbiting camera and
    /// smaller with distance, one canvas unit a centimetre.
    /// </summary>
    private static void NameCard(GameObject figure, string name, Color color)
    {
        // Being a child of the figure, the card moves along with it, 2.1 above its origin.
        var card = figure.App.CreateObject("NameCard", figure.Transform);
        card.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        // At 0.01 per unit, 160 by 50 units make a card 1.6 m wide and 0.5 m high.
        UiFactory.MakeWorldCanvas(card, new Vector2(160, 50), 0.01f);
        card.AddComponent<CanvasGroup>().Alpha = 0.85f;
        UiFactory.CreateImage("Bar", card.Transform, UiFactory.Center, new Vector2(0, -12), new Vector2(120, 8), color).RaycastTarget = false;
        var text = UiFactory.CreateText("Name", card.Transform, UiFactory.Center, new Vector2(0, 10), new Vector2(160, 30), name, 24f, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
    }

    /// <summary>A humming generator: a box with an exhaust stack and a looping positional sound.</summary>
    private static AudioSource BuildGenerator(Application app, Vector3 at)
    {
        var root = app.CreateObject("Generator");
        root.Transform.Position = at;
        root.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        var bodyMat = new Material(ShaderKind.Lit, "Generator") { Color = new Color(0.75f, 0.62f, 0.15f) };
        var body = Primitives.CreateObject(app, PrimitiveType.Cube, bodyMat, "Body", root.Transform);
        // Half the body's height of 1.1, so the box rests on the root's ground level. Body and
        // stack are children of the root and turn with its 30 degrees.
        body.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        body.Transform.LocalScale = new Vector3(1.6f, 1.1f, 0.9f);
        var stackMat = new Material(ShaderKind.Lit, "Exhaust") { Color = new Color(0.2f, 0.2f, 0.22f) };
        var stack = Primitives.CreateObject(app, PrimitiveType.Cylinder, stackMat, "Exhaust", root.Transform);
        stack.Transform.LocalPosition = new Vector3(0.5f, 1.45f, 0);
        stack.Transform.LocalScale = new Vector3(0.18f, 0.4f, 0.18f);

        var source = root.AddComponent<AudioSource>();
        // Playing on awake is turned off so that the sound starts at the Play call below, once
        // clip, loop and distances are set.
        source.PlayOnAwake = false;
        source.Clip = DemoSounds.GeneratorHum();
        source.Loop = true;
        source.Volume = 0.7f;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 45f;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.Play();
        return source;
    }

    /// <summary>Counts frames and their time after the first two seconds (shader compiles, first uploads).</summary>
    private sealed class FrameTiming : Component
    {
        public int Frames { get; private set; }
        public float Seconds { get; private set; }

        protected override void Update()
        {
            // Uses unscaled time, as the sum below does, so the figures stay real time whatever
            // the time scale.
            if (App.Time.UnscaledTime < 2f) return;
            Frames++;
            Seconds += App.Time.UnscaledDeltaTime;
        }
    }

    private sealed class QuitAfter : Component
    {
        public float Seconds { get; set; }

        protected override void Update()
        {
            // Compares with the application's clock, not with the time since this component was
            // added.
            if (App.Time.UnscaledTime >= Seconds) App.Quit();
        }
    }
}
