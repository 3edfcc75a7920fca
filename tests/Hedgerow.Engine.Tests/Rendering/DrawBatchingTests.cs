/*
 * Checks when copies sharing a mesh and material are merged into one instanced batch. Five alike
 * are merged and three are not; a stretched copy is drawn singly and does not count, so four with
 * one stretched stay four single draws.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class DrawBatchingTests
{
    [Theory]
    // copies of one cube with one material, how many are stretched along one axis; then the draws expected
    [InlineData(5, 0, 0, 5)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(6, 1, 1, 5)]
    [InlineData(4, 1, 4, 0)]
    public void CopiesOfOneMeshAndMaterialAreDrawnAsOneBatch(int copies, int stretched, int singleDraws, int batched)
    {
        using var s = new RenderTestScene();
        var shared = new Material();
        var cubes = new List<MeshRenderer>();
        for (int i = 0; i < copies; i++)
        {
            var cube = s.AddCube("Cube" + i, new Vector3(i * 2f - copies, 0, 10));
            cube.SharedMaterial = shared;
            // Every cube takes the first one's mesh, since copies must share the same mesh to be
            // batched.
            if (cubes.Count > 0) cube.Filter!.Mesh = cubes[0].DrawnMesh;
            if (i < stretched) cube.Transform.LocalScale = new Vector3(1, 2, 1);
            cubes.Add(cube);
        }
        var list = s.Build();
        Assert.Equal(singleDraws, list.Opaque.Count);
        Assert.Equal(batched > 0 ? 1 : 0, list.Instanced.Count);
        if (batched > 0) Assert.Equal(batched, list.Instanced[0].Count);
        // Batched or not, each copy must still be drawn.
        Assert.All(cubes, c => Assert.True(s.Draws(c), c.GameObject.Name));
    }
}
