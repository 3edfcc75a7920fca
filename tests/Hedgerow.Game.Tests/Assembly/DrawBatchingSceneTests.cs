/*
 * Builds the render list for a deployed soldier's camera and compares it with the renderers in
 * view. Every visible mesh, material and place is counted once from the world and once from the
 * list, where single draws and instanced batches are added together. The two counts must agree,
 * and the number of draw calls must be clearly lower than the number of pieces.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The real map seen from a deployed soldier on the real game's host: the draws the camera pass asks of the
/// driver, with the copies of one mesh and material folded into instanced draws, still put every visible piece on
/// screen exactly once, at its own place.
/// </summary>
public sealed class DrawBatchingSceneTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();

    public void Dispose() => _peers.Dispose();

    /// <summary>
    /// Serves as a dictionary key and compares by value, so a matrix in a batch must equal its
    /// renderer's matrix exactly.
    /// </summary>
    private readonly record struct Piece(Mesh Mesh, Material Material, Matrix4x4 World);

    [Fact]
    public void The_deployed_view_draws_each_visible_piece_once_with_the_trees_of_a_kind_in_one_call()
    {
        var app = _peers.Host.App;
        _peers.Deploy(_peers.Host);
        var camera = _peers.Host.LocalSoldier!.localCam!;
        var list = new RenderList();
        var world = RenderWorld.Of(app);
        RenderListBuilder.Build(world, camera, 1280, 720, list);

        // Counts rather than a set, so that a piece drawn twice is noticed as well as one left
        // out.
        var expected = new Dictionary<Piece, int>();
        var pieceMeshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        int visible = 0;
        foreach (var r in world.Renderers)
        {
            // Skinned renderers are left out here and skinned draws below, so both sides count the
            // same kind of piece.
            if (!r.IsVisible || r is SkinnedMeshRenderer || r.DrawnMesh is not Mesh mesh) continue;
            visible++;
            pieceMeshes.Add(mesh);
            foreach (var m in r.SharedMaterials)
                if (m != null) Count(expected, new Piece(mesh, m, r.Transform.LocalToWorldMatrix));
        }

        var drawn = new Dictionary<Piece, int>();
        int calls = 0;
        foreach (var buffer in new[] { list.Opaque, list.Transparent })
            foreach (ref var d in buffer.AsSpan())
            {
                if (d.Skin != null) continue;
                calls++;
                Count(drawn, new Piece(d.Mesh, d.Material, d.World));
            }
        int treeBatches = 0;
        // Includes the meshes of every detail level, so a batch of trees counts at whichever level
        // it is drawn.
        var treeMeshes = GameContent.Get().Map.Trees.SelectMany(t => t.Levels).ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (ref var b in list.Instanced.AsSpan())
        {
            // Ground cover is instanced by its own component, not folded from renderers.
            if (!pieceMeshes.Contains(b.Mesh)) continue;
            calls++;
            if (treeMeshes.Contains(b.Mesh)) treeBatches++;
            // All batches share one matrix buffer; First and Count mark the stretch that belongs
            // to this one.
            foreach (var m in list.InstanceMatrices.Slice(b.First, b.Count)) Count(drawn, new Piece(b.Mesh, b.Material, m));
        }

        // Guards against an almost empty view, in which the comparison would pass without showing
        // much.
        Assert.True(visible > 100, $"only {visible} pieces in view");
        // A piece with the wrong count appears in both lists, with the expected count here and the
        // drawn count in the other. Five of each keep the message readable.
        var missing = expected.Where(e => drawn.GetValueOrDefault(e.Key) != e.Value).Select(Key).Take(5);
        var extra = drawn.Where(e => expected.GetValueOrDefault(e.Key) != e.Value).Select(Key).Take(5);
        Assert.True(!missing.Any() && !extra.Any(), $"expected but not drawn so: {string.Join("; ", missing)}; drawn but not expected so: {string.Join("; ", extra)}");
        Assert.True(treeBatches > 0, "no tree drawn as a batch");
        // With 400 visible pieces, for example, there must be fewer than 300 calls.
        Assert.True(calls < visible * 3 / 4, $"{calls} draw calls for {visible} visible pieces");
    }

    private static void Count(Dictionary<Piece, int> into, Piece p) => into[p] = into.GetValueOrDefault(p) + 1;

    /// <summary>
    /// M41, M42 and M43 hold the translation, so the text shows where the piece stands, followed by
    /// its count.
    /// </summary>
    private static string Key(KeyValuePair<Piece, int> p) =>
        $"{p.Key.Mesh.Name}|{p.Key.Material.GetHashCode()}|{p.Key.World.M41:F3},{p.Key.World.M42:F3},{p.Key.World.M43:F3}|{p.Value}";
}
