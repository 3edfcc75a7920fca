using System.Numerics;
using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Folds the culled draws of one mesh with one material (the trees of one kind, a village's fence posts, far
/// chunks of hedge) into one instanced draw each. On a software renderer every draw call costs the driver as much
/// as a few hundred triangles of setup on the main thread, so a view over the farmland that asks for six hundred
/// calls draws the same picture with a fraction of them. Skinned meshes keep their own draws (each has its own
/// palette), and so do copies whose scale differs along its axes: an instanced copy turns its normals by its plain
/// matrix, which is only right while the scale is the same every way.
/// </summary>
public static class DrawBatching
{
    /// <summary>Fewer copies than this stay single draws: an instanced draw has its own set-up to pay for.</summary>
    public const int MinimumCopies = 4;

    /// <summary>
    /// Moves every group of at least <see cref="MinimumCopies"/> batchable draws out of <paramref name="draws"/>
    /// into one draw of <paramref name="batched"/>, their matrices appended to the list's instance matrices; the
    /// rest keep their order.
    /// </summary>
    public static void Batch(DrawBuffer<MeshDraw> draws, DrawBuffer<InstancedDraw> batched, RenderList list)
    {
        var groups = list.BatchGroups;
        groups.Clear();
        var span = draws.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            if (!Batchable(in span[i])) continue;
            ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(groups, KeyOf(in span[i]), out _);
            g.Count++;
        }
        int total = 0;
        foreach (var key in groups.Keys)
        {
            ref var g = ref CollectionsMarshal.GetValueRefOrNullRef(groups, key);
            if (g.Count < MinimumCopies) continue;
            g.Start = total;
            g.Batch = -1;
            total += g.Count;
        }
        if (total == 0) return;

        int first = list.ReserveInstanceMatrices(total);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var d = ref span[i];
            if (Batchable(in d))
            {
                ref var g = ref CollectionsMarshal.GetValueRefOrNullRef(groups, KeyOf(in d));
                if (g.Count >= MinimumCopies)
                {
                    if (g.Batch < 0)
                    {
                        g.Batch = batched.Count;
                        ref var b = ref batched.Add();
                        b.Mesh = d.Mesh;
                        b.Material = d.Material;
                        b.First = first + g.Start;
                        b.Count = g.Count;
                        b.ReceiveShadows = d.ReceiveShadows;
                    }
                    list.SetInstanceMatrix(first + g.Start + g.Filled++, d.World);
                    continue;
                }
            }
            if (kept != i) span[kept] = d;
            kept++;
        }
        draws.Truncate(kept);
    }

    private static GroupKey KeyOf(in MeshDraw d) => new(d.Mesh, d.Material, d.ReceiveShadows);

    private static bool Batchable(in MeshDraw d) => d.Skin == null && !d.Material.IsTransparent && UniformScale(in d.World);

    private static bool UniformScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float most = MathF.Max(x, MathF.Max(y, z)), least = MathF.Min(x, MathF.Min(y, z));
        return most - least <= most * 1e-3f;
    }

    internal readonly record struct GroupKey(Mesh Mesh, Material Material, bool ReceiveShadows);

    internal struct Group
    {
        public int Count;
        public int Start;
        public int Filled;
        public int Batch;
    }
}
