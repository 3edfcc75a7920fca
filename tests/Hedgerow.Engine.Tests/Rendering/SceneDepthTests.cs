/*
 * Checks when scene depth is kept as a texture, first by asking RaylibRenderer about a list of
 * cameras without opening a window, then by drawing in a real one. The window test builds a scene,
 * lets DesktopHost run a few frames and save a screenshot on exit, then reads pixels back from
 * that file. QuitAfterFrames ends the run, and the picture is read after Run has returned.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Tests.Rendering;

public class SceneDepthRequestTests
{
    [Theory]
    [InlineData(DepthTextureMode.None, true, false)]
    [InlineData(DepthTextureMode.Depth, true, true)]
    [InlineData(DepthTextureMode.DepthNormals, true, true)]
    [InlineData(DepthTextureMode.Depth, false, false)]
    public void Only_an_enabled_camera_asking_for_depth_gets_a_depth_texture(DepthTextureMode mode, bool enabled, bool wanted)
    {
        using var app = new Application();
        var plain = app.CreateObject("Plain").AddComponent<Camera>();
        var asking = app.CreateObject("Asking").AddComponent<Camera>();
        asking.DepthTextureMode = mode;
        asking.Enabled = enabled;
        // The plain camera keeps its default mode and must not ask for depth itself, or the cases
        // expecting false would fail; the answer then hangs on the second camera alone.
        Assert.Equal(wanted, RaylibRenderer.AnyCameraWantsDepthTexture(new[] { plain, asking }));
    }
}

[Collection(WindowCollection.Name)]
public class SceneDepthWindowTests
{
    /// <summary>
    /// A red cube in front of a larger green one, straight ahead of the camera: whether the depth is kept as a
    /// texture or in a renderbuffer, the near cube hides the far one, and the texture exists only when asked for.
    /// </summary>
    [WindowTheory]
    [InlineData(DepthTextureMode.None, false)]
    [InlineData(DepthTextureMode.Depth, true)]
    public void The_depth_texture_follows_the_cameras_request_and_hiding_works_either_way(DepthTextureMode mode, bool texture)
    {
        // Process id and mode in the name keep parallel runs and the two cases from overwriting
        // each other's picture.
        string path = Path.Combine(Path.GetTempPath(), $"hedgerow-depth-test-{Environment.ProcessId}-{mode}.png");
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        var cam = app.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.DepthTextureMode = mode;
        RenderSettings.Of(app).Fog = false;
        // Opaque meshes go near to far: without a working depth test the green cube, drawn second, would cover the red.
        Place(app, new Vector3(0, 0, 4f), 4f, Color.Green);
        Place(app, new Vector3(0, 0, 0f), 1.5f, Color.Red);
        app.CreateObject("Stop").AddComponent<QuitAfterFrames>().Frames = 4;

        var renderer = new RaylibRenderer(app);
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 320, Height = 200, ScreenshotOnExit = path, Resizable = false },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        // The test never disposes the renderer itself; the host takes that over, tied to its
        // window, because GPU resources need a live graphics context to be released.
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            Assert.Equal(texture, renderer.SceneDepthIsTexture);
            var image = RL.Raylib.LoadImage(path);
            try
            {
                var centre = RL.Raylib.GetImageColor(image, 160, 100);
                // The red cube's front face is 5.25 from the camera and reaches 0.75 sideways
                // (ratio 0.14); the green one's is 8 away and reaches 2 (0.25). This pixel lies
                // between the two outlines, so it shows green.
                var edge = RL.Raylib.GetImageColor(image, 160 + 32, 100);
                Assert.True(centre.R > 200 && centre.G < 60, $"centre pixel {centre.R},{centre.G},{centre.B}");
                Assert.True(edge.G > 200 && edge.R < 60, $"far cube beside the near one {edge.R},{edge.G},{edge.B}");
            }
            finally
            {
                // The pixels are native memory that the garbage collector does not free, so they
                // are released even when an assertion throws.
                RL.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Dispose();
            File.Delete(path);
        }
    }

    private static void Place(Application app, Vector3 at, float size, Color color)
    {
        var go = Primitives.CreateObject(app, PrimitiveType.Cube, new Material(ShaderKind.Unlit) { Color = color });
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size);
    }

    private sealed class QuitAfterFrames : Component
    {
        public int Frames { get; set; }

        protected internal override void Update()
        {
            // Counts down before testing, so Frames = 4 quits during the fourth Update.
            if (--Frames <= 0) App.Quit();
        }
    }
}
