using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

// Turning colliders into the library's shapes, filing them for rays, and a body's mass, sweep, motion and material.
public sealed partial class PhysicsWorld
{
    private void BuildShapes(Collider c, BodyRecord rec)
    {
        if (rec.Body == null) return;
        // A moving body's query-only shapes are built where they stand in the world, on the query holder.
        bool onHolder = c.QueryOnly && rec.Rigidbody != null;
        Vector3 pos;
        Quaternion rot;
        if (onHolder) QueryColliderPose(c, rec, rec.Transform.Position, rec.Transform.Rotation, out pos, out rot);
        else RelativePose(c.Transform, rec.Transform, out pos, out rot);
        var scale = c.Transform.LossyScale;
        _builder.Begin(c, scale, pos, rot, onHolder ? Vector3.Zero : rec.CenterOfMass);
        c.BakedScale = scale;
        c.BakedPosition = pos;
        c.BakedRotation = rot;
        try { c.BuildShapes(_builder); }
        catch (Exception e)
        {
            _app.Log.Exception(e, $"[Physics] building {c.GetType().Name} on {c.GameObject.Name}");
            return;
        }
        var shapes = _builder.Shapes;
        if (shapes.Count == 0) return;
        var host = onHolder ? _queryHolder : rec.Body;
        if (shapes.Count == 1) host.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        else host.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        bool isStatic = host.MotionType == MotionType.Static;
        var tree = _world.DynamicTree;
        foreach (var s in shapes)
        {
            c.Shapes.Add(s);
            _shapesById[s.ShapeId] = (IColliderShape)s;
            ref var q = ref ((IColliderShape)s).Query;
            q.QueryOnly = c.QueryOnly;
            if (onHolder) q.FiledBox = tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox;
            // Shapes join the tree as moving proxies; static ones would then have their boxes refreshed every step
            // (2 ms for a 50,000-triangle map).
            if (isStatic && tree.IsActive(s)) tree.DeactivateProxy(s);
            // Held shapes move with their body: rays find them in the moving list, not the static grid.
            IndexShape(s, isStatic && !onHolder, rec, onHolder);
        }
        if (onHolder)
        {
            c.OnQueryHolder = true;
            rec.QueryColliders.Add(c);
            rec.QueryLayers |= 1 << c.GameObject.Layer;
        }
    }

