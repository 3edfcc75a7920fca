using System.Numerics;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

/// <summary>One instanced draw submitted this frame: a mesh with a material at each of a list of world matrices.</summary>
public readonly struct InstancedSubmission
{
    private readonly Matrix4x4[]? _array;
    private readonly List<Matrix4x4>? _list;
    private readonly int _count;

    internal InstancedSubmission(Mesh mesh, Material material, Matrix4x4[]? array, List<Matrix4x4>? list, int count,
        ShadowCastingMode shadows, bool receiveShadows, int layer)
    {
        Mesh = mesh;
        Material = material;
        _array = array;
        _list = list;
        _count = count;
        ShadowCastingMode = shadows;
        ReceiveShadows = receiveShadows;
        Layer = layer;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public ShadowCastingMode ShadowCastingMode { get; }
    public bool ReceiveShadows { get; }
    public int Layer { get; }

    /// <summary>The matrices as they are now (a list is read when drawn, not when submitted).</summary>
    public ReadOnlySpan<Matrix4x4> Matrices
    {
        get
        {
            if (_list != null) return CollectionsMarshal.AsSpan(_list);
            return _array == null ? ReadOnlySpan<Matrix4x4>.Empty : _array.AsSpan(0, Math.Min(_count, _array.Length));
        }
    }
}

/// <summary>
/// The frame's instanced draws. Game code submits during its updates; what it submitted is drawn once, after
/// that frame, and forgotten when the next frame submits. The matrix arrays are read, not copied: keep them
/// unchanged until the frame is drawn.
/// </summary>
public sealed class InstancedDraws
{
    private readonly Application _app;
    private InstancedSubmission[] _items = new InstancedSubmission[16];
    private int _count;
    private long _frame = -1;

    internal InstancedDraws(Application app) => _app = app;

    public void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count = -1,
        ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = Layers.Default)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        Add(new InstancedSubmission(mesh, material, matrices, null, count < 0 ? matrices.Length : count, castShadows, receiveShadows, layer));
    }

    public void DrawMeshInstanced(Mesh mesh, Material material, List<Matrix4x4> matrices,
        ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = Layers.Default)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        Add(new InstancedSubmission(mesh, material, null, matrices, 0, castShadows, receiveShadows, layer));
    }

    private void Add(in InstancedSubmission s)
    {
        ArgumentNullException.ThrowIfNull(s.Mesh);
        ArgumentNullException.ThrowIfNull(s.Material);
        SyncFrame();
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = s;
    }

    /// <summary>What was submitted in the application's latest frame.</summary>
    public ReadOnlySpan<InstancedSubmission> Submissions
    {
        get
        {
            SyncFrame();
            return _items.AsSpan(0, _count);
        }
    }

    private void SyncFrame()
    {
        long frame = _app.Time.FrameCount;
        if (frame == _frame) return;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _frame = frame;
    }
}

/// <summary>Shortcuts on the running application's render world.</summary>
public static class Graphics
{
    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count = -1,
        ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = Layers.Default) =>
        RenderWorld.Of(Application.Current).Instanced.DrawMeshInstanced(mesh, material, matrices, count, castShadows, receiveShadows, layer);

    public static void DrawMeshInstanced(Mesh mesh, Material material, List<Matrix4x4> matrices,
        ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = Layers.Default) =>
        RenderWorld.Of(Application.Current).Instanced.DrawMeshInstanced(mesh, material, matrices, castShadows, receiveShadows, layer);
}
