/*
 * Checks the geometry of partly filled images and the behaviour of the immediate-mode overlay. The
 * fill tests step the fixture once, then measure the triangles in the canvas draw list by area,
 * position and texture coordinate. The overlay tests attach a Panel whose OnGui redraws its
 * widgets and keeps their state in fields, then move the pointer and read those fields back. Up
 * converts overlay points, since the input measures y from the bottom.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Adds up half the cross product of two edges for each triangle. Taking the absolute value
    /// makes the winding irrelevant, but overlapping triangles would count twice. A 100 × 100
    /// square split along its diagonal gives 5000 + 5000.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        var v = list.Vertices;
        float area = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.875f)]
    public void FilledAreaIsTheFillAmountOfTheRectangle(FillMethod method, FillOrigin origin, float amount)
    {
        using var f = new UiFixture();
        // The image is the one thing the test adds, so the area of the whole draw list can stand
        // for it.
        var image = UiFactory.CreateImage("Health", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(100, 100), Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        // For example, 0.125 of a turn from the top is 45° and ends on a corner: a triangle of 50
        // × 50 / 2 = 1250, which is 0.125 of 10000.
        image.FillAmount = amount;
        f.Step();
        // On a square, a radial sweep covers its angle's share (sweeps ending on a corner or an edge middle are exact).
        Assert.Equal(100 * 100 * amount, Area(f.Ui.CanvasDrawList), 0);
    }

    [Fact]
    public void HorizontalFillFromTheLeftKeepsTheLeftPartAndItsTextureCoordinates()
    {
        using var f = new UiFixture();
        var image = UiFactory.CreateImage("Bar", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 20), Color.White);
        image.Sprite = new Sprite(new Engine.Rendering.Texture2D(4, 4));
        image.Type = ImageType.Filled;
        // Method and origin are left at their defaults, which must mean horizontal from the left.
        // The bar spans x = 300 to 500, so a quarter ends at 350, with u cut at 0.25 instead of
        // squeezing the whole texture in.
        image.FillAmount = 0.25f;
        f.Step();
        float maxX = 0, maxU = 0;
        foreach (var v in f.Ui.CanvasDrawList.Vertices)
        {
            maxX = MathF.Max(maxX, v.Position.X);
            maxU = MathF.Max(maxU, v.Uv.X);
        }
        Assert.Equal(350, maxX, 3);
        Assert.Equal(0.25f, maxU, 3);
        Assert.NotNull(f.Ui.CanvasDrawList.Commands[0].Texture);
    }
}

public class OverlayTests
{
    private sealed class Panel : OverlayGui
    {
        /// <summary>
        /// Window and Scroll are passed by ref, which C# does not allow for a property, so they
        /// must stay fields.
        /// </summary>
        public Rect Window = new(100, 100, 200, 200);
        public float Scroll;
        public int Clicks;
        public float Value = 0.5f;
        public int Lines = 30;

        public override void OnGui(ImGuiLike gui)
        {
            gui.BeginWindow(ref Window, "Tuning");
            if (gui.Button("Apply")) Clicks++;
            Value = gui.Slider("Bloom", Value, 0, 1);
            // Thirty lines are far more than 80 px can show, which gives the clipping test
            // something to cut off.
            gui.BeginScrollArea(gui.NextRow(80), ref Scroll);
            for (int i = 0; i < Lines; i++) gui.Label("line " + i);
            gui.EndScrollArea();
            gui.EndWindow();
        }
    }

    // Overlay coordinates are window pixels with y down; the input's are y up.
    private static Vector2 Up(Vector2 windowPoint) => new(windowPoint.X, 600 - windowPoint.Y);

    [Fact]
    public void ButtonsSlidersAndWindowsRespondAndScrollAreasClip()
    {
        using var f = new UiFixture();
        var panel = f.App.CreateObject("Tools").AddComponent<Panel>();
        f.Step();
        // The button is the first row under the title bar: y from 128 to 154.
        f.Click(Up(new Vector2(200, 140)));
        Assert.Equal(1, panel.Clicks);

        // Dragging on the slider's track sets the value from the pointer.
        f.Input.MoveMouseTo(Up(new Vector2(293, 171)));
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        f.Step();
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        f.Step();
        Assert.InRange(panel.Value, 0.95f, 1f);

        // Only glyphs inside the scroll area's clip are recorded for its lines.
        var clipped = f.Ui.Overlay.DrawList;
        int lineGlyphs = 0;
        foreach (var g in clipped.Glyphs) if (g.Position.Y > 200) lineGlyphs++;
        // The y test leaves out the title, button and slider rows. Six lines of six glyphs is the
        // upper limit; all thirty lines would give well over 36.
        Assert.InRange(lineGlyphs, 1, 6 * 6);

        // Dragging the title bar moves the window.
        f.Input.MoveMouseTo(Up(new Vector2(150, 110)));
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        // The press needs its own frame before the pointer moves, so that the window is grabbed at
        // the title bar. The pointer then travels (100, 50), taking the corner from (100, 100) to
        // (200, 150).
        f.Step();
        f.Input.MoveMouseTo(Up(new Vector2(250, 160)));
        f.Step();
        f.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        f.Step();
        Assert.Equal(new Vector2(200, 150), panel.Window.Min);
    }

    [Fact]
    public void APressOnAnOverlayWindowDoesNotReachTheCanvasBelow()
    {
        using var f = new UiFixture();
        int clicks = 0;
        // The button fills the whole 800 × 600 canvas, so both clicks below are over it. The first
        // is also inside the overlay window and must stop there; the second is outside and must
        // get through.
        UiFactory.CreateButton("Play", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(800, 600), "Play").OnClick.AddListener(() => clicks++);
        f.App.CreateObject("Tools").AddComponent<Panel>();
        f.Step();
        f.Click(Up(new Vector2(200, 250)));
        Assert.Equal(0, clicks);
        f.Click(Up(new Vector2(600, 500)));
        Assert.Equal(1, clicks);
    }
}
