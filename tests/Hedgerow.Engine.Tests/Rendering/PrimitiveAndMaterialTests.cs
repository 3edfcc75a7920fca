/*
 * Checks the winding and size of the primitive meshes, and how materials are shared, copied and
 * addressed by property name. The mesh tests read what Primitives.Create returns, while the
 * sharing test needs real renderers and takes them from a RenderTestScene.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class PrimitiveAndMaterialTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void EveryTriangleIsWoundClockwiseSeenFromItsNormalSide(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // With x right, y up and z forward, this product points to the side from which a, b, c
            // run clockwise. For a = (0,0,0), b = (0,1,0), c = (1,0,0) it is (0,0,-1), towards a
            // viewer looking along +z.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.LengthSquared() > 0f, $"degenerate triangle {i / 3}");
            // Only the sign of the dot product matters, so the sum is not normalised. Adding all
            // three corners suits curved surfaces, where their normals differ.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    public void PrimitivesHaveTheUsualSizes(PrimitiveType type, float halfWidth, float halfHeight)
    {
        // Extents are half sizes: a capsule of 0.5 by 1 is 1 m wide and 2 m high.
        var b = Primitives.Create(type).Bounds;
        Assert.Equal(halfWidth, b.Extents.X, 3);
        Assert.Equal(halfHeight, b.Extents.Y, 3);
    }

    [Fact]
    public void RendererMaterialIsAPrivateCopyAndSharedMaterialIsShared()
    {
        using var s = new RenderTestScene();
        var shared = new Material { Color = Color.Red };
        var a = s.AddCube("a", new Vector3(0, 0, 5));
        var b = s.AddCube("b", new Vector3(1, 0, 5));
        // Both renderers get this same array, so the last assert can tell whether setting one
        // renderer's material writes into it.
        var common = new[] { shared };
        a.SharedMaterials = common;
        b.SharedMaterials = common;

        // Reading Material gives the renderer its own copy, which SharedMaterial then returns too.
        // Later reads must return that copy and not make another.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);

        b.SharedMaterial = new Material();
        Assert.Same(shared, common[0]);
    }

    [Fact]
    public void NamedPropertiesReachTheBuiltInOnesAndFloatsAreKept()
    {
        var m = new Material();
        m.SetColor(Material.ColorProperty, Color.Green);
        m.SetFloat("_Brightness", 1.4f);
        m.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.25f, 0.5f));
        Assert.Equal(Color.Green, m.Color);
        Assert.Equal(1.4f, m.GetFloat("_Brightness"));
        // A float that was never set reads as 0 and does not throw.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.True(m.HasProperty("_Brightness"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        var copy = m.Clone();
        // The clone must keep its own property values, so changing it leaves the source at 1.4.
        copy.SetFloat("_Brightness", 2f);
        Assert.Equal(1.4f, m.GetFloat("_Brightness"));
    }
}
