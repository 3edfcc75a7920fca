using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Demo;

/// <summary>
/// The rendering demo: lit, shadowed and fogged ground, crates and a wall; walking skinned figures; an instanced
/// grass field; explosions, a camp fire, muzzle flashes and impacts; bloom and colour grading; an orbiting camera.
/// Run with <c>--demo</c>; <c>--screenshot PATH</c> saves the last frame and quits after <c>--seconds</c> (default 4).
/// </summary>
public static class DemoScene
{
    public static int Run(string[] args)
    {
        string? screenshot = Option(args, "--screenshot");
        float seconds = float.TryParse(Option(args, "--seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s
            : screenshot != null ? 4f : 0f;
        int width = int.TryParse(Option(args, "--width"), out var w) ? w : 1280;
        int height = int.TryParse(Option(args, "--height"), out var h) ? h : 720;

        using var app = new Application(new ApplicationOptions
        {
            Name = "demo",
            LogToConsole = true,
            Environment = new AppEnvironment { IsHeadless = false },
        });
        Build(app);
        if (float.TryParse(Option(args, "--scale"), NumberStyles.Float, CultureInfo.InvariantCulture, out var scale)) Screen.Of(app).RenderScale = scale;
        if (seconds > 0f) app.CreateObject("QuitTimer").AddComponent<QuitAfter>().Seconds = seconds;
        app.CreateObject("FrameTiming").AddComponent<FrameTiming>();
        if (args.Contains("--no-shadows")) QualitySettings.Of(app).ShadowDistance = 0f;
        if (args.Contains("--no-post")) app.Find("PostProcess")!.SetActive(false);
        if (args.Contains("--no-grade")) app.Find("Main Camera")!.GetComponent<DemoGrade>()!.Enabled = false;

        var renderer = new RaylibRenderer(app);
        var layers = new List<IDrawLayer> { renderer.WorldLayer, renderer.PostProcessLayer, new StatsOverlay(renderer, app) };
        using var host = new DesktopHost(app, new DesktopHostOptions
        {
            Title = "Hedgerow rendering demo",
            Width = width,
            Height = height,
            ScreenshotOnExit = screenshot,
        }, layers);
        host.DisposeWithWindow(renderer);
        int code = host.Run();
        var timing = app.FindObjectOfType<FrameTiming>();
        if (timing != null && timing.Frames > 0)
            app.Log.Info($"[Demo] {timing.Frames} frames after warm-up, {timing.Seconds * 1000f / timing.Frames:0.0} ms per frame");
        return code;
    }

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
        QualitySettings.Of(app).ShadowDistance = 45f;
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
        camGo.AddComponent<OrbitCamera>();
        camGo.AddComponent<DemoGrade>();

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
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = 3f + (float)rng.NextDouble() * 9f;
            float size = 0.8f + (float)rng.NextDouble() * 0.7f;
            var crate = app.CreateObject("Crate" + i);
            crate.AddComponent<MeshFilter>().Mesh = crateMesh;
            crate.AddComponent<MeshRenderer>().SharedMaterial = crateMat;
            crate.Transform.Position = new Vector3(MathF.Cos(a) * r, size * 0.5f, MathF.Sin(a) * r);
            crate.Transform.Rotation = Rotations.Euler(0, (float)rng.NextDouble() * 90f, 0);
            crate.Transform.LocalScale = new Vector3(size);
            if (i % 4 == 0)
            {
                var top = app.CreateObject("Crate" + i + "Top");
                top.AddComponent<MeshFilter>().Mesh = crateMesh;
                top.AddComponent<MeshRenderer>().SharedMaterial = crateMat;
                top.Transform.Position = crate.Transform.Position + new Vector3(0.1f, size * 0.5f + 0.35f, 0);
                top.Transform.Rotation = Rotations.Euler(0, (float)rng.NextDouble() * 90f, 0);
                top.Transform.LocalScale = new Vector3(0.7f);
            }
        }

        var wallMat = new Material(ShaderKind.Lit, "Wall") { Color = new Color(0.62f, 0.6f, 0.56f), MainTexture = DemoTextures.Bricks(), MainTextureScale = new Vector2(6, 1.5f) };
        var wall = app.CreateObject("Wall");
        wall.AddComponent<MeshFilter>().Mesh = Primitives.Cube(new Vector3(16f, 3f, 0.6f));
        wall.AddComponent<MeshRenderer>().SharedMaterial = wallMat;
        wall.Transform.Position = new Vector3(0, 1.5f, 7.5f);

        var pillarMat = new Material(ShaderKind.Lit, "Pillar") { Color = new Color(0.5f, 0.52f, 0.55f) };
        for (int i = -1; i <= 1; i += 2)
        {
            var pillar = Primitives.CreateObject(app, PrimitiveType.Cylinder, pillarMat, "Pillar");
            pillar.Transform.Position = new Vector3(i * 8.5f, 1.75f, 7.5f);
            pillar.Transform.LocalScale = new Vector3(1f, 1.75f, 1f);
        }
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
        for (int i = 0; i < 4; i++)
        {
            var fig = ProceduralFigure.Create(app, i % 2 == 0 ? blue : red, figureMat, "Figure" + i);
            var walk = fig.AddComponent<WalkCycle>();
            walk.Radius = 2.5f + i * 1.3f;
            walk.Angle = i * 1.7f;
            walk.Speed = 1.2f + i * 0.15f;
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
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var director = app.CreateObject("Effects").AddComponent<EffectsDirector>();
        director.MuzzleFlash = DemoEffects.MuzzleFlash(app, muzzle.Transform);
        var hit = gun.Transform.Position + gun.Transform.Forward * 9.4f;
        director.Impact = DemoEffects.Impact(app, hit with { Y = 1.3f }, -gun.Transform.Forward);
    }

    /// <summary>Counts frames and their time after the first two seconds (shader compiles, first uploads).</summary>
    private sealed class FrameTiming : Component
    {
        public int Frames { get; private set; }
        public float Seconds { get; private set; }

        protected override void Update()
        {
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
            if (App.Time.UnscaledTime >= Seconds) App.Quit();
        }
    }
}

/// <summary>Frame rate and renderer counts in the top-left corner.</summary>
internal sealed class StatsOverlay : IDrawLayer
{
    private readonly RaylibRenderer _renderer;
    private readonly Application _app;
    private string _text = "";
    private float _nextRefresh;

    public StatsOverlay(RaylibRenderer renderer, Application app)
    {
        _renderer = renderer;
        _app = app;
    }

    public int Order => 300;

    public void Draw(int screenWidth, int screenHeight)
    {
        if (_app.Time.UnscaledTime >= _nextRefresh)
        {
            _nextRefresh = _app.Time.UnscaledTime + 0.5f;
            var s = _renderer.LastFrameStats;
            _text = $"{Raylib_cs.Raylib.GetFPS()} fps  {s.DrawCalls} draws  {s.Triangles / 1000}k tris  {s.ShadowCasters} casters  {s.Particles} particles  {s.Culled} culled";
        }
        Raylib_cs.Raylib.DrawRectangle(8, 8, 560, 24, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib_cs.Raylib.DrawText(_text, 14, 13, 16, Raylib_cs.Color.White);
    }
}
