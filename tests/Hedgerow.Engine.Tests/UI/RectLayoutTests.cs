/*
 * Checks how anchors, pivots, sizes and the canvas scale turn into screen rectangles and vertices.
 * Layout values are in canvas units for an 800×600 reference; GetScreenRect and GetWorldCorners
 * answer in pixels with y upwards, while the draw list counts y down from the top. Tests that
 * change the screen size step a frame before they read the new scale, whereas local and anchored
 * positions must agree at once, without a step.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares to two decimals, since scaled edges are float results and seldom exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A control anchored to the top-right corner, 50 units in and 30 down, 100×40, at the reference size and at
    // screens twice as large, and wider (matching halfway between width and height on a log scale).
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1600, 1200, 2f)]
    [InlineData(400, 300, 0.5f)]
    public void CornerAnchoredControlScalesWithTheScreen(int w, int h, float scale)
    {
        // These three sizes are all 4:3, so the width and height ratios are equal and how they are
        // blended makes no difference; the resizing test covers unequal ratios.
        using var f = new UiFixture(w, h);
        var rt = UiFactory.CreateRect("Shoot", f.Root, new Vector2(1, 1), new Vector2(-50, -30), new Vector2(100, 40), new Vector2(1, 1));
        f.Step();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        // With the pivot in the top-right corner the offset places that corner, and the size
        // extends left and down: 50 + 100 = 150 and 30 + 40 = 70 units. At 1600×1200 that gives
        // (1300, 1060, 200, 80).
        AssertRect(new Rect(w - 150 * scale, h - 70 * scale, 100 * scale, 40 * scale), rt.GetScreenRect());
    }

    [Fact]
    public void ResizingTheScreenKeepsAnchoredPositionsAndStretches()
    {
        using var f = new UiFixture(800, 600);
        var bottomLeft = UiFactory.CreateRect("Joystick", f.Root, Vector2.Zero, new Vector2(120, 120), new Vector2(160, 160));
        var bar = UiFactory.CreateStretched("TopBar", f.Root);
        // Anchored across the whole top edge, the bar's width is the parent's plus -20, so 780 of
        // 800 with 10 free on each side; its height of 40 hangs down from the top.
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-20, 40));
        f.Step();
        AssertRect(new Rect(40, 40, 160, 160), bottomLeft.GetScreenRect());
        AssertRect(new Rect(10, 560, 780, 40), bar.GetScreenRect());

        // 1280×720: scale = 2^((log2 1.6 + log2 1.2) / 2) ≈ 1.3856.
        f.Input.SetScreenSize(1280, 720);
        f.Step();
        float s = MathF.Sqrt(1.6f * 1.2f);
        Assert.Equal(s, f.Canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(120, 120), bottomLeft.AnchoredPosition);
        AssertRect(new Rect(40 * s, 40 * s, 160 * s, 160 * s), bottomLeft.GetScreenRect());
        AssertRect(new Rect(10 * s, 720 - 40 * s, 1280 - 20 * s, 40 * s), bar.GetScreenRect());
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionAgree()
    {
        using var f = new UiFixture();
        var panel = UiFactory.CreateRect("Panel", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var child = UiFactory.CreateRect("Jump", panel.Transform, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(40, 40));
        // Reference point: the panel's bottom-right corner, (200, −150) from its centre.
        Assert.Equal(new Vector3(180, -130, 0), child.Transform.LocalPosition);

        // Read back against the same corner: (100, 50) - (200, -150) = (-100, 200).
        child.Transform.LocalPosition = new Vector3(100, 50, 0);
        Assert.Equal(new Vector2(-100, 200), child.AnchoredPosition);

        // The panel grows: the child stays at its anchored position from the moved corner.
        panel.SizeDelta = new Vector2(600, 300);
        // At width 600 the corner moves to (300, -150), so the local position becomes (300 - 100,
        // -150 + 200) = (200, 50).
        Assert.Equal(new Vector2(-100, 200), child.AnchoredPosition);
        Assert.Equal(new Vector3(200, 50, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void WorldCornersAreScreenPixels()
    {
        using var f = new UiFixture(1600, 1200);
        var rt = UiFactory.CreateRect("Ammo", f.Root, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(50, 20));
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The scale is 2, so the centre is at 800 + 200 = 1000 and the half size is 50×20 pixels.
        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(new Vector3(950, 580, 0), corners[0]);
        Assert.Equal(new Vector3(1050, 620, 0), corners[2]);
        Assert.True(rt.ContainsScreenPoint(new Vector2(1000, 600)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1000, 630)));
    }

    [Fact]
    public void DrawListIsInWindowPixelsWithTheOriginAtTheTop()
    {
        using var f = new UiFixture();
        UiFactory.CreateImage("Health", f.Root, new Vector2(0, 1), new Vector2(60, -20), new Vector2(100, 20), Color.Red);
        f.Step();
        var v = f.Ui.CanvasDrawList.Vertices;
        Assert.Equal(6, v.Length);
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var vertex in v)
        {
            minY = MathF.Min(minY, vertex.Position.Y);
            maxY = MathF.Max(maxY, vertex.Position.Y);
        }
        // The image's centre is 20 below the top edge and it is 20 tall, so it spans 10 to 30 when
        // counted downwards.
        Assert.Equal(10, minY, 3);
        Assert.Equal(30, maxY, 3);
    }
}
