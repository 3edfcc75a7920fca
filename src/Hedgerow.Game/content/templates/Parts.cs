using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Map;

namespace Hedgerow.Game.Content.Templates;

/// <summary>Small helpers the template builders share: child objects, mesh renderers, audio sources, colliders.</summary>
internal static class Parts
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = parent.App.CreateObject(name, parent.Transform);
        go.Layer = parent.Layer;
        go.Tag = parent.Tag;
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    public static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material, ShadowCastingMode shadows = ShadowCastingMode.On)
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = shadows;
        return r;
    }

    public static MeshRenderer MeshChild(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default,
        ShadowCastingMode shadows = ShadowCastingMode.On) =>
        Renderer(Child(parent, name, localPosition), mesh, material, shadows);

    /// <summary>A positional source that stays silent until played, heard up to <paramref name="maxDistance"/>.</summary>
    public static AudioSource Audio(GameObject go, float maxDistance, float minDistance = 1f, AudioMixerGroup? output = null, AudioRolloffMode rolloff = AudioRolloffMode.Logarithmic)
    {
        var a = go.AddComponent<AudioSource>();
        a.PlayOnAwake = false;
        a.SpatialBlend = 1f;
        a.MinDistance = minDistance;
        a.MaxDistance = maxDistance;
        a.RolloffMode = rolloff;
        a.OutputAudioMixerGroup = output;
        return a;
    }

    /// <summary>Box colliders for a list of boxes given in <paramref name="parent"/>'s space, one child each (boxes may be turned).</summary>
    public static void Boxes(GameObject parent, IReadOnlyList<ColliderBox> boxes, string name, string? tag = null)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var go = Child(parent, name, b.Center, b.Rotation);
            if (tag != null) go.Tag = tag;
            go.AddComponent<BoxCollider>().Size = b.Size;
        }
    }

    /// <summary>Levels of detail for renderers, shown while the object covers at least the given fraction of the screen's height.</summary>
    public static LodGroup Lods(GameObject go, float size, params (float Height, Renderer[] Renderers)[] levels)
    {
        var lod = go.AddComponent<LodGroup>();
        lod.Size = size;
        lod.SetLods(levels.Select(l => new LodLevel(l.Height, l.Renderers)).ToArray());
        return lod;
    }
}
