/*
 * Supplies rendering tests with an application, a camera and one render list, and tells whether a
 * renderer got into that list. A test adds objects, calls Build, and then asks Draws or
 * CastsShadow, which see only what the last Build left.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

/// <summary>An application with a camera at the origin looking along +z on a 1280 × 720 screen.</summary>
internal sealed class RenderTestScene : IDisposable
{
    public readonly Application App = new();
    public readonly Camera Camera;
    public readonly RenderList List = new();

    public RenderTestScene(float fieldOfView = 60f)
    {
        // Build passes the same 1280 × 720, so keep the two in step.
        Screen.Of(App).SetResolution(1280, 720, false);
        var go = App.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        Camera = go.AddComponent<Camera>();
        Camera.FieldOfView = fieldOfView;
        Camera.NearClipPlane = 0.1f;
        Camera.FarClipPlane = 200f;
    }

    public RenderWorld World => RenderWorld.Of(App);

    public MeshRenderer AddCube(string name, Vector3 position, float size = 1f)
    {
        var go = Primitives.CreateObject(App, PrimitiveType.Cube, new Material(), name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        return go.GetComponent<MeshRenderer>()!;
    }

    public Light AddSun(Vector3 euler)
    {
        var go = App.CreateObject("Sun");
        go.Transform.Rotation = Rotations.Euler(euler);
        return go.AddComponent<Light>();
    }

    public RenderList Build()
    {
        // The one List is filled each time, so a reference kept from an earlier Build shows the
        // newest contents.
        RenderListBuilder.Build(World, Camera, 1280, 720, List);
        return List;
    }

    /// <summary>Whether the camera pass draws the renderer, on its own or as a copy in a batch of its mesh.</summary>
    public bool Draws(Renderer r)
    {
        // Besides the mesh, either the skin or an exactly equal world matrix must match, so an
        // unskinned object moved after Build is not found until the next one.
        foreach (ref var d in List.Opaque.AsSpan())
            if (d.Mesh == r.DrawnMesh && (d.Skin == r || d.World == r.Transform.LocalToWorldMatrix)) return true;
        return InBatch(List.Instanced, r);
    }

    public bool CastsShadow(Renderer r)
    {
        // Single casters are matched by mesh alone, batched ones by mesh and matrix.
        foreach (ref var d in List.ShadowCasters.AsSpan())
            if (d.Mesh == r.DrawnMesh) return true;
        return InBatch(List.InstancedShadowCasters, r);
    }

    private bool InBatch(DrawBuffer<InstancedDraw> batches, Renderer r)
    {
        // A batch owns the Count matrices starting at First in InstanceMatrices, which camera and
        // shadow batches both index.
        foreach (ref var b in batches.AsSpan())
            if (b.Mesh == r.DrawnMesh && List.InstanceMatrices.Slice(b.First, b.Count).Contains(r.Transform.LocalToWorldMatrix)) return true;
        return false;
    }

    public void Dispose() => App.Dispose();
}
