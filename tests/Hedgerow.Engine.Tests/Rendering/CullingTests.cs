/*
 * Checks which renderers and instanced copies end up in the draw lists and in what order. Each
 * test fills a scene, calls Build, and then reads the opaque, transparent, instanced and shadow
 * lists, partly through Draws and CastsShadow. Build works from the state at the time of the call,
 * so masks, modes and distances are set before it, and a test that changes them builds again.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class CullingTests
{
    /// <summary>
    /// The last row shows that the cube's extent decides and not its centre alone: part of it is
    /// still beyond the near plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the right
    [InlineData(6f, 0f, 10f, true)]     // near the right edge, still in
    [InlineData(0f, 0f, 250f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 0.01f, true)]   // straddling the near plane
    public void RenderersOutsideTheViewAreNotDrawn(float x, float y, float z, bool expected)
    {
        using var s = new RenderTestScene();
        var cube = s.AddCube("c", new Vector3(x, y, z));
        s.Build();
        Assert.Equal(expected, s.Draws(cube));
        // The renderer's own flag must agree with the list.
        Assert.Equal(expected, cube.IsVisible);
    }

    [Fact]
    public void LayersOutsideTheCullingMaskAndDisabledRenderersAreSkipped()
    {
        using var s = new RenderTestScene();
        // All three cubes stand well inside the view, so an empty list can come only from the
        // mask, the disabled renderer and the inactive object.
        var onLayer = s.AddCube("ui", new Vector3(0, 0, 8));
        onLayer.GameObject.Layer = Layers.UI;
        var disabled = s.AddCube("off", new Vector3(1, 0, 8));
        disabled.Enabled = false;
        var inactive = s.AddCube("inactive", new Vector3(-1, 0, 8));
        inactive.GameObject.SetActive(false);
        s.Camera.CullingMask = LayerMask.AllBut(Layers.UI);
        s.Build();
        Assert.Equal(0, s.List.Opaque.Count);
    }

    [Fact]
    public void ShadowModesChooseBetweenViewAndShadowLists()
    {
        using var s = new RenderTestScene();
        s.AddSun(new Vector3(50, 30, 0));
        var normal = s.AddCube("on", new Vector3(0, 0, 6));
        var noShadow = s.AddCube("off", new Vector3(2, 0, 6));
        noShadow.ShadowCastingMode = ShadowCastingMode.Off;
        var onlyShadow = s.AddCube("only", new Vector3(-2, 0, 6));
        onlyShadow.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        s.Build();
        Assert.True(s.List.Shadow.Enabled);
        Assert.True(s.Draws(normal) && s.CastsShadow(normal));
        Assert.True(s.Draws(noShadow) && !s.CastsShadow(noShadow));
        Assert.True(!s.Draws(onlyShadow) && s.CastsShadow(onlyShadow));
    }

    [Fact]
    public void ShadowCastersOutsideTheViewStillCastWithinTheShadowDistanceOnly()
    {
        using var s = new RenderTestScene();
        s.AddSun(new Vector3(60, 0, 0));
        QualitySettings.Of(s.App).ShadowDistance = 30f;
        // Just behind the camera: unseen, but its shadow can fall into view.
        var behind = s.AddCube("behind", new Vector3(0, 0, -3));
        // At 150 the cube is within the view but far past the shadow distance of 30, so it is
        // drawn without casting.
        var farAway = s.AddCube("far", new Vector3(0, 0, 150));
        s.Build();
        Assert.False(s.Draws(behind));
        Assert.True(s.CastsShadow(behind));
        Assert.True(s.Draws(farAway));
        Assert.False(s.CastsShadow(farAway));

        // The sun is still there, so it is the zero distance that turns shadows off; the rebuild
        // must also drop the casters of the build before.
        QualitySettings.Of(s.App).ShadowDistance = 0f;
        s.Build();
        Assert.False(s.List.Shadow.Enabled);
        Assert.Equal(0, s.List.ShadowCasters.Count);
    }

    [Fact]
    public void InstancedCopiesAreCulledOneByOneAndForgottenNextFrame()
    {
        using var s = new RenderTestScene();
        var mesh = Primitives.Cube();
        var mat = new Material();
        // The first and third copies are in view; the second is behind the camera and the fourth
        // far to the side. The third is scaled before it is moved, so its translation is not
        // tripled.
        var matrices = new[]
        {
            Matrix4x4.CreateTranslation(0, 0, 5),
            Matrix4x4.CreateTranslation(0, 0, -5),
            Matrix4x4.CreateScale(3) * Matrix4x4.CreateTranslation(1, 0, 20),
            Matrix4x4.CreateTranslation(500, 0, 5),
        };
        // The step comes before the submission because copies last only for the frame they were
        // submitted in; stepping after it would discard them before Build.
        s.App.Step(1 / 60f);
        s.World.Instanced.DrawMeshInstanced(mesh, mat, matrices);
        s.Build();
        Assert.Equal(1, s.List.Instanced.Count);
        Assert.Equal(2, s.List.Instanced[0].Count);
        // First is where this batch starts in the matrix array shared by the batches. The copies
        // that survive lie side by side there, in the order submitted.
        var drawn = s.List.InstanceMatrices.Slice(s.List.Instanced[0].First, 2).ToArray();
        Assert.Equal(new[] { matrices[0], matrices[2] }, drawn);

        s.App.Step(1 / 60f);
        s.Build();
        Assert.Equal(0, s.List.Instanced.Count);
    }

    [Fact]
    public void OpaqueDrawsRunNearToFarAndTransparentFarToNear()
    {
        using var s = new RenderTestScene();
        // The order 20, 5, 12 is neither rising nor falling, so a list left unsorted fails both
        // checks.
        foreach (float z in new[] { 20f, 5f, 12f })
        {
            s.AddCube("o" + z, new Vector3(0, 0, z));
            var t = s.AddCube("t" + z, new Vector3(1, 0, z));
            t.SharedMaterial = new Material { Blend = BlendMode.Transparent };
        }
        s.Build();
        var opaque = s.List.Opaque.AsSpan().ToArray().Select(d => d.DistanceSquared).ToArray();
        var transparent = s.List.Transparent.AsSpan().ToArray().Select(d => d.DistanceSquared).ToArray();
        Assert.Equal(opaque.OrderBy(d => d), opaque);
        Assert.Equal(transparent.OrderByDescending(d => d), transparent);
        // An empty list would pass as sorted, so the count is checked too.
        Assert.Equal(3, transparent.Length);
    }
}
