using System.Numerics;

namespace Hedgerow.Engine.Rendering;

/// <summary>One mesh drawn with one material at one world matrix (skinned meshes: at their palette).</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>Local to world; identity for skinned meshes, whose palette already ends in world space.</summary>
    public Matrix4x4 World;
    public SkinnedMeshRenderer? Skin;
    public bool ReceiveShadows;
    /// <summary>Squared distance from the camera to the bounds' centre.</summary>
    public float DistanceSquared;
}

/// <summary>A mesh drawn at a run of <see cref="RenderList.InstanceMatrices"/>.</summary>
public struct InstancedDraw
{
    public Mesh Mesh;
    public Material Material;
    public int First;
    public int Count;
    public bool ReceiveShadows;
}

/// <summary>Where the sun's shadow map looks: a box around the part of the view within the shadow distance.</summary>
public struct ShadowView
{
    public bool Enabled;
    public Light Sun;
    /// <summary>Direction the light travels, unit length.</summary>
    public Vector3 Direction;
    /// <summary>Light-space orientation: its forward axis is <see cref="Direction"/>.</summary>
    public Quaternion Rotation;
    /// <summary>Centre of the near face of the box; depth runs from here along the direction.</summary>
    public Vector3 Origin;
    /// <summary>Half the width and height of the box.</summary>
    public float HalfSize;
    public float Depth;
    public float ShadowDistance;
    public Frustum Volume;

    /// <summary>
    /// A second, smaller box around the view's first <see cref="NearSplit"/> metres, inside the first box: close
    /// up, where a texel of the whole box would be a hand's width, its map gives the shadows their detail. Its
    /// casters are among the whole box's.
    /// </summary>
    public float NearSplit;
    public Vector3 NearOrigin;
    public float NearHalfSize;
    public float NearDepth;

    /// <summary>World to light space (x, y across the map, z depth from the origin), row vectors.</summary>
    public readonly Matrix4x4 WorldToLight
    {
        get
        {
            var lightToWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Origin);
            Matrix4x4.Invert(lightToWorld, out var inv);
            return inv;
        }
    }
}

/// <summary>The number an item is sorted by.</summary>
public interface ISortKey<T>
{
    float Of(in T item);
}

/// <summary>A growable array of structs that keeps its storage between frames.</summary>
public sealed class DrawBuffer<T> where T : struct
{
    private T[] _items;

    public DrawBuffer(int capacity = 64) => _items = new T[capacity];

    public int Count { get; private set; }

    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    public ref T this[int i] => ref _items[i];

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    private float[] _keys = Array.Empty<float>();

    /// <summary>Sorts by a key per item, ascending, without allocating (a boxed comparer would).</summary>
    public void SortBy<TKey>(TKey key) where TKey : struct, ISortKey<T>
    {
        if (Count < 2) return;
        if (_keys.Length < Count) _keys = new float[_items.Length];
        var items = AsSpan();
        var keys = _keys.AsSpan(0, Count);
        for (int i = 0; i < items.Length; i++) keys[i] = key.Of(in items[i]);
        keys.Sort(items);
    }

    /// <summary>Keeps the first <paramref name="count"/> items and forgets the rest.</summary>
    public void Truncate(int count)
    {
        if (count >= Count) return;
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    /// <summary>Forgets the items; references are cleared so destroyed meshes can be collected.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}

/// <summary>
/// What one camera draws this frame, culled and sorted: the backend only walks these lists. Opaque draws go near
/// to far (so hidden pixels are rejected early), transparent draws far to near; shadow casters are those inside the
/// sun's shadow box.
/// </summary>
public sealed class RenderList
{
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[1024];

    public Camera? Camera { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Quaternion CameraRotation { get; internal set; }
    public float FieldOfView { get; internal set; }
    public float NearClip { get; internal set; }
    public float FarClip { get; internal set; }
    public float Aspect { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public Frustum Frustum { get; internal set; }

    public readonly DrawBuffer<MeshDraw> Opaque = new(256);
    public readonly DrawBuffer<MeshDraw> Transparent = new(32);
    public readonly DrawBuffer<MeshDraw> ShadowCasters = new(256);
    public readonly DrawBuffer<InstancedDraw> Instanced = new(8);
    public readonly DrawBuffer<InstancedDraw> InstancedShadowCasters = new(8);
    public readonly List<ParticleSystem> Particles = new(32);

    public ShadowView Shadow;

    /// <summary>World matrices of instanced copies that survived culling, in runs named by the instanced draws.</summary>
    public ReadOnlySpan<Matrix4x4> InstanceMatrices => _instanceMatrices.AsSpan(0, InstanceMatrixCount);
    public int InstanceMatrixCount { get; private set; }

    /// <summary>Triangles the camera pass will draw (shadow pass not counted).</summary>
    public int TriangleCount { get; internal set; }
    public int CulledCount { get; internal set; }

    /// <summary>The groups <see cref="DrawBatching"/> counts each frame, kept so counting allocates nothing.</summary>
    internal readonly Dictionary<DrawBatching.GroupKey, DrawBatching.Group> BatchGroups = new();

    /// <summary>Makes room for <paramref name="count"/> more instance matrices; returns the index of the first.</summary>
    internal int ReserveInstanceMatrices(int count)
    {
        int first = InstanceMatrixCount;
        int needed = first + count;
        if (needed > _instanceMatrices.Length) Array.Resize(ref _instanceMatrices, Math.Max(needed, _instanceMatrices.Length * 2));
        InstanceMatrixCount = needed;
        return first;
    }

    internal void SetInstanceMatrix(int index, in Matrix4x4 m) => _instanceMatrices[index] = m;

    internal void AddInstanceMatrix(in Matrix4x4 m)
    {
        if (InstanceMatrixCount == _instanceMatrices.Length) Array.Resize(ref _instanceMatrices, _instanceMatrices.Length * 2);
        _instanceMatrices[InstanceMatrixCount++] = m;
    }

    internal void Reset()
    {
        Camera = null;
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        Instanced.Clear();
        InstancedShadowCasters.Clear();
        Particles.Clear();
        Shadow = default;
        InstanceMatrixCount = 0;
        TriangleCount = 0;
        CulledCount = 0;
    }
}
