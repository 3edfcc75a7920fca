/*
 * Tests the grass tuning from the mesh to the panel. TuftTessellationTests checks the geometry
 * that TuftTessellation.Subdivide makes from the modelled tuft. GrassTuningPanelTests builds a
 * field of cover through Open and works the panel with simulated keys and mouse. A slider writes a
 * property of the grass material, and the cover takes its render distance or tuft mesh from there
 * over the following frames, so the helpers step the application after every input.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class TuftTessellationTests
{
    private static readonly Mesh Tuft = GroundCoverGenerator.Tuft();

    /// <summary>
    /// The cross product of two edges keeps the winding direction. It is not normalised, since only
    /// the sign of a dot product is used, and a collapsed triangle gives zero and fails the check.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int tri) =>
        Vector3.Cross(m.Vertices[m.Indices[3 * tri + 1]] - m.Vertices[m.Indices[3 * tri]], m.Vertices[m.Indices[3 * tri + 2]] - m.Vertices[m.Indices[3 * tri]]);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Each_blade_becomes_that_many_segments_ending_at_the_same_tip_and_facing_the_same_way(int steps)
    {
        var m = TuftTessellation.Subdivide(Tuft, steps);
        int blades = Tuft.Indices.Length / 3;
        // A blade of n segments has n - 1 quads and a single triangle at the tip, so 2n - 1
        // triangles: three segments give five.
        Assert.Equal(blades * (2 * steps - 1) * 3, m.Indices.Length);
        Assert.Equal(m.Vertices.Length, m.Colors.Length);
        float top = Tuft.Vertices.Max(v => v.Y);
        Assert.Equal(top, m.Vertices.Max(v => v.Y), 5);
        int perBlade = 2 * steps - 1;
        for (int b = 0; b < blades; b++)
        {
            var before = FaceNormal(Tuft, b);
            for (int k = 0; k < perBlade; k++)
                Assert.True(Vector3.Dot(before, FaceNormal(m, b * perBlade + k)) > 0f, $"blade {b} piece {k} turned over");
        }
    }

    [Fact]
    public void One_segment_is_the_blade_as_modelled_and_more_segments_arch_below_the_straight_line()
    {
        var one = TuftTessellation.Subdivide(Tuft, 1);
        Assert.Equal(Tuft.Vertices.Length, one.Vertices.Length);
        // Positions are matched in any order, so the subdivided mesh may number its vertices
        // differently.
        Assert.All(Tuft.Vertices, v => Assert.Contains(one.Vertices, w => Vector3.Distance(v, w) < 1e-5f));
        var four = TuftTessellation.Subdivide(Tuft, 4);
        // Halfway up the first blade, the arch has gone a quarter of the lean, not half.
        var root = (Tuft.Vertices[Tuft.Indices[0]] + Tuft.Vertices[Tuft.Indices[1]]) * 0.5f;
        var tip = Tuft.Vertices[Tuft.Indices[2]];
        // Vertices come in pairs up the blade, so with four segments the pair 4 and 5 is the
        // second row above the root, at half height.
        var mid = (four.Vertices[4] + four.Vertices[5]) * 0.5f;
        var lean = (tip - root) with { Y = 0f };
        Assert.Equal(root.Y + (tip.Y - root.Y) * 0.5f, mid.Y, 4);
        // Dividing by the squared length turns the projection into a share of the lean. The arch
        // is quadratic, so half the height gives 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Vector3.Dot((mid - root) with { Y = 0f }, lean) / lean.LengthSquared(), 3);
    }
}

/// <summary>The grass panel as a player opens it with F8 and drags its sliders with the mouse, over a small field of cover.</summary>
public class GrassTuningPanelTests
{
    private sealed class Field
    {
        public required Application App;
        public required Input Input;
        public required DrawMeshInstanced Cover;
        public required GrassShaderMatControl Panel;
        public required Material Grass;

        public void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) App.Step(1f / 60f);
        }

        /// <summary>
        /// The key is held for one frame and released for another, so that a second call counts as
        /// a new press.
        /// </summary>
        public void Key(KeyCode key)
        {
            Input.SetKey(key, true);
            Step();
            Input.SetKey(key, false);
            Step();
        }

        /// <summary>Drags the panel's slider in row <paramref name="row"/> (0 tessellation, 1 render distance) to a share of its width.</summary>
        public void Drag(int row, float share)
        {
            var screen = Screen.Of(App);
            // The track starts at the screen's centre and is 300 wide. Rows are 24 high with a
            // slider on every second one, and 12 reaches its middle: row 0 lies 36 below the
            // centre and row 1 lies 84 below.
            float x = screen.Width / 2f + 300f * share, yDown = screen.Height / 2f + (2 * row + 1) * 24f + 12f;
            // The panel's layout counts down from the top while the mouse position counts up from
            // the bottom, so y is flipped.
            Input.SetMousePosition(new Vector2(x, Input.ScreenHeight - yDown));
            Input.SetMouseButton(MouseButton.Left, true);
            Step(2);
            Input.SetMouseButton(MouseButton.Left, false);
            // The extra frames after the release give the new value time to pass from the material
            // to the cover.
            Step(3);
        }
    }

    private static Field Open()
    {
        var app = new Application(new ApplicationOptions { Name = "grass panel" });
        var input = InputSystem.Install(app).Input;
        UiSystem.Install(app);
        var ground = app.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(400f, 40);
        var verts = new List<Vector3>();
        for (int z = -30; z < 30; z++)
        for (int x = -30; x < 30; x++)
            verts.Add(new Vector3(x * 2f, 0f, z * 2f));
        var source = app.CreateObject("GroundCover");
        // Away from the origin: the cover's first build waits for the view to have moved from there.
        source.Transform.Position = new Vector3(0, 0, 50);
        source.AddComponent<MeshFilter>().Mesh = new Mesh("cover source")
        {
            Vertices = verts.ToArray(),
            Colors = Enumerable.Repeat(new Color(0f, 0.6f, 1f), verts.Count).ToArray(),
        };
        var grass = GroundCoverGenerator.TuftMaterial();
        var tuft = GroundCoverGenerator.Tuft();
        var cover = WorldDecor.InstallGroundCover(source, tuft, grass);
        // No cap on copies, so how far the cover reaches is set by the render distance alone.
        cover.objectNumber = int.MaxValue;
        WorldDecor.InstallGrassTuning(cover, tuft, grass);
        var panel = WorldDecor.InstallGrassPanel(app, grass);
        var f = new Field { App = app, Input = input, Cover = cover, Panel = panel, Grass = grass };
        // The first build must have run before a test measures the cover.
        f.Step(3);
        return f;
    }

    /// <summary>
    /// Distance is horizontal, so terrain height plays no part. Max throws on an empty list, so the
    /// cover must hold at least one copy.
    /// </summary>
    private static float FarthestCopy(DrawMeshInstanced cover) =>
        cover.matrices.Max(m => Vector2.Distance(new Vector2(m.Translation.X, m.Translation.Z), new Vector2(cover.Transform.Position.X, cover.Transform.Position.Z)));

    [Fact]
    public void F8_opens_and_closes_the_panel_and_an_open_panel_keeps_the_mouse_free()
    {
        var f = Open();
        using var _ = f.App;
        Assert.False(f.Panel.Enabled);
        f.Key(KeyCode.F8);
        Assert.True(f.Panel.Enabled);
        // Capture is requested by hand and the next frame shows who wins: an open panel releases
        // the cursor, a closed one leaves it captured.
        f.Input.CursorCaptured = true;
        f.Step();
        Assert.False(f.Input.CursorCaptured);
        f.Key(KeyCode.F8);
        Assert.False(f.Panel.Enabled);
        f.Input.CursorCaptured = true;
        f.Step();
        Assert.True(f.Input.CursorCaptured);
    }

    [Fact]
    public void The_render_distance_slider_pulls_the_drawn_cover_in_while_the_view_stands_still()
    {
        var f = Open();
        using var _ = f.App;
        float before = FarthestCopy(f.Cover);
        int copiesBefore = f.Cover.matrices.Count;
        // The cover has to start well beyond 20 m, or the slider would have nothing to pull in.
        Assert.True(before > 40f, $"the field is drawn out to {before} m before tuning");
        f.Key(KeyCode.F8);
        // Three per cent along the 5..500 m track: about 20 m.
        f.Drag(1, 0.0303f);
        // The share maps to 5 + 0.0303 * 495, or about 20 m. The accepted band allows for the
        // slider's rounding.
        float distance = f.Grass.GetFloat(GrassShaderMatControl.RenderDistanceProperty);
        Assert.True(distance is > 18f and < 22f, $"distance {distance}, cover {f.Cover.renderDistance}, {f.Cover.matrices.Count} copies, in range {f.Cover.geometryVerticesInRange.Count}");
        Assert.True(f.Cover.matrices.Count > 0, $"distance {distance}, cover {f.Cover.renderDistance}, in range {f.Cover.geometryVerticesInRange.Count}");
        Assert.InRange(FarthestCopy(f.Cover), 0f, distance + 0.5f);
        Assert.True(f.Cover.matrices.Count < copiesBefore / 2, $"{f.Cover.matrices.Count} of {copiesBefore} copies left");
        // The count is still one, so the slider narrows the drawn set without gathering the near
        // list again.
        Assert.Equal(0, f.Cover.NearListRebuilds - 1);
    }

    [Fact]
    public void The_tessellation_slider_swaps_the_drawn_tuft_for_one_with_that_many_segments_per_blade()
    {
        var f = Open();
        using var _ = f.App;
        int blades = GroundCoverGenerator.BladesPerTuft;
        // Before tuning, a blade is a single triangle.
        Assert.Equal(blades * 3, f.Cover.objectMesh!.Indices.Length);
        f.Key(KeyCode.F8);
        f.Drag(0, 0.8f);
        Assert.Equal(4f, f.Grass.GetFloat(GrassShaderMatControl.TessellationProperty));
        // Four segments make 2 * 4 - 1 = 7 triangles per blade.
        Assert.Equal(blades * 7 * 3, f.Cover.objectMesh!.Indices.Length);
        var drawn = RenderWorld.Of(f.App).Instanced.Submissions[0];
        // The renderer must receive the swapped mesh too, not just the component's field.
        Assert.Same(f.Cover.objectMesh, drawn.Mesh);
    }
}
