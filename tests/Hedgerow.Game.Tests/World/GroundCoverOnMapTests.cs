using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The ground cover scattered over the real match map.</summary>
public class GroundCoverOnMapTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>
    /// Every point that can carry a tuft lies on the terrain's own surface: never on top of a sandbag, a crate or
    /// a wall, where the tuft would float above the ground beside it.
    /// </summary>
    [Fact]
    public void Tufts_grow_on_the_ground_and_never_on_top_of_the_props()
    {
        using var app = new Application(new ApplicationOptions { Name = "cover-map" });
        app.Preferences.SetInt("GraphicsSlider", 1);
        MatchScene.BuildWorld(app, Content);
        var go = app.CreateObject("GroundCover");
        go.AddComponent<MeshFilter>().Mesh = Content.Map.GroundCoverSource;
        var cover = WorldDecor.InstallGroundCover(go, Content.Map.GrassTuft, GroundCoverGenerator.TuftMaterial());
        app.Step(0.02f);
        using var scope = app.Enter();
        int painted = 0;
        var wrong = new List<string>();
        foreach (var p in cover.geometryVertices)
        {
            if (p.col.B <= GroundCoverScatter.PaintMaskThreshold) continue;
            painted++;
            // The terrain alone, straight down through the point: it must be right there.
            bool hit = Physics.Raycast(p.pos + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var h, 5f, 1 << Layers.Terrain);
            if (!hit || MathF.Abs(h.Point.Y - p.pos.Y) > 0.01f)
                wrong.Add($"{p.pos}, ground at {(hit ? h.Point.Y : float.NaN)}");
        }
        Assert.True(painted > 50_000, $"only {painted} painted points");
        Assert.True(wrong.Count == 0, $"{wrong.Count} points off the open ground, e.g. {string.Join("; ", wrong.Take(5))}");
    }
}
