/*
 * Checks that the matrices used for drawing in GL agree with the camera's own projection and that
 * triangles keep their outward side. One test projects points by both routes and compares them;
 * the other projects a cube's triangles and looks at their winding. Both depend on the mirror in
 * GlSpace, so a change to its view, model or winding has to keep all of them in step.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Raylib.Rendering;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

/// <summary>The mirror into GL keeps the picture the world's cameras compute, and front faces stay front faces.</summary>
public class HandednessTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 90f)]
    [InlineData(-10f, 215f)]
    public void GpuPathPutsWorldRightOnScreenRightLikeTheCamera(float pitch, float yaw)
    {
        using var s = new RenderTestScene();
        var t = s.Camera.Transform;
        t.Position = new Vector3(2, 1.5f, -3);
        t.Rotation = Rotations.Euler(pitch, yaw, 0f);
        foreach (var offset in new[] { new Vector3(1.5f, 0, 0), new Vector3(-2, 0.7f, 0), new Vector3(0.3f, -1, 0) })
        {
            Vector3 world = t.Position + t.Right * offset.X + t.Up * offset.Y + t.Forward * 7f;
            Vector4 clip = GlSpace.WorldToClip(world, t.Position, t.Rotation, s.Camera.FieldOfView, s.Camera.Aspect, 0.1f, 200f);
            Assert.True(clip.W > 0f, "in front of the camera");
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // GL's depth runs from -1 at the near plane to 1 at the far plane.
            Assert.InRange(ndc.Z, -1f, 1f);
            Vector3 screen = s.Camera.WorldToScreenPoint(world);
            // Pixels become the -1 to 1 range: 640 of 1280 gives 0 and 1280 gives 1. Y needs no
            // flip, as both count upwards.
            Assert.Equal(screen.X / 1280f * 2f - 1f, ndc.X, 3);
            Assert.Equal(screen.Y / 720f * 2f - 1f, ndc.Y, 3);
            // Catches the case where both routes are mirrored alike and so still agree with each
            // other.
            Assert.Equal(offset.X > 0, ndc.X > 0);
        }
    }

    [Fact]
    public void FrontFacesAreCounterClockwiseInGlAfterUploadWinding()
    {
        using var s = new RenderTestScene();
        var cube = Primitives.Cube();
        var model = Matrix4x4.CreateTranslation(0, 0, 5);
        var t = s.Camera.Transform;
        var vp = GlSpace.View(t.Position, t.Rotation) * GlSpace.Perspective(60f, 16f / 9f, 0.1f, 200f);
        int frontFacing = 0, counterClockwise = 0;
        for (int i = 0; i < cube.Indices.Length; i += 3)
        {
            // The mirror reverses the turning direction of each triangle, so the indices are
            // reordered to make up for it.
            var (a, b, c) = GlSpace.ReWind(cube.Indices[i], cube.Indices[i + 1], cube.Indices[i + 2]);
            Vector2 pa = Ndc(cube.Vertices[a]), pb = Ndc(cube.Vertices[b]), pc = Ndc(cube.Vertices[c]);
            // Twice the triangle's area, positive when counter-clockwise: (0,0), (1,0), (0,1)
            // gives 1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            Vector3 worldNormal = cube.Normals[cube.Indices[i]];
            // The camera looks along +Z at the cube, so the near face has normal -Z. The model
            // matrix only moves the cube, so its normals need no transform.
            bool facesCamera = Vector3.Dot(worldNormal, -Vector3.UnitZ) > 0.5f;
            if (facesCamera)
            {
                frontFacing++;
                if (signedArea > 0f) counterClockwise++;
            }
            else if (worldNormal.Z > 0.5f) Assert.True(signedArea < 0f, "the far face is seen from behind");
        }
        // A cube face is two triangles.
        Assert.Equal(2, frontFacing);
        Assert.Equal(2, counterClockwise);

        Vector2 Ndc(Vector3 local)
        {
            var clip = Vector4.Transform(new Vector4(local, 1f), GlSpace.Model(model) * vp);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
    }
}
