using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Tests.Rendering;

/// <summary>
/// A 1 m cube on a lit plane under a sun 45° high that travels along +z, seen from straight above: the top edge's
/// shadow falls 1 m beyond the cube, from z = 0.5 to 1.5 and x = −0.5 to 0.5, and everything else on the plane is lit.
/// </summary>
[Collection(WindowCollection.Name)]
public class SunShadowWindowTests
{
    private const int Size = 320;

    [WindowTheory]
    [InlineData(LightShadows.Hard, 20f)]
    [InlineData(LightShadows.Soft, 20f)]
    [InlineData(LightShadows.Soft, 60f)]
    public void A_cubes_shadow_lands_beyond_it_with_its_edge_in_place_and_the_plane_lit_evenly_elsewhere(LightShadows shadows, float shadowDistance)
    {
        var (picture, camera) = Render(shadows, shadowDistance);
        float Brightness(float x, float z)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
            int px = Math.Clamp((int)p.X, 0, Size - 1), py = Math.Clamp(Size - 1 - (int)p.Y, 0, Size - 1);
            var c = picture[py * Size + px];
            return (c.R + c.G + c.B) / 3f;
        }

        float lit = Brightness(0f, 2.5f);
        float dark = Brightness(0f, 1f);
        Assert.True(dark < lit * 0.6f, $"shadow {dark} against lit {lit}");

        // Inside the shadow, right up to the cube's foot (a large bias would open a lit gap there).
        foreach (var (x, z) in new[] { (0f, 0.62f), (0.3f, 0.8f), (-0.3f, 1.3f), (0.4f, 1.4f), (-0.4f, 0.6f) })
            Assert.True(Brightness(x, z) < lit * 0.6f, $"({x}, {z}) should be in shadow: {Brightness(x, z)} against {lit}");

        // The far edge: where brightness crosses half way between shadow and light, along the sun's path.
        float crossing = float.NaN;
        for (float z = 1.1f; z <= 1.9f; z += 0.01f)
            if (Brightness(0f, z) > (dark + lit) * 0.5f) { crossing = z; break; }
        Assert.InRange(crossing, 1.43f, 1.57f);
        // The side edges, across the sun's path.
        Assert.True(Brightness(0.6f, 1f) > (dark + lit) * 0.5f && Brightness(-0.6f, 1f) > (dark + lit) * 0.5f, "side edges");

        // No stripes or speckles on the lit plane: every lit point is as bright as any other.
        for (float x = -3f; x <= 3f; x += 0.37f)
        for (float z = -3f; z <= 3.5f; z += 0.41f)
        {
            bool nearCube = MathF.Abs(x) < 1.1f && z > -0.9f && z < 2.1f;
            if (nearCube) continue;
            float b = Brightness(x, z);
            Assert.True(MathF.Abs(b - lit) < lit * 0.06f, $"lit plane at ({x:0.00}, {z:0.00}) is {b}, expected about {lit}");
        }
    }

    private static (RL.Color[] Pixels, Camera Camera) Render(LightShadows shadows, float shadowDistance)
    {
        string path = Path.Combine(Path.GetTempPath(), $"hedgerow-shadow-test-{Environment.ProcessId}-{shadows}-{shadowDistance}.png");
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        RenderSettings.Of(app).Fog = false;
        QualitySettings.Of(app).ShadowDistance = shadowDistance;
        var camera = app.CreateObject("Cam").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 100f;
        camera.Transform.Position = new Vector3(0f, 7f, 0.25f);
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(45f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        light.Shadows = shadows;
        light.ShadowStrength = 1f;
        var grey = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        var plane = Primitives.CreateObject(app, PrimitiveType.Plane, grey, "Ground");
        plane.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var cube = Primitives.CreateObject(app, PrimitiveType.Cube, grey, "Cube");
        cube.Transform.Position = new Vector3(0f, 0.5f, 0f);
        app.CreateObject("Stop").AddComponent<QuitAfterFrames>().Frames = 4;

        var renderer = new RaylibRenderer(app);
        var host = new DesktopHost(app, new DesktopHostOptions { Width = Size, Height = Size, ScreenshotOnExit = path, Resizable = false },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            var image = RL.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(Size, image.Width);
                var pixels = new RL.Color[Size * Size];
                for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    pixels[y * Size + x] = RL.Raylib.GetImageColor(image, x, y);
                return (pixels, camera);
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

    private sealed class QuitAfterFrames : Component
    {
        public int Frames { get; set; }

        protected internal override void Update()
        {
            if (--Frames <= 0) App.Quit();
        }
    }
}
