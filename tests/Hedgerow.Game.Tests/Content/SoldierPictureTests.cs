using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Templates;
using RL = Raylib_cs;

namespace Hedgerow.Game.Tests.Content;

/// <summary>A test that opens a real window; skipped when there is no display (run it under Xvfb).</summary>
public sealed class ContentWindowFactAttribute : FactAttribute
{
    public ContentWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under Xvfb)";
    }
}

/// <summary>Raylib has one window per process: the tests that open one take turns.</summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Collection = "window";
}

/// <summary>
/// Close-up pictures of the soldier and the bot in both team colours, each holding a rifle in the hold pose the
/// presentation code sets. The picture is kept where HEDGEROW_PICTURES names a folder, for looking at.
/// </summary>
[Collection(WindowTests.Collection)]
public class SoldierPictureTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>Four figures in a row, seen from the front-right at chest height: soldier Red, soldier Blue, bot Red, bot Blue.</summary>
    [ContentWindowFact]
    public void Soldiers_and_bots_of_both_teams_stand_holding_their_rifles_forward()
    {
        string? keep = Environment.GetEnvironmentVariable("HEDGEROW_PICTURES");
        string path = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? "soldiers-close-up.png" : $"hedgerow-soldiers-{Environment.ProcessId}.png");
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        var templates = GameTemplates.For(app, Content);
        var mats = ContentMaterials.Of(Content);
        var rs = RenderSettings.Of(app);
        rs.Fog = false;
        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(40, -30, 0);
        rs.Sun = sun.AddComponent<Light>();
        var ground = Primitives.CreateObject(app, PrimitiveType.Plane, new Material(ShaderKind.Lit) { Color = new Color(0.35f, 0.45f, 0.25f) });
        ground.Transform.LocalScale = new Vector3(4f);

        int rifle = Enumerable.Range(0, Content.Weapons.Count).First(i => !Content.Weapons[i].Stats.IsSideArm);
        var figures = new List<(Transform Root, Transform Prop)>();
        for (int n = 0; n < 4; n++)
        {
            bool bot = n >= 2, red = n % 2 == 0;
            SoldierRig? rig = null;
            var template = new Template(bot ? "NPC" : "Soldier", root => rig = bot
                ? SoldierTemplates.BuildBot(root, Content, templates.Mixer)
                : SoldierTemplates.BuildSoldier(root, Content, templates.Mixer));
            var go = app.Instantiate(template, new Vector3(-2.4f + n * 1.6f, 0f, 0f), Quaternion.Identity);
            rig!.Body.IsKinematic = true;
            if (rig.FirstPersonCamera != null) rig.FirstPersonCamera.Enabled = false;
            foreach (var r in rig.BodyRenderers) r.SharedMaterial = red ? mats.TeamRed : mats.TeamBlue;
            foreach (var h in red ? rig.HelmetBrit : rig.HelmetGer) h.SetActive(false);
            rig.BodyAnimator.SetLayerWeight(SoldierAnimations.LayerRifle, 1f);
            var prop = app.Instantiate(templates.Props[rifle], rig.GunHolder.Position, rig.GunHolder.Rotation, rig.GunHolder);
            var pose = SoldierAnimations.PropPoseFor(Content.Weapons[rifle].Model.GripPosition, false);
            prop.Transform.LocalPosition = pose.PropPosition;
            prop.Transform.LocalEulerAngles = pose.PropRotation;
            figures.Add((go.Transform, prop.Transform));
        }

        var cam = app.CreateObject("Cam").AddComponent<Camera>();
        cam.Tag = Camera.MainCameraTag;
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.1f;
        cam.Transform.Position = new Vector3(5.2f, 1.6f, 4.6f);
        cam.Transform.LookAt(new Vector3(-0.3f, 1.0f, 0f));
        app.CreateObject("Stop").AddComponent<StopAfterFrames>().Frames = 30;

        var renderer = new RaylibRenderer(app);
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 960, Height = 540, ScreenshotOnExit = path, Resizable = false },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            Assert.Equal(path, host.LastScreenshotPath);
            // Every rifle points the way its holder faces, level, in the pose that was drawn.
            foreach (var (root, prop) in figures)
            {
                var barrel = root.InverseTransformDirection(prop.Forward);
                Assert.True(barrel.Z > 0.95f, $"barrel points {barrel} in the figure's frame");
            }
            var image = RL.Raylib.LoadImage(path);
            try
            {
                // The figures stand out from the plain ground and sky behind them.
                var middle = RL.Raylib.GetImageColor(image, 480, 300);
                var sky = RL.Raylib.GetImageColor(image, 480, 5);
                Assert.True(Math.Abs(middle.R - sky.R) + Math.Abs(middle.G - sky.G) + Math.Abs(middle.B - sky.B) > 30, "something stands in the middle");
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Dispose();
            if (keep == null) File.Delete(path);
        }
    }

    private sealed class StopAfterFrames : Component
    {
        public int Frames { get; set; }

        protected override void Update()
        {
            if (--Frames <= 0) App.Quit();
        }
    }
}
