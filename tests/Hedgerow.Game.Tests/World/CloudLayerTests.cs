/*
 * Checks the cloud sheet's fade, its mesh and the way it follows the camera. CloudSheet.Alpha
 * gives the opacity for a distance, CloudSheet.Create builds a mesh whose vertex colours carry
 * that fade, and the installed layer moves the sheet with the camera while shifting its texture
 * the opposite way.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class CloudLayerTests
{
    /// <summary>
    /// Opacity is full up to 500 m and falls linearly to zero at 1500 m: at 1000 m it is (1500 -
    /// 1000) / (1500 - 500) = 0.5. Beyond the rim it stays at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(1000f, 0.5f)]
    [InlineData(1500f, 0f)]
    [InlineData(2100f, 0f)]
    public void The_sheet_is_opaque_in_the_middle_and_gone_at_its_rim(float distance, float alpha) =>
        Assert.Equal(alpha, CloudSheet.Alpha(distance, 1500f, 500f), 3);

    [Fact]
    public void The_sheets_corners_and_rim_are_clear_and_its_centre_full()
    {
        Mesh mesh = CloudSheet.Create(1500f, 500f, cells: 10);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // Distance is measured in the horizontal plane. Vertices between the two radii are
            // skipped here because the fade test covers that band.
            float r = new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z).Length();
            if (r >= 1500f) Assert.Equal(0f, mesh.Colors[i].A);
            if (r <= 500f) Assert.Equal(1f, mesh.Colors[i].A);
        }
        // Ten by ten cells of two triangles give 600 indices.
        Assert.Equal(10 * 10 * 6, mesh.Indices.Length);
    }

    [Fact]
    public void Following_the_camera_moves_the_sheet_but_keeps_the_clouds_over_the_same_ground()
    {
        using var app = new Application();
        var camera = app.CreateObject("Camera").AddComponent<Camera>();
        var clouds = WorldDecor.InstallClouds(app, Vector3.Zero, height: 300f, radius: 1500f);
        // Wind would shift the texture by itself, so it is stopped to leave the camera's movement
        // as the only cause of a change.
        clouds.cloudSpeed = Vector2.Zero;
        var renderer = clouds.cloud!;
        Material material = renderer.SharedMaterial!;
        app.Step(0.02f);
        // The texture coordinate of a fixed world point, through the sheet's mapping (u with x, v with z).
        Vector2 TextureAt(Vector3 world)
        {
            Vector3 local = world - renderer.Transform.Position;
            var uv = new Vector2(local.X / 3000f + 0.5f, local.Z / 3000f + 0.5f);
            Vector2 t = uv * material.MainTextureScale + material.MainTextureOffset;
            // Only the fractional part matters, because a repeating texture looks the same after a
            // whole number of tiles.
            return new Vector2(t.X - MathF.Floor(t.X), t.Y - MathF.Floor(t.Y));
        }
        var ground = new Vector3(120f, 300f, -80f);
        Vector2 before = TextureAt(ground);
        camera.Transform.Position = new Vector3(730f, 2f, -410f);
        app.Step(0.02f);
        Assert.Equal(730f, renderer.Transform.Position.X, 3);
        Assert.Equal(-410f, renderer.Transform.Position.Z, 3);
        Assert.Equal(300f, renderer.Transform.Position.Y, 3);
        Vector2 after = TextureAt(ground);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        // The offset is kept within one tile, so it does not grow with the distance travelled.
        Assert.InRange(material.MainTextureOffset.X, 0f, 1f);
        Assert.InRange(material.MainTextureOffset.Y, 0f, 1f);
    }
}
