/*
 * Tests canvases placed in the world by stepping a UiFixture and reading the vertices and glyphs
 * in its CanvasDrawList, so no window is opened. The constructor adds a main camera to the
 * fixture, and Card creates a canvas filled with one colour. BoxOf and Drawn recognise a card by
 * that colour alone, so colours within a test must differ. After any change a step has to run
 * before the draw list is read.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>
/// A card standing in the world: drawn where the camera sees it, facing the camera, as large as its distance makes a
/// thing of its size, hidden behind the camera and beyond its far plane, under the screen's own UI.
/// </summary>
public sealed class WorldCanvasTests : IDisposable
{
    // 800×600 through a 60° camera: a metre 10 m ahead is 300 / tan 30° / 10 ≈ 51.96 pixels.
    private const float PixelsPerMetreAt1 = 300f * 1.7320508f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// cards or camera changes.
    /// </summary>
    private readonly UiFixture _f = new();
    private readonly Camera _camera;

    public WorldCanvasTests()
    {
        var go = _f.App.CreateObject("Eye");
        // The tag makes this the main camera, which cards use when no WorldCamera is set.
        go.Tag = Camera.MainCameraTag;
        _camera = go.AddComponent<Camera>();
        // PixelsPerMetreAt1 is worked out for this angle and a 600 pixel high window. Change them
        // together.
        _camera.FieldOfView = 60f;
        _camera.FarClipPlane = 500f;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A 1 m × 0.5 m card (100 × 50 units of 1 cm) filled with one coloured image.</summary>
    private (Canvas Canvas, Image Image) Card(Vector3 position, Color color)
    {
        var go = _f.App.CreateObject("Card");
        go.Transform.Position = position;
        var canvas = UiFactory.MakeWorldCanvas(go, new Vector2(100, 50), 0.01f);
        var image = UiFactory.CreateImage("Fill", go.Transform, UiFactory.Center, Vector2.Zero, new Vector2(100, 50), color);
        return (canvas, image);
    }

    /// <summary>
    /// Returns the window rectangle around all vertices of the given colour, and fails the test if
    /// there are none. Alpha is not compared, so fading does not hide a card.
    /// </summary>
    private Rect BoxOf(Color color)
    {
        // The limits start inside out, so the first matching vertex sets both of them.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        int found = 0;
        foreach (var v in _f.Ui.CanvasDrawList.Vertices)
        {
            if (v.Color.R != color.R || v.Color.G != color.G || v.Color.B != color.B) continue;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
            found++;
        }
        Assert.True(found > 0, $"nothing drawn in {color}");
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Unlike BoxOf, this does not fail when the colour is missing, so tests can assert that a card
    /// is absent.
    /// </summary>
    private bool Drawn(Color color)
    {
        foreach (var v in _f.Ui.CanvasDrawList.Vertices)
            if (v.Color.R == color.R && v.Color.G == color.G && v.Color.B == color.B) return true;
        return false;
    }

    [Theory]
    // where the card stands, the centre expected on the window (y down)
    [InlineData(0f, 0f, 10f, 400f, 300f)]
    [InlineData(0f, 0f, 20f, 400f, 300f)]
    [InlineData(2f, 1f, 10f, 400f + 2f * PixelsPerMetreAt1 / 10f, 300f - 1f * PixelsPerMetreAt1 / 10f)]
    [InlineData(-3f, 0f, 30f, 400f - 3f * PixelsPerMetreAt1 / 30f, 300f)]
    public void Stands_where_the_camera_sees_its_place_at_the_size_its_distance_gives(float x, float y, float z, float cx, float cy)
    {
        var color = new Color(0.9f, 0.1f, 0.2f, 1f);
        Card(new Vector3(x, y, z), color);
        _f.Step();
        Rect box = BoxOf(color);
        // The scale follows depth along the view axis, not straight-line distance. The card at (2,
        // 1, 10) is 10.25 m away, yet it must be 51.96 pixels wide; 10.25 m would give 50.7,
        // outside the tolerance.
        float perMetre = PixelsPerMetreAt1 / z;
        Assert.Equal(cx, box.Center.X, 1.0f);
        // Window y runs down, so a card 1 m up at 10 m is expected at 300 - 52 = 248.
        Assert.Equal(cy, box.Center.Y, 1.0f);
        Assert.Equal(1f * perMetre, box.Width, 0.5f);
        Assert.Equal(0.5f * perMetre, box.Height, 0.5f);
    }

    [Fact]
    public void Faces_the_camera_however_the_card_or_the_camera_is_turned()
    {
        var color = new Color(0.2f, 0.8f, 0.3f, 1f);
        var (canvas, _) = Card(new Vector3(10f, 0f, 0f), color);
        // The camera's 90° turn brings the card at +x straight ahead. If the card kept its own 70°
        // it would stand 20° askew and look about 49 pixels wide, not 52.
        canvas.Transform.Rotation = Rotations.Euler(0f, 70f, 0f);
        _camera.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        _f.Step();
        Rect box = BoxOf(color);
        Assert.Equal(400f, box.Center.X, 1.0f);
        Assert.Equal(PixelsPerMetreAt1 / 10f, box.Width, 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, -10f)] // behind
    [InlineData(0f, 0f, 0.1f)] // inside the near plane
    [InlineData(0f, 0f, 600f)] // beyond the far plane
    public void Is_not_drawn_behind_the_camera_or_out_of_its_depth(float x, float y, float z)
    {
        var color = new Color(0.3f, 0.3f, 0.9f, 1f);
        Card(new Vector3(x, y, z), color);
        _f.Step();
        Assert.False(Drawn(color));
    }

    [Fact]
    public void Nearer_cards_cover_farther_ones_and_the_screen_covers_them_all()
    {
        var near = new Color(0.9f, 0.9f, 0.1f, 1f);
        var far = new Color(0.1f, 0.9f, 0.9f, 1f);
        var screen = new Color(0.6f, 0.1f, 0.6f, 1f);
        // The nearer card is created first, so creation order would put it underneath and only
        // sorting by depth passes.
        Card(new Vector3(0f, 0f, 5f), near);
        Card(new Vector3(0f, 0f, 15f), far);
        UiFactory.CreateImage("Hud", _f.Root, UiFactory.Center, Vector2.Zero, new Vector2(20, 20), screen);
        _f.Step();
        // Finds the first vertex of a colour. Vertices are painted in list order, so a higher
        // index covers a lower one.
        int First(Color c)
        {
            var vertices = _f.Ui.CanvasDrawList.Vertices;
            for (int i = 0; i < vertices.Length; i++)
                if (vertices[i].Color.R == c.R && vertices[i].Color.G == c.G && vertices[i].Color.B == c.B) return i;
            return -1;
        }
        Assert.True(First(far) < First(near), "the farther card first");
        Assert.True(First(near) < First(screen), "the screen's UI last");
    }

    [Fact]
    public void A_text_on_the_card_shrinks_with_distance_and_its_group_sets_its_opacity()
    {
        var go = _f.App.CreateObject("Label");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        UiFactory.MakeWorldCanvas(go, new Vector2(200, 40), 0.01f);
        go.AddComponent<CanvasGroup>().Alpha = 0.8f;
        UiFactory.CreateText("Name", go.Transform, UiFactory.Center, Vector2.Zero, new Vector2(200, 40), "Ada", 20f);
        _f.Step();
        // "Ada" has a single capital A, so exactly one glyph matches. Its 20 units of 1 cm are 0.2
        // m, about 10.4 pixels at 10 m.
        float near = Assert.Single(_f.Ui.CanvasDrawList.Glyphs.ToArray(), g => g.Codepoint == 'A').Size;
        Assert.Equal(0.2f * PixelsPerMetreAt1 / 10f, near, 0.5f);
        // The text is given no colour of its own here, so the 0.8 comes from the group's Alpha.
        Assert.All(_f.Ui.CanvasDrawList.Glyphs.ToArray(), g => Assert.Equal(0.8f, g.Color.A, 0.001f));

        go.Transform.Position = new Vector3(0f, 0f, 40f);
        _f.Step();
        float far = Assert.Single(_f.Ui.CanvasDrawList.Glyphs.ToArray(), g => g.Codepoint == 'A').Size;
        // Four times the distance gives a quarter of the size, about 2.6 pixels.
        Assert.Equal(near / 4f, far, 0.2f);
    }

    [Fact]
    public void Follows_the_camera_named_for_it_rather_than_the_main_one()
    {
        var color = new Color(0.7f, 0.4f, 0.1f, 1f);
        var (canvas, _) = Card(new Vector3(0f, 0f, 10f), color);
        var other = _f.App.CreateObject("Other").AddComponent<Camera>();
        other.FieldOfView = 60f;
        other.Transform.Position = new Vector3(0f, 0f, 5f);
        // This camera stands 5 m from the card, so the width is about 104 pixels. The main camera,
        // 10 m away, would give 52.
        canvas.WorldCamera = other;
        _f.Step();
        Assert.Equal(PixelsPerMetreAt1 / 5f, BoxOf(color).Width, 0.5f);
    }

    [Fact]
    public void Without_any_camera_nothing_of_it_is_drawn_and_the_pointer_passes_through_it()
    {
        var color = new Color(0.5f, 0.5f, 0.2f, 1f);
        Card(new Vector3(0f, 0f, 10f), color);
        _f.Step();
        var hits = new List<RaycastResult>();
        // The pointer is at the window's centre, right over the card while the camera still shows
        // it, so the empty result means the card takes no pointer hits.
        _f.Events.RaycastAll(new PointerEventData { Position = new Vector2(400, 300) }, hits);
        Assert.Empty(hits);

        // This is the only camera, and the step after it is needed because the draw list still
        // holds the card from the frame before.
        _camera.Enabled = false;
        _f.Step();
        Assert.False(Drawn(color));
    }
}
