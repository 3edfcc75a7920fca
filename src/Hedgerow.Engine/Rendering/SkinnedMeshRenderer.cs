using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones. Each bone's transform is posed by animation (or by code); before drawing,
/// the skinning palette is built as bind pose × bone world matrix, which takes a vertex from the mesh's bind
/// space straight to world space. The palette is rebuilt only when a bone moved.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Bones a palette may hold; the desktop shader has this many slots.</summary>
    public const int MaxBones = 64;

    private Transform[] _bones = Array.Empty<Transform>();
    private Matrix4x4[] _palette = Array.Empty<Matrix4x4>();
    private long _paletteStamp = -1;
    private Mesh? _paletteMesh;
    private int _paletteMeshVersion = -1;

    public Mesh? SharedMesh { get; set; }

    /// <summary>Transforms in the order of the mesh's bind poses and bone indices.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set
        {
            _bones = value ?? Array.Empty<Transform>();
            _paletteStamp = -1;
        }
    }

    /// <summary>Where the bounds are measured from; this object's transform when unset.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Metres added around the bones when the bounds are computed, for flesh around the skeleton.</summary>
    public float BoundsPadding { get; set; } = 0.35f;

    public override Mesh? DrawnMesh => SharedMesh;

    /// <summary>The last palette built; one matrix per bone, mesh bind space to world space.</summary>
    public ReadOnlySpan<Matrix4x4> Palette => _palette;

    /// <summary>Increments each time the palette is rebuilt, so a backend uploads it only when it changed.</summary>
    public int PaletteVersion { get; private set; }

    /// <summary>Builds the palette if any bone moved since the last build; returns it.</summary>
    public ReadOnlySpan<Matrix4x4> UpdatePalette()
    {
        var mesh = SharedMesh;
        if (mesh == null) return ReadOnlySpan<Matrix4x4>.Empty;
        var binds = mesh.BindPoses;
        int count = Math.Min(binds.Length, _bones.Length);
        long stamp = Transform.Version;
        for (int i = 0; i < count; i++)
        {
            var b = _bones[i];
            if (b != null) stamp += b.Version + 1;
        }
        if (stamp == _paletteStamp && _palette.Length == count && ReferenceEquals(mesh, _paletteMesh) && mesh.Version == _paletteMeshVersion)
            return _palette;
        if (_palette.Length != count) _palette = new Matrix4x4[count];
        var fallback = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            var b = _bones[i];
            var world = b != null && !b.IsDestroyed ? b.LocalToWorldMatrix : fallback;
            _palette[i] = binds[i] * world;
        }
        _paletteStamp = stamp;
        _paletteMesh = mesh;
        _paletteMeshVersion = mesh.Version;
        PaletteVersion++;
        return _palette;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var root = RootBone ?? Transform;
            var mesh = SharedMesh;
            Vector3 min, max;
            if (mesh != null)
            {
                var b = mesh.Bounds.Transformed(root.LocalToWorldMatrix);
                min = b.Min;
                max = b.Max;
            }
            else
            {
                min = max = root.Position;
            }
            var pad = new Vector3(BoundsPadding);
            for (int i = 0; i < _bones.Length; i++)
            {
                var bone = _bones[i];
                if (bone == null || bone.IsDestroyed) continue;
                var p = bone.Position;
                min = Vector3.Min(min, p - pad);
                max = Vector3.Max(max, p + pad);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