    private void RemoveShapes(Collider c)
    {
        var rec = c.Record;
        bool onHolder = c.OnQueryHolder;
        c.OnQueryHolder = false;
        if (onHolder && rec != null)
        {
            rec.QueryColliders.Remove(c);
            rec.QueryLayers = 0;
            foreach (var other in rec.QueryColliders) rec.QueryLayers |= 1 << other.GameObject.Layer;
        }
        if (c.Shapes.Count == 0) return;
        var host = onHolder ? _queryHolder : rec?.Body;
        if (host != null)
        {
            if (c.Shapes.Count == 1) host.RemoveShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
            else host.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        foreach (var s in c.Shapes)
        {
            _shapesById.Remove(s.ShapeId);
            UnindexShape(s);
            ref var q = ref ((IColliderShape)s).Query;
            if (q.TreeDirty) _queryTreeDirty.Remove(s);
            q.TreeDirty = false;
        }
        c.Shapes.Clear();
    }

    /// <summary>Files a shape for our ray casts: static ones in the grid, moving ones with their body.</summary>
    private void IndexShape(RigidBodyShape s, bool isStatic, BodyRecord rec, bool held = false)
    {
        ref var q = ref ((IColliderShape)s).Query;
        if (isStatic)
        {
            s.UpdateWorldBoundingBox(0f);
            if (s is TriangleColliderShape tri) tri.BakeWorldVertices();
            q.GridBox = s.WorldBoundingBox;
            q.InGrid = true;
            _staticGrid.Add(s);
        }
        else
        {
            q.InMovingList = true;
            q.RayRecord = rec;
            if (held)
            {
                // Rays test a body's held shapes only when they pass the box around them all.
                var box = s.WorldBoundingBox;
                if (rec.HeldShapes.Count == 0) rec.HeldBox = box;
                else JBoundingBox.CreateMerged(rec.HeldBox, box, out rec.HeldBox);
                rec.HeldShapes.Add(s);
            }
            else
            {
                rec.RayShapes.Add(s);
                rec.RayLayers |= 1 << ((IColliderShape)s).Collider.GameObject.Layer;
            }
            if (rec.RayIndex < 0)
            {
                rec.RayIndex = _rayRecords.Count;
                _rayRecords.Add(rec);
            }
        }
    }

    private void UnindexShape(RigidBodyShape s)
    {
        ref var q = ref ((IColliderShape)s).Query;
        if (q.InGrid) _staticGrid.Remove(s, in q.GridBox);
        if (q.InMovingList && q.RayRecord is { } rec)
        {
            if (rec.HeldShapes.Remove(s)) RefreshHeldBox(rec);
            else
            {
                rec.RayShapes.Remove(s);
                rec.RayLayers = 0;
                foreach (var other in rec.RayShapes) rec.RayLayers |= 1 << ((IColliderShape)other).Collider.GameObject.Layer;
            }
            if (rec.RayShapes.Count == 0 && rec.HeldShapes.Count == 0 && rec.RayIndex >= 0)
            {
                int last = _rayRecords.Count - 1;
                _rayRecords[rec.RayIndex] = _rayRecords[last];
                _rayRecords[rec.RayIndex].RayIndex = rec.RayIndex;
                _rayRecords.RemoveAt(last);
                rec.RayIndex = -1;
            }
        }
        q.RayRecord = null;
        q.InGrid = q.InMovingList = false;
    }

    internal void RebuildCollider(Collider c)
    {
        var rec = c.Record;
        if (rec == null) return;
        RemoveShapes(c);
        BuildShapes(c, rec);
        if (rec.Rigidbody != null) RefreshMass(rec);
        else RefreshMaterial(rec);
    }

    /// <summary>
    /// A child's pose in its body's frame from the local poses between them, as <see cref="RelativePose"/> gives it,
    /// without working out the world matrices of every animated bone on the way (nothing else needs them on a
    /// server). Only for a body at the top of its hierarchy and unscaled objects between the two; false otherwise.
    /// </summary>
    private static bool PoseInBody(Transform child, Transform root, out Vector3 position, out Quaternion rotation)
    {
        position = child.LocalPosition;
        rotation = child.LocalRotation;
        if (root.Parent != null) return false;
        for (var t = child.Parent; t != root; t = t.Parent)
        {
            if (t == null || t.LocalScale != Vector3.One) return false;
            var q = t.LocalRotation;
            position = Vector3.Transform(position, q) + t.LocalPosition;
            rotation = q * rotation;
        }
        position *= root.LocalScale;
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    private static void RelativePose(Transform child, Transform root, out Vector3 position, out Quaternion rotation)
    {
        if (child == root)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(root.Rotation);
        position = Vector3.Transform(child.Position - root.Position, inv);
        rotation = Quaternion.Normalize(inv * child.Rotation);
    }

    /// <summary>Recomputes centre of mass and inertia from the convex shapes and the body's mass.</summary>
    internal void RefreshMass(BodyRecord rec)
    {
        var rb = rec.Rigidbody;
        var body = rec.Body;
        if (rb == null) return;
        if (body == null)
        {
            rec.CenterOfMass = rb.ExplicitCenterOfMass ?? Vector3.Zero;
            RefreshSweep(rec);
            return;
        }
        var oldCom = rec.CenterOfMass;
        Vector3 com;
        if (rb.ExplicitCenterOfMass is { } explicitCom) com = explicitCom;
        else
        {
            // Shapes are placed relative to the current centre; their mass centre is the shift to the new one.
            Vector3 weighted = Vector3.Zero;
            float total = 0f;
            foreach (var c in rec.Colliders)
            foreach (var s in c.OnQueryHolder ? NoShapes : c.Shapes)
            {
                if (s is not ConvexColliderShape convex) continue;
                convex.CalculateMassInertia(out _, out var shapeCom, out float m);
                weighted += shapeCom.ToV() * m;
                total += m;
            }
            com = total > 0f ? oldCom + weighted / total : Vector3.Zero;
        }
        bool moved = Vector3.DistanceSquared(com, oldCom) > 1e-12f;
        rec.CenterOfMass = com;
        if (moved)
        {
            foreach (var c in rec.Colliders)
            {
                if (c.OnQueryHolder) continue;
                bool hasTriangles = false;
                foreach (var s in c.Shapes)
                {
                    if (s is ConvexColliderShape convex) convex.Place(c.BakedPosition, c.BakedRotation, com);
                    else hasTriangles = true;
                }
                if (hasTriangles)
                {
                    RemoveShapes(c);
                    BuildShapes(c, rec);
                }
            }
        }
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in rec.Colliders)
        foreach (var s in c.OnQueryHolder ? NoShapes : c.Shapes)
        {
            if (s is not ConvexColliderShape convex) continue;
            convex.CalculateMassInertia(out var shapeInertia, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += m;
        }
        float mass = rb.Mass;
        if (volume > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass * 0.25f);
        body.SetMassInertia(inertia, mass, false);
        if (moved)
        {
            var t = rec.Transform;
            body.Position = (t.Position + Vector3.Transform(com, t.Rotation)).ToJ();
        }
        RefreshMaterial(rec);
    }

    private static readonly List<RigidBodyShape> NoShapes = new(0);

    /// <summary>A projectile sweeps one sphere: the widest of its colliders, centred on the first.</summary>
    private static void RefreshSweep(BodyRecord rec)
    {
        rec.SweepScale = rec.Transform.LossyScale;
        float radius = 0f;
        bool first = true;
        foreach (var c in rec.Colliders)
        {
            if (c is WheelCollider || !c.Enabled) continue;
            var scale = c.Transform.LossyScale;
            radius = MathF.Max(radius, c.SweepRadius(scale));
            if (!first) continue;
            first = false;
            RelativePose(c.Transform, rec.Transform, out var pos, out var rot);
            rec.SweepOffset = pos + Vector3.Transform(c.SweepCenter(scale), rot);
        }
        if (first) rec.SweepOffset = Vector3.Zero;
        rec.SweepRadius = radius;
    }

    internal void RefreshMotion(BodyRecord rec)
    {
        var rb = rec.Rigidbody;
        if (rb == null || rec.Body == null) return;
        var body = rec.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            RefreshMass(rec);
            body.SetActivationState(true);
        }
        // Triangle meshes become hulls on dynamic bodies and back again.
        foreach (var c in rec.Colliders)
            if (c is MeshCollider { Convex: false }) RebuildCollider(c);
    }

    /// <summary>The body's friction and bounce come from its first collider's material.</summary>
    internal void RefreshMaterial(BodyRecord rec)
    {
        if (rec.Body == null) return;
        PhysicMaterial m = PhysicMaterial.Default;
        foreach (var c in rec.Colliders)
        {
            if (c.Material != null && !c.QueryOnly)
            {
                m = c.Material;
                break;
            }
        }
        rec.Body.Friction = MathF.Max(0f, m.Friction);
        rec.Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
        RefreshFrictionCap(rec);
    }
}
