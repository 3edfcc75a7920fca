/*
 * Folds the raw bytes of a mesh's arrays, a float span or a texture's pixels into a 64-bit FNV-1a
 * hash, with each public overload starting Mix from the same offset basis.
 */
using System.Runtime.InteropServices;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Content.Geometry;

/// <summary>A stable fingerprint of a mesh's data (positions, normals, UVs, colours, indices, skinning): equal content, equal hash.</summary>
public static class MeshHash
{
    public static ulong Of(Mesh mesh)
    {
        ulong h = 14695981039346656037UL;
        // Each call continues from the previous hash, so the order of these arrays is part of the
        // result; an empty array leaves h unchanged.
        h = Mix(h, MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.UV.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.BoneWeights.AsSpan()));
        h = Mix(h, MemoryMarshal.AsBytes(mesh.BindPoses.AsSpan()));
        return h;
    }

    /// <summary>
    /// Hashes bit patterns, not numeric values: 0f and -0f give different results.
    /// </summary>
    public static ulong Of(ReadOnlySpan<float> samples) => Mix(14695981039346656037UL, MemoryMarshal.AsBytes(samples));

    public static ulong Of(Texture2D texture) => Mix(14695981039346656037UL, texture.Pixels);

    private static ulong Mix(ulong h, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            h ^= b;
            // Relies on unchecked wrap-around modulo 2^64; overflow checking would make this
            // throw.
            h *= 1099511628211UL;
        }
        return h;
    }
}
