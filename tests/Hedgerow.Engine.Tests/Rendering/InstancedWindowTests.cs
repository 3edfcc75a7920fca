/*
 * Opens a real window, draws a grid of instanced green cubes for a few frames and checks pixels of
 * the screenshot taken on exit. DrawEveryFrame submits the copies on each update, StopAfterFrames
 * ends the run, and the host draws through the renderer's world and post-process layers. The cases
 * vary shader and shadow mode, and one also draws the same mesh on its own. The screenshot can be
 * read only once Run has returned.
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

/// <summary>
/// Instanced copies drawn after the sun's depth pass must still come out in their colours: the depth pass and the
/// colour pass both feed the copies' matrices through the same mesh, and neither may leave the other a broken mesh.
/// </summary>
[Collection(WindowCollection.Name)]
public class InstancedWindowTests
{
    [WindowTheory]
    [InlineData(ShaderKind.Unlit, LightShadows.None, false)]
    [InlineData(ShaderKind.Unlit, LightShadows.Hard, false)]
    [InlineData(ShaderKind.Lit, LightShadows.Soft, false)]
    [InlineData(ShaderKind.Lit, LightShadows.Hard, true)]
    public void InstancedCopiesShowTheirVertexColoursAfterTheShadowPass(ShaderKind shader, LightShadows shadows, bool alsoDrawnOnItsOwn)
    {
        // The process id and the case values keep parallel runs and separate cases from sharing a
        // file.
        string path = Path.Combine(Path.GetTempPath(), $"hedgerow-instanced-test-{Environment.ProcessId}-{shader}-{shadows}-{alsoDrawnOnItsOwn}.png");
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        var cam = app.CreateObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -8);
        // Fog would blend its own colour into the pixels checked below.
        RenderSettings.Of(app).Fog = false;
        var sun = app.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, 30, 0);
        sun.Shadows = shadows;
        sun.Intensity = 1f;

        // A tuft-like mesh whose colour lives only in its vertices: the material itself is white.
        var mesh = Primitives.Cube();
        var colours = new Color[mesh.Vertices.Length];
        Array.Fill(colours, new Color(0.1f, 0.9f, 0.1f));
        mesh.Colors = colours;
        mesh.MarkChanged();
        var material = new Material(shader) { Color = Color.White };
        var matrices = new List<Matrix4x4>();
        // Fifteen copies, five across and three high. The middle one sits at the origin, straight
        // ahead of the camera, and so covers the centre pixel.
        for (int x = -2; x <= 2; x++)
        for (int y = -1; y <= 1; y++)
            matrices.Add(Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateTranslation(x * 1.3f, y * 1.3f, 0));
        var drawer = app.CreateObject("Drawer").AddComponent<DrawEveryFrame>();
        drawer.Mesh = mesh;
        drawer.Material = material;
        drawer.Matrices = matrices;
        if (alsoDrawnOnItsOwn)
        {
            // The same mesh through the plain (not instanced) path, out of the way at the top.
            var single = app.CreateObject("Single");
            single.AddComponent<MeshFilter>().Mesh = mesh;
            single.AddComponent<MeshRenderer>().SharedMaterial = material;
            single.Transform.Position = new Vector3(0, 3.6f, 0);
        }
        // Without this, Run would not return by itself.
        app.CreateObject("Stop").AddComponent<StopAfterFrames>().Frames = 5;

        var renderer = new RaylibRenderer(app);
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 320, Height = 200, ScreenshotOnExit = path, Resizable = false },
            new IDrawLayer[] { renderer.WorldLayer, renderer.PostProcessLayer });
        // The renderer's GPU resources need the window's GL context, so its disposal is tied to
        // the window.
        host.DisposeWithWindow(renderer);
        try
        {
            host.Run();
            // Confirms that the depth pass had casters in the shadow cases and none without
            // shadows; otherwise the colour check would not cover a draw that follows it.
            Assert.Equal(shadows != LightShadows.None, renderer.LastFrameStats.ShadowCasters > 0);
            var image = RL.Raylib.LoadImage(path);
            try
            {
                var centre = RL.Raylib.GetImageColor(image, 160, 100);
                var corner = RL.Raylib.GetImageColor(image, 4, 4);
                // Lighting changes the brightness, so the test asks for a clear lead of green and
                // not an exact colour. The vertex colour has nine times as much green as red or
                // blue, and a white result, with the vertex colours lost, fails.
                Assert.True(centre.G > 60 && centre.G > centre.R * 2 && centre.G > centre.B * 2,
                    $"centre pixel {centre.R},{centre.G},{centre.B} should be the copies' green");
                Assert.True(corner.G < 30, $"corner pixel {corner.R},{corner.G},{corner.B} should be background");
            }
            finally
            {
                // The image lives in native memory, which the garbage collector does not free.
                RL.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Dispose();
            File.Delete(path);
        }
    }

    /// <summary>
    /// Instanced copies are forgotten after each frame, so they are submitted again on every
    /// update. Mesh and Material must be set before the first one.
    /// </summary>
    private sealed class DrawEveryFrame : Component
    {
        public Mesh? Mesh;
        public Material? Material;
        public List<Matrix4x4> Matrices = new();

        protected internal override void Update() =>
            RenderWorld.Of(App).Instanced.DrawMeshInstanced(Mesh!, Material!, Matrices);
    }

    private sealed class StopAfterFrames : Component
    {
        public int Frames { get; set; }

        protected internal override void Update()
        {
            // Counts down before testing: with 5, the fifth update reaches 0 and quits. Left at 0,
            // it quits on the first update.
            if (--Frames <= 0) App.Quit();
        }
    }
}
