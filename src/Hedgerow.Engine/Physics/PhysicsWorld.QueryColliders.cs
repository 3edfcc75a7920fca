using System.Numerics;
using Hedgerow.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

// Query-only colliders: shapes rays and sweeps find but the simulation never pairs, kept where their bones stand.
public sealed partial class PhysicsWorld
{
    /// <summary>The library's tree filter, as the library's own but also refusing any pair with a query-only shape.</summary>
    private static bool SimulatedPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !(a is IColliderShape { Query.QueryOnly: true }) && !(b is IColliderShape { Query.QueryOnly: true }) && World.DefaultDynamicTreeFilter(a, b);

    /// <summary>Where a query-only collider stands in the world, given its body's object at a pose.</summary>
    private static void QueryColliderPose(Collider c, BodyRecord rec, Vector3 rootPosition, Quaternion rootRotation, out Vector3 position,
        out Quaternion rotation)
    {
        if (!PoseInBody(c.Transform, rec.Transform, out var pos, out var rot)) RelativePose(c.Transform, rec.Transform, out pos, out rot);
        position = rootPosition + Vector3.Transform(pos, rootRotation);
        rotation = Quaternion.Normalize(rootRotation * rot);
    }

    /// <summary>Moves a body's query-only shapes to where its object (at the pose given) and their bones now hold them.</summary>
    private void PlaceQueryColliders(BodyRecord rec, Vector3 rootPosition, Quaternion rootRotation)
    {
        rec.QueryStale = false;
        var list = rec.QueryColliders;
        _poseCache.Begin(rec.Transform);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Shapes.Count == 0) continue;
            if (!_poseCache.TryGetPose(c.Transform, out var inBody, out var turn, out var scale))
            {
                RelativePose(c.Transform, rec.Transform, out inBody, out turn);
                scale = c.Transform.LossyScale;
            }
            // A changed scale changes the shape itself: built again, where it now stands, after this pass.
            if (Vector3.DistanceSquared(c.BakedScale, scale) > 1e-10f)
            {
                _rebuildLater.Add(c);
                continue;
            }
            var pos = rootPosition + Vector3.Transform(inBody, rootRotation);
            var rot = Quaternion.Normalize(rootRotation * turn);
            if (Vector3.DistanceSquared(pos, c.BakedPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rot, c.BakedRotation)) > 1f - 1e-7f) continue;
            c.BakedPosition = pos;
            c.BakedRotation = rot;
            bool rebuild = false;
            foreach (var s in c.Shapes)
            {
                if (s is ConvexColliderShape convex)
                {
                    convex.Place(pos, rot, Vector3.Zero);
                    MarkQueryTreeDirty(s);
                }
                else rebuild = true;
            }
            // Triangles are baked where they stand: built again.
            if (rebuild) _rebuildLater.Add(c);
        }
        // Building again moves a collider in the list, so not while walking it.
        if (_rebuildLater.Count > 0)
        {
            foreach (var c in _rebuildLater) RebuildCollider(c);
            _rebuildLater.Clear();
        }
        RefreshHeldBox(rec);
    }

    /// <summary>The box around all of a body's held shapes, after any of them moved, came or went.</summary>
    private static void RefreshHeldBox(BodyRecord rec)
    {
        var shapes = rec.HeldShapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        rec.HeldBox = box;
    }

    private void MarkQueryTreeDirty(RigidBodyShape s)
    {
        ref var q = ref ((IColliderShape)s).Query;
        if (q.TreeDirty || q.FiledBox.Contains(s.WorldBoundingBox)) return;
        q.TreeDirty = true;
        _queryTreeDirty.Add(s);
    }

    /// <summary>Files moved query-only shapes again in the library's tree, once, before a sweep or overlap searches it.</summary>
    private void FlushQueryTree()
    {
        if (_queryTreeDirty.Count == 0) return;
        var tree = _world.DynamicTree;
        foreach (var s in _queryTreeDirty)
        {
            ref var q = ref ((IColliderShape)s).Query;
            q.TreeDirty = false;
            if (q.FiledBox.Contains(s.WorldBoundingBox)) continue;
            tree.Update(s, _broadphaseDt);
            q.FiledBox = tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox;
            _filedAgain++;
        }
        _queryTreeDirty.Clear();
    }
}
