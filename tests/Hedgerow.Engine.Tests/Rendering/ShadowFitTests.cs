using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class ShadowFitTests
{
    /// <summary>
    /// The near box covers the first part of the view in much finer texels, lies inside the whole box across the
    /// light (so the whole box's casters are all it needs) and starts where the whole box does along the light.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(100f, 30f, 120f)]
    [InlineData(30f, -20f, -75f)]
    public void The_near_box_is_finer_and_inside_the_whole_box(float distance, float pitch, float yaw)
    {
        using var s = new RenderTestScene();
        s.AddSun(new Vector3(50, -30, 0));
        QualitySettings.Of(s.App).ShadowDistance = distance;
        s.Camera.Transform.Position = new Vector3(3, 1.7f, -4);
        s.Camera.Transform.Rotation = Hedgerow.Engine.Mathematics.Rotations.Euler(pitch, yaw, 0);
        var shadow = s.Build().Shadow;
        Assert.True(shadow.Enabled);

        int res = QualitySettings.Of(s.App).ShadowResolution;
        float nearTexel = 2f * shadow.NearHalfSize / RenderListBuilder.NearShadowResolution(res);
        float texel = 2f * shadow.HalfSize / res;
        Assert.True(nearTexel < texel * 0.6f, $"near texel {nearTexel} against {texel}");

        Vector3 right = Vector3.Transform(Vector3.UnitX, shadow.Rotation), up = Vector3.Transform(Vector3.UnitY, shadow.Rotation);
        Vector3 wholeCentre = shadow.Origin, nearCentre = shadow.NearOrigin;
        Assert.True(MathF.Abs(Vector3.Dot(nearCentre - wholeCentre, right)) + shadow.NearHalfSize <= shadow.HalfSize + 1e-3f);
        Assert.True(MathF.Abs(Vector3.Dot(nearCentre - wholeCentre, up)) + shadow.NearHalfSize <= shadow.HalfSize + 1e-3f);
        Assert.Equal(Vector3.Dot(wholeCentre, shadow.Direction), Vector3.Dot(nearCentre, shadow.Direction), 2);
        // The camera's own spot is in the near box.
        Vector3 cam = s.Camera.Transform.Position;
        Assert.True(MathF.Abs(Vector3.Dot(cam - nearCentre, right)) < shadow.NearHalfSize);
        Assert.True(MathF.Abs(Vector3.Dot(cam - nearCentre, up)) < shadow.NearHalfSize);
    }

    /// <summary>Walking the camera moves both boxes across the light by whole texels only, so shadow edges stay put.</summary>
    [Fact]
    public void Both_boxes_move_by_whole_texels_as_the_camera_walks()
    {
        using var s = new RenderTestScene();
        s.AddSun(new Vector3(50, -30, 0));
        int res = QualitySettings.Of(s.App).ShadowResolution, nearRes = RenderListBuilder.NearShadowResolution(res);
        var first = s.Build().Shadow;
        Vector3 right = Vector3.Transform(Vector3.UnitX, first.Rotation), up = Vector3.Transform(Vector3.UnitY, first.Rotation);
        float texel = 2f * first.HalfSize / res, nearTexel = 2f * first.NearHalfSize / nearRes;
        for (int i = 1; i <= 40; i++)
        {
            s.Camera.Transform.Position = new Vector3(i * 0.037f, 0, i * 0.021f);
            var shadow = s.Build().Shadow;
            AssertWhole(Vector3.Dot(shadow.Origin - first.Origin, right) / texel);
            AssertWhole(Vector3.Dot(shadow.Origin - first.Origin, up) / texel);
            AssertWhole(Vector3.Dot(shadow.NearOrigin - first.NearOrigin, right) / nearTexel);
            AssertWhole(Vector3.Dot(shadow.NearOrigin - first.NearOrigin, up) / nearTexel);
        }

        static void AssertWhole(float texels) => Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 0.02f, $"moved {texels} texels");
    }
}
