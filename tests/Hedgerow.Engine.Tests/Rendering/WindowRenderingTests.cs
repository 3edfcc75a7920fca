using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Tests.Rendering;

/// <summary>A test that opens a real window; skipped when there is no display (run it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under Xvfb)";
    }
}

/// <summary>The same, for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under Xvfb)";
    }
}

/// <summary>Raylib has one window per process: tests that open one take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

[Collection(WindowCollection.Name)]
public class WindowRenderingTests
{
    /// <summary>
    /// A red cube to the camera's right and a green one to its left, unlit, through the whole pipeline (scene
    /// texture, post-processing, screenshot): the saved picture has red on the right and green on the left.
    /// </summary>
    [WindowFact]
    public void WorldRightIsScreenRightInTheSavedScreenshot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"hedgerow-window-test-{Environment.ProcessId}.png");
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        var cam = app.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -6);
        RenderSettings.Of(app).Fog = false;
        Place(app, new Vector3(2.2f, 0, 0), Color.Red);
        Place(app, new Vector3(-2.2f, 0, 0), Color.Green);
        app.CreateObject("Stop").AddComponent<StopAfterFrames>().Frames = 4;

        var renderer = new RaylibRenderer(app);
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 320, Height = 200, ScreenshotOnExit = path, Resizable = false },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            Assert.Equal(path, host.LastScreenshotPath);
            var image = RL.Raylib.LoadImage(path);
            try
            {
                var right = RL.Raylib.GetImageColor(image, 240, 100);
                var left = RL.Raylib.GetImageColor(image, 80, 100);
                var middle = RL.Raylib.GetImageColor(image, 160, 100);
                Assert.True(right.R > 200 && right.G < 60, $"right pixel {right.R},{right.G},{right.B}");
                Assert.True(left.G > 200 && left.R < 60, $"left pixel {left.R},{left.G},{left.B}");
                Assert.True(middle.R < 40 && middle.G < 40, "background between them");
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Dispose();
            File.Delete(path);
        }
    }

    private static void Place(Application app, Vector3 at, Color color)
    {
        var go = Primitives.CreateObject(app, PrimitiveType.Cube, new Material(ShaderKind.Unlit) { Color = color });
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(2f);
    }

    private sealed class StopAfterFrames : Component
    {
        public int Frames { get; set; }

        protected internal override void Update()
        {
            if (--Frames <= 0) App.Quit();
        }
    }
}
