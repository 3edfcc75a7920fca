using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Tests.Content;
using Hedgerow.Game.World;
using RL = Raylib_cs;

namespace Hedgerow.Game.Tests.World;

/// <summary>
/// The map's tracked vehicle taken over and driven in a curve through the real match scene, drawn from a camera
/// that follows it. The picture is kept where HEDGEROW_PICTURES names a folder, for looking at.
/// </summary>
[Collection(WindowTests.Collection)]
public class VehiclePictureTests
{
    private static readonly GameContent Content = GameContent.Get();

    [ContentWindowFact]
    public void The_vehicle_drives_off_down_the_street_with_its_tracks_running()
    {
        string? keep = Environment.GetEnvironmentVariable("HEDGEROW_PICTURES");
        string path = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? "vehicle-driving.png" : $"hedgerow-vehicle-{Environment.ProcessId}.png");
        using var app = new Application(new ApplicationOptions { Name = "vehicle", Environment = new AppEnvironment { IsHeadless = false } });
        var input = InputSystem.Install(app).Input;
        var rig = MatchScene.Build(app, Content, ContentHooks.None);
        var tank = WorldDecor.InstallTank(rig.Vehicle);
        rig.SceneCamera.GameObject.SetActive(false);
        var cam = app.CreateObject("ChaseCam").AddComponent<Camera>();
        cam.Tag = Camera.MainCameraTag;
        cam.FieldOfView = 50f;
        var driver = app.CreateObject("Driver").AddComponent<DriveAndFollow>();
        driver.Tank = tank;
        driver.Input = input;
        driver.Camera = cam;

        var renderer = new RaylibRenderer(app);
        // Frames step at most a thirtieth of a second, so a slow software renderer still sees the whole drive.
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 960, Height = 540, ScreenshotOnExit = path, Resizable = false, MaximumFrameTime = 1f / 30f },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            Assert.Equal(path, host.LastScreenshotPath);
            Assert.True(tank.controlable);
            Assert.True(driver.Travelled > 6f, $"drove {driver.Travelled} m");
            Assert.True(tank.currentSpeed > 5f, $"at {tank.currentSpeed} km/h");
            Assert.NotEqual(Vector2.Zero, tank.trackMatL!.MainTextureOffset);
            var image = RL.Raylib.LoadImage(path);
            try
            {
                // The hull fills the middle of the picture, darker than the sky above it.
                var middle = RL.Raylib.GetImageColor(image, 480, 300);
                var sky = RL.Raylib.GetImageColor(image, 480, 5);
                Assert.True(middle.R + middle.G + middle.B + 60 < sky.R + sky.G + sky.B, $"middle {middle.R},{middle.G},{middle.B} sky {sky.R},{sky.G},{sky.B}");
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

    /// <summary>Lets the vehicle settle, takes it over as a bullet would, drives it ahead and into a turn, and keeps the camera behind it.</summary>
    private sealed class DriveAndFollow : Component
    {
        public TankControl? Tank;
        public Input? Input;
        public Camera? Camera;
        public float Travelled;
        private Vector3 _start;

        protected override void Update()
        {
            float t = Time.GameTime;
            if (t >= 1f && !Tank!.controlable)
            {
                Tank.StruckByBullet();
                _start = Tank.Transform.Position;
            }
            Input!.SetVirtualAxis("Vertical", t >= 1f ? 1f : 0f);
            Input.SetVirtualAxis("Horizontal", t >= 3.5f ? 0.35f : 0f);
            if (Tank!.controlable) Travelled = Vector3.Distance(Tank.Transform.Position, _start);
            if (t >= 5f) App.Quit();
        }

        protected override void LateUpdate()
        {
            var tt = Tank!.Transform;
            var flat = Vector3.Normalize(tt.Forward with { Y = 0f });
            var right = Vector3.Cross(Vector3.UnitY, flat);
            Camera!.Transform.Position = tt.Position - flat * 9f + right * 4f + new Vector3(0, 3.2f, 0);
            Camera.Transform.LookAt(tt.Position + new Vector3(0, 1.2f, 0));
        }
    }
}
