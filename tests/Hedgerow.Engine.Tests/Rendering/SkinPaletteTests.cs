/*
 * Checks how a skinned mesh follows its bones through a palette of one matrix per bone. Rig builds
 * a small two-bone figure, the tests pose its transforms and call UpdatePalette, and Skin applies
 * the palette to a vertex on the CPU so the result can be compared with a position worked out from
 * the transforms. Other tests cover when the palette is rebuilt, how the world bounds react to a
 * moved bone, and that building a render list fills the palette. Each Rig call makes its own
 * Application, which the caller must dispose.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class SkinPaletteTests
{
    /// <summary>Two bones: a root at the origin and a child 1 m up; one vertex on each, 0.5 m above its bone.</summary>
    private static (Application App, SkinnedMeshRenderer Skin, Transform Root, Transform Child) Rig()
    {
        var app = new Application();
        var figure = app.CreateObject("Figure");
        var root = app.CreateObject("Root", figure.Transform).Transform;
        var child = app.CreateObject("Child", root).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        var bindRoot = Matrix4x4.Identity;
        var bindChild = Matrix4x4.CreateTranslation(0, 1, 0);
        Matrix4x4.Invert(bindRoot, out var invRoot);
        // A bind pose takes a vertex from mesh space into its bone's space. Vertex 1 at y = 1.5
        // becomes 0.5 relative to the child, and the child's rest position at y = 1 brings it back
        // to 1.5.
        Matrix4x4.Invert(bindChild, out var invChild);
        // The third vertex is shared half and half by both bones, so blending is tested as well as
        // single-bone vertices.
        var mesh = new Mesh("rig")
        {
            Vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(1, 1, 0) },
            Indices = new[] { 0, 1, 2 },
            BoneWeights = new[]
            {
                new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0),
                new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0),
                new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0),
            },
            BindPoses = new[] { invRoot, invChild },
        };
        mesh.RecalculateBounds();
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = new Material();
        skin.Bones = new[] { root, child };
        return (app, skin, root, child);
    }

    /// <summary>
    /// Blends the first two influences only, which is enough because the rig gives the other two
    /// zero weight.
    /// </summary>
    private static Vector3 Skin(ReadOnlySpan<Matrix4x4> palette, Vector3 v, BoneWeight w) =>
        Vector3.Transform(v, palette[w.Bone0]) * w.Weight0 + Vector3.Transform(v, palette[w.Bone1]) * w.Weight1;

    [Fact]
    public void BindPoseGivesTheMeshUnchangedAndPosedBonesMoveTheirVertices()
    {
        var (app, skin, root, child) = Rig();
        using (app)
        {
            var mesh = skin.SharedMesh!;
            var rest = skin.UpdatePalette().ToArray();
            for (int i = 0; i < mesh.Vertices.Length; i++)
                Assert.True(Vector3.Distance(mesh.Vertices[i], Skin(rest, mesh.Vertices[i], mesh.BoneWeights[i])) < 1e-5f);

            // Bend the child 90° about z and move the whole figure: the child's vertex swings with it.
            child.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitZ);
            // The root's parent is the figure, so this moves both bones without changing the
            // root's own local pose.
            root.GameObject.Transform.Parent!.Position = new Vector3(10, 0, 0);
            var posed = skin.UpdatePalette();
            // Vertex 1 sits 0.5 along the child's y axis, and the child is now at (10, 1, 0); the
            // quarter turn puts the vertex beside the bone instead of above it.
            Vector3 expected = child.TransformPoint(new Vector3(0, 0.5f, 0));
            Vector3 got = Skin(posed, mesh.Vertices[1], mesh.BoneWeights[1]);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{expected} vs {got}");
            // Vertex 0 hangs on the root alone, so it shifts by 10 and ignores the child's bend.
            Assert.True(Vector3.Distance(new Vector3(10, 0.5f, 0), Skin(posed, mesh.Vertices[0], mesh.BoneWeights[0])) < 1e-4f);
        }
    }

    [Fact]
    public void PaletteIsRebuiltOnlyWhenABoneMoved()
    {
        var (app, skin, _, child) = Rig();
        using (app)
        {
            skin.UpdatePalette();
            int v = skin.PaletteVersion;
            skin.UpdatePalette();
            Assert.Equal(v, skin.PaletteVersion);
            child.LocalRotation = Rotations.Euler(10, 0, 0);
            skin.UpdatePalette();
            Assert.Equal(v + 1, skin.PaletteVersion);
        }
    }

    [Fact]
    public void BoundsFollowTheBonesAndTheListBuildsThePalette()
    {
        var (app, skin, _, child) = Rig();
        using (app)
        {
            child.LocalPosition = new Vector3(0, 6, 0);
            // The mesh itself reaches only y = 1.5, so bounds taken from its rest shape would miss
            // a child at y = 6.
            Assert.True(skin.WorldBounds.Contains(child.Position));

            using var s = new RenderTestScene();
            var (app2, skin2, root2, _) = Rig();
            using (app2)
            {
                var cam = app2.CreateObject("Cam").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 1, -5);
                root2.Parent!.Position = new Vector3(0, 0, 0);
                var list = new RenderList();
                RenderListBuilder.Build(RenderWorld.Of(app2), cam, 640, 480, list);
                Assert.Equal(1, list.Opaque.Count);
                Assert.Same(skin2, list.Opaque[0].Skin);
                // UpdatePalette is not called on skin2 in this test, so its two matrices are
                // expected from Build.
                Assert.Equal(2, skin2.Palette.Length);
            }
        }
    }
}
