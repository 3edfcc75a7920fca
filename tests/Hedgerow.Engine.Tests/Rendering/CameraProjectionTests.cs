/*
 * Checks how the camera maps between world, screen and viewport points, and which camera counts as
 * the main one. The screen is 1280 × 720 with its centre at (640, 360), Y grows upwards, and a
 * screen point's Z is its depth along the camera's forward axis. Each test places the camera of a
 * fresh scene and compares its answers with points built from the camera's own axes.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    [Theory]
    [InlineData(640f, 360f, 10f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1280f, 720f, 50f)]
    [InlineData(100f, 650f, 0.5f)]
    public void ScreenPointRoundTripsThroughWorldAndRay(float x, float y, float depth)
    {
        using var s = new RenderTestScene();
        s.Camera.Transform.Position = new Vector3(3, 2, -4);
        s.Camera.Transform.Rotation = Rotations.Euler(20f, 35f, 0f);

        // Z carries the depth in world units, so the way back must return it along with the pixel.
        Vector3 world = s.Camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        Vector3 back = s.Camera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        var ray = s.Camera.ScreenPointToRay(new Vector3(x, y, 0));
        // The world point lies on the ray through its pixel, in front of the near plane.
        Vector3 toPoint = world - ray.Origin;
        // This is the distance along the ray to the point nearest to world, which holds only for a
        // unit direction; the last assertion checks that length.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1f, depth));
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Theory]
    // yaw, world offset along the camera's right / up / forward, expected: right half, upper half
    [InlineData(0f, 1f, 0f, true, false)]
    [InlineData(0f, -1f, 0f, false, false)]
    [InlineData(90f, 1f, 0.5f, true, true)]
    [InlineData(-135f, -2f, -0.5f, false, false)]
    public void PointsToTheRightAndAboveLandOnTheRightAndTop(float yaw, float right, float up, bool expectRight, bool expectTop)
    {
        using var s = new RenderTestScene();
        var t = s.Camera.Transform;
        t.Rotation = Rotations.Euler(0f, yaw, 0f);
        Vector3 p = t.Position + t.Right * right + t.Up * up + t.Forward * 6f;
        Vector3 screen = s.Camera.WorldToScreenPoint(p);
        Assert.Equal(expectRight, screen.X > 640f);
        // With no upward offset the point lies on the middle line, where rounding could put it on
        // either side, so those rows skip the check.
        if (up != 0f) Assert.Equal(expectTop, screen.Y > 360f);
        // Depth is not the straight-line distance: a point 1 to the right and 6 ahead is about
        // 6.08 away but has depth 6.
        Assert.Equal(6f, screen.Z, 3);
    }

    [Fact]
    public void PointBehindTheCameraHasNegativeDepth()
    {
        using var s = new RenderTestScene();
        Assert.True(s.Camera.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0f);
    }

    [Fact]
    public void ViewportCentreAtDepthIsStraightAhead()
    {
        using var s = new RenderTestScene();
        s.Camera.Transform.Position = new Vector3(1, 5, 1);
        s.Camera.Transform.LookAt(new Vector3(1, 0, 11));
        // Viewport coordinates run from 0 to 1, so 0.5, 0.5 is the centre whatever the window
        // size.
        Vector3 p = s.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 8f));
        Vector3 expected = s.Camera.Transform.Position + s.Camera.Transform.Forward * 8f;
        Assert.True(Vector3.Distance(expected, p) < 1e-4f);
    }

    [Fact]
    public void MainCameraIsTheTaggedEnabledCameraWithTheLowestDepth()
    {
        using var s = new RenderTestScene();
        var other = s.App.CreateObject("Other");
        other.Tag = Hedgerow.Engine.Rendering.Camera.MainCameraTag;
        var second = other.AddComponent<Hedgerow.Engine.Rendering.Camera>();
        second.Depth = -1f;
        Assert.Same(second, Hedgerow.Engine.Rendering.Camera.GetMain(s.App));
        // With the lower camera off, the choice falls back to the scene's own camera.
        second.Enabled = false;
        Assert.Same(s.Camera, Hedgerow.Engine.Rendering.Camera.GetMain(s.App));
    }
}
