using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

/// <summary>The tuft the match's ground cover draws, as it stands on the ground once the cover has placed it.</summary>
public class GrassTuftTests
{
    [Fact]
    public void TheTuftIsGreenDarkestAtItsRootAndDrawnFromBothSides()
    {
        var tuft = GroundCoverGenerator.Tuft();
        Assert.Equal(tuft.Vertices.Length, tuft.Colors.Length);
        foreach (var c in tuft.Colors) Assert.True(c.G > c.R && c.G > c.B, $"colour {c} is not green");
        float rootBrightness = 0f, tipBrightness = 0f;
        int roots = 0, tips = 0;
        for (int i = 0; i < tuft.Vertices.Length; i++)
        {
            float b = tuft.Colors[i].R + tuft.Colors[i].G + tuft.Colors[i].B;
            if (tuft.Vertices[i].Y < 1e-4f) { rootBrightness += b; roots++; }
            else { tipBrightness += b; tips++; }
        }
        Assert.True(roots > 0 && tips > 0);
        Assert.True(rootBrightness / roots < tipBrightness / tips, "the root is darker than the tips");
        // Each blade is a single face: seen from behind it would vanish unless the material draws both sides.
        Assert.True(GroundCoverGenerator.TuftMaterial().DoubleSided);
    }

    /// <summary>
    /// Through the whole chain (installer, standing copy, a copy's matrix on flat and sloping ground): the tuft's
    /// root sits on the ground point, neither floating nor sunk, it rises along the ground's normal, and it is the
    /// height the installer asked for times the copy's stretch of one to three.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 20f)]
    public void PlacedCopiesStandOnTheGroundAtGrassHeight(float rndY, float slopeDegrees)
    {
        using var app = new Application();
        var source = app.CreateObject("Cover");
        var verts = new List<Vector3>();
        for (int z = 0; z < 10; z++)
        for (int x = 0; x < 10; x++) verts.Add(new Vector3(x * 3.5f, 0, z * 3.5f));
        source.AddComponent<MeshFilter>().Mesh = new Mesh("source") { Vertices = verts.ToArray() };
        const float tuftHeight = 0.35f;
        var cover = WorldDecor.InstallGroundCover(source, GroundCoverGenerator.Tuft(), GroundCoverGenerator.TuftMaterial(), tuftHeight);

        var normal = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * Mathf.Deg2Rad));
        var ground = new Vector3(12f, 3f, -7f);
        var m = GroundCoverScatter.CopyMatrix(new GroundCoverScatter.Vertex(ground, normal, Color.White, new Vector3(0.3f, rndY, -0.2f)), cover.objectSize);

        float stretch = Math.Clamp(3f * rndY, 1f, 10f);
        float lowest = float.MaxValue, highest = float.MinValue, widest = 0f;
        foreach (var v in cover.objectMesh!.Vertices)
        {
            var w = Vector3.Transform(v, m) - ground;
            float up = Vector3.Dot(w, normal);
            lowest = MathF.Min(lowest, up);
            highest = MathF.Max(highest, up);
            widest = MathF.Max(widest, (w - normal * up).Length());
        }
        Assert.Equal(0f, lowest, 3);
        Assert.Equal(tuftHeight * stretch, highest, 2);
        // A tuft, not a bush: its blades spread no further than about its own unstretched height.
        Assert.InRange(widest, 0.05f, tuftHeight * 1.2f);
    }
}
