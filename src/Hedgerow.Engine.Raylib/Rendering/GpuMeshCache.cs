using System.Runtime.InteropServices;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once per <see cref="Mesh.Version"/> and forgets meshes not drawn for a while.
/// Triangles are re-wound on the way (see <see cref="GlSpace"/>). Meshes beyond raylib's 16-bit index range are
/// uploaded without indices, one vertex per corner.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Mesh Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var m in _evict)
        {
            Unload(ref _entries[m].Gpu);
            _entries.Remove(m);
        }
        _evict.Clear();
    }

    /// <summary>The GPU copy of a mesh, uploading it if new or changed; false for meshes with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RL.Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3)
            {
                gpu = default;
                return false;
            }
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (e.Gpu.VaoId != 0) Unload(ref e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsedFrame = _frame;
        gpu = e.Gpu;
        return gpu.VaoId != 0;
    }

    private static RL.Mesh Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : triangles * 3;
        var m = new RL.Mesh { VertexCount = count, TriangleCount = triangles };
        bool hasNormals = mesh.Normals.Length == v.Length;
        bool hasUv = mesh.UV.Length == v.Length;
        bool hasColors = mesh.Colors.Length == v.Length;
        bool skinned = mesh.BoneWeights.Length == v.Length && mesh.BindPoses.Length > 0;

        m.Vertices = Alloc<float>(count * 3);
        if (hasNormals) m.Normals = Alloc<float>(count * 3);
        if (hasUv) m.TexCoords = Alloc<float>(count * 2);
        if (hasColors) m.Colors = Alloc<byte>(count * 4);
        if (skinned)
        {
            m.BoneIds = Alloc<byte>(count * 4);
            m.BoneWeights = Alloc<float>(count * 4);
        }
        for (int o = 0; o < count; o++)
        {
            // Indexed: vertex o is source vertex o. Unindexed: corner o of the re-wound triangle list.
            int s = indexed ? o : ReWound(idx, o);
            if ((uint)s >= (uint)v.Length) s = 0;
            m.Vertices[o * 3] = v[s].X;
            m.Vertices[o * 3 + 1] = v[s].Y;
            m.Vertices[o * 3 + 2] = v[s].Z;
            if (hasNormals)
            {
                var n = mesh.Normals[s];
                m.Normals[o * 3] = n.X;
                m.Normals[o * 3 + 1] = n.Y;
                m.Normals[o * 3 + 2] = n.Z;
            }
            if (hasUv)
            {
                // Raw; the shader flips v after the material's offset and scale (CPU pixel rows run top-down).
                m.TexCoords[o * 2] = mesh.UV[s].X;
                m.TexCoords[o * 2 + 1] = mesh.UV[s].Y;
            }
            if (hasColors)
            {
                var (r, g, b, a) = mesh.Colors[s].ToBytes();
                m.Colors[o * 4] = r;
                m.Colors[o * 4 + 1] = g;
                m.Colors[o * 4 + 2] = b;
                m.Colors[o * 4 + 3] = a;
            }
            if (skinned)
            {
                var w = mesh.BoneWeights[s];
                int max = mesh.BindPoses.Length - 1;
                m.BoneIds[o * 4] = (byte)Math.Clamp(w.Bone0, 0, Math.Min(max, 255));
                m.BoneIds[o * 4 + 1] = (byte)Math.Clamp(w.Bone1, 0, Math.Min(max, 255));
                m.BoneIds[o * 4 + 2] = (byte)Math.Clamp(w.Bone2, 0, Math.Min(max, 255));
                m.BoneIds[o * 4 + 3] = (byte)Math.Clamp(w.Bone3, 0, Math.Min(max, 255));
                float sum = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
                float k = sum > 1e-6f ? 1f / sum : 0f;
                m.BoneWeights[o * 4] = sum > 1e-6f ? w.Weight0 * k : 1f;
                m.BoneWeights[o * 4 + 1] = w.Weight1 * k;
                m.BoneWeights[o * 4 + 2] = w.Weight2 * k;
                m.BoneWeights[o * 4 + 3] = w.Weight3 * k;
            }
        }
        if (indexed)
        {
            m.Indices = Alloc<ushort>(triangles * 3);
            for (int t = 0; t < triangles; t++)
            {
                var (a, b, c) = GlSpace.ReWind(idx[t * 3], idx[t * 3 + 1], idx[t * 3 + 2]);
                m.Indices[t * 3] = (ushort)Math.Clamp(a, 0, v.Length - 1);
                m.Indices[t * 3 + 1] = (ushort)Math.Clamp(b, 0, v.Length - 1);
                m.Indices[t * 3 + 2] = (ushort)Math.Clamp(c, 0, v.Length - 1);
            }
        }
        if (skinned) m.BoneCount = Math.Min(mesh.BindPoses.Length, SkinnedMeshRenderer.MaxBones);
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU has the data now; the CPU copies are ours to free (raylib would free them with its own allocator).
        // The index pointer stays: raylib draws indexed only while it is set.
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.TexCoords);
        Free(ref m.Colors);
        Free(ref m.BoneIds);
        Free(ref m.BoneWeights);
        return m;
    }

    private static int ReWound(int[] idx, int corner)
    {
        int t = corner / 3;
        var (a, b, c) = GlSpace.ReWind(idx[t * 3], idx[t * 3 + 1], idx[t * 3 + 2]);
        return (corner % 3) switch { 0 => a, 1 => b, _ => c };
    }

    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(T));

    private static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p != null) NativeMemory.Free(p);
        p = null;
    }

    private static void Unload(ref RL.Mesh m)
    {
        m.BoneMatrices = null;
        Free(ref m.Indices);
        RL.Raylib.UnloadMesh(m);
        m = default;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(ref e.Gpu);
        _entries.Clear();
    }
}
