using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// The physics of one application: its bodies, colliders, queries and contacts. Created on first use and stepped
/// once per fixed step, single-threaded, so several applications in one process neither wait on each other nor
/// drift apart.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly Application _app;
    private readonly World _world;
    private readonly ShapeBuilder _builder = new();
    private readonly List<BodyRecord> _moving = new();
    private readonly List<BodyRecord> _statics = new();
    // The statics' transforms and the versions last seen, in the order of the records: the check each step for a
    // moved static reads these two arrays and one transform, not the record as well (a map has thousands).
    private readonly List<Transform> _staticTransforms = new();
    private readonly List<int> _staticSeen = new();
    private readonly List<BodyRecord> _projectiles = new();
    private readonly Dictionary<ulong, IColliderShape> _shapesById = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly StaticGrid _staticGrid = new(2f);
    private readonly List<RigidBodyShape> _movingShapes = new();
    /// <summary>The last step's length: the library widens continuous-collision bodies' boxes by it.</summary>
    private float _broadphaseDt;
    /// <summary>Shapes moved bodies filed again in the broadphase since the last step.</summary>
    private int _filedAgain;

    private PhysicsWorld(Application app)
    {
        _app = app;
        _world = new World { AllowDeactivation = true };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = new LayerBroadPhaseFilter(this);
        _world.NarrowPhaseFilter = new LayerNarrowPhaseFilter(this, new TriangleEdgeCollisionFilter());
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>The world of an application, created and added to its systems on first use.</summary>
    public static PhysicsWorld For(Application app)
    {
        // Looked up at every collider's enabling: no closure per call.
        var w = app.Services.Get<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(app);
        app.Services.Set(w);
        app.AddSystem(w);
        return w;
    }

    /// <summary>After the components' fixed updates, before anything that runs late in the step.</summary>
    public int Order => 0;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Which layers collide with which; bullets do not collide with bullets.</summary>
    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Queries first move bodies whose transforms game code changed since the last step.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Whether queries see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver iterations per step (more: stiffer stacks, slower steps).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    public int BodyCount => _moving.Count + _statics.Count;
    public int ProjectileCount => _projectiles.Count;

    // ---- the step ----

    void IEngineSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <summary>One physics step: follow moved transforms, apply forces, solve, write poses back, fly projectiles, report contacts.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long start = Stopwatch.GetTimestamp();
        SyncStatics();
        for (int i = 0; i < _moving.Count; i++) SyncMoving(_moving[i]);
        // Wheels add their forces before the forces become velocity in the pre-step.
        for (int i = 0; i < _moving.Count; i++)
        {
            var wheels = _moving[i].Wheels;
            for (int w = 0; w < wheels.Count; w++) wheels[w].Simulate(this, _moving[i], dt);
        }
        for (int i = 0; i < _moving.Count; i++) PreStep(_moving[i], dt);
        long t0 = Stopwatch.GetTimestamp();
        int filedByMoves = _filedAgain;
        _filedAgain = 0;
        // The library's own allocations are counted apart, so ours can be held at zero.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        _broadphaseDt = dt;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < _moving.Count; i++) PostStep(_moving[i]);
        StepProjectiles(dt);
        long t2 = Stopwatch.GetTimestamp();
        CollectContacts();
        DispatchContacts();
        long t3 = Stopwatch.GetTimestamp();
        var stages = _world.DebugTimings;
        var pairs = _world.DynamicTree.HashSetInfo;
        Timings = new StepTimings(bytes, filedByMoves + _world.DynamicTree.UpdatedProxyCount,
            Stopwatch.GetElapsedTime(start, t0).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds)
        {
            NarrowPhaseMs = stages[(int)World.Timings.NarrowPhase],
            SolveMs = stages[(int)World.Timings.Solve],
            BroadPhaseMs = stages[(int)World.Timings.BroadPhase],
            PotentialPairs = pairs.Count,
            PairSlots = pairs.TotalSize,
            Contacts = _world.RawData.ActiveContacts.Length,
        };
    }

    /// <summary>
    /// Where the last step's time went: body preparation (wheels, steps), the solver, projectiles and write-back,
    /// contacts; what the library allocated inside its own step; how many shapes were filed again in the broadphase.
    /// </summary>
    public readonly record struct StepTimings(long LibraryAllocatedBytes, int ShapesFiledAgain, double PrepareMs, double SolverMs, double ProjectilesMs, double ContactsMs)
    {
        /// <summary>Inside the library's step: the exact tests of the broadphase's pairs.</summary>
        public double NarrowPhaseMs { get; init; }

        /// <summary>Inside the library's step: the contact solver and integration.</summary>
        public double SolveMs { get; init; }

        /// <summary>Inside the library's step: refreshing moved shapes' boxes and pairs in the tree.</summary>
        public double BroadPhaseMs { get; init; }

        /// <summary>Pairs of shapes whose boxes overlap, each given an exact test every step.</summary>
        public int PotentialPairs { get; init; }

        /// <summary>Slots of the pair set, all of which the exact-test pass walks.</summary>
        public int PairSlots { get; init; }

        /// <summary>Contact manifolds the solver works on.</summary>
        public int Contacts { get; init; }
    }

    public StepTimings Timings { get; private set; }

    void IEngineSystem.Shutdown()
    {
        _world.Dispose();
        _app.Services.Clear(this);
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.World != null && c.Record != null) return;
        c.World = this;
        var rb = FindRigidbody(c.Transform);
        if (rb?.Record != null) Attach(c, rb.Record);
        else
        {
            var rec = new BodyRecord(c.Transform, null);
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = rec;
            rec.Body = body;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            rec.SeenVersion = c.Transform.Version;
            rec.MovingIndex = _statics.Count;
            _statics.Add(rec);
            _staticTransforms.Add(c.Transform);
            _staticSeen.Add(rec.SeenVersion);
            Attach(c, rec);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        var rec = c.Record;
        if (rec == null) return;
        Detach(c);
        c.World = null;
        if (rec.IsStaticCollider && rec.Colliders.Count == 0) RemoveRecord(rec, _statics);
        else if (rec.Rigidbody != null) RefreshMass(rec);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Record != null) return;
        rb.World = this;
        var t = rb.Transform;
        var rec = new BodyRecord(t, rb);
        rb.Record = rec;
        if (rb.IsProjectile)
        {
            rec.MovingIndex = _projectiles.Count;
            _projectiles.Add(rec);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Tag = rec;
            rec.Body = body;
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.UseGravity;
            body.AllowedMotion = rb.AllowedMotion;
            body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
            body.Damping = (0f, 0f);
            rec.MovingIndex = _moving.Count;
            _moving.Add(rec);
        }
        // Colliders already registered below this body move into it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World != this || c.Record == null || !c.IsActiveAndEnabled) continue;
            if (FindRigidbody(c.Transform) != rb) continue;
            var old = c.Record;
            Detach(c);
            if (old.IsStaticCollider && old.Colliders.Count == 0) RemoveRecord(old, _statics);
            else if (old.Rigidbody != null) RefreshMass(old);
            Attach(c, rec, refreshMass: false);
        }
        RefreshMass(rec);
        var v = rb.LocalVelocity;
        var av = rb.LocalAngularVelocity;
        if (rec.Body != null)
        {
            rec.Body.Velocity = v.ToJ();
            rec.Body.AngularVelocity = av.ToJ();
        }
        rec.SeenVersion = -1;
        SyncMoving(rec);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var rec = rb.Record;
        if (rec == null) return;
        rb.LocalVelocity = rb.Velocity;
        rb.LocalAngularVelocity = rb.AngularVelocity;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rec.Colliders);
        foreach (var c in _scratchColliders) Detach(c);
        RemoveRecord(rec, rec.Body != null ? _moving : _projectiles);
        rb.Record = null;
        // Its colliders fall back to the next body up, or become static.
        foreach (var c in _scratchColliders)
        {
            c.World = null;
            if (!c.IsDestroyed && !c.GameObject.IsDestroyPending && c.IsActiveAndEnabled && StaysActive(c.GameObject)) AddCollider(c);
        }
    }

    /// <summary>
    /// False for an object being switched off with (or under) the body: its colliders are disabled right after, so
    /// making them a static body first would only build one to tear it down.
    /// </summary>
    private static bool StaysActive(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    private static Rigidbody? FindRigidbody(Transform from)
    {
        for (Transform? t = from; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Record != null) return rb;
        }
        return null;
    }

    private void RemoveRecord(BodyRecord rec, List<BodyRecord> list)
    {
        int i = rec.MovingIndex;
        if (i >= 0 && i < list.Count && list[i] == rec)
        {
            int last = list.Count - 1;
            list[i] = list[last];
            list[i].MovingIndex = i;
            list.RemoveAt(last);
            if (list == _statics)
            {
                _staticTransforms[i] = _staticTransforms[last];
                _staticSeen[i] = _staticSeen[last];
                _staticTransforms.RemoveAt(last);
                _staticSeen.RemoveAt(last);
            }
        }
        rec.MovingIndex = -1;
        if (rec.Body != null)
        {
            _world.Remove(rec.Body);
            rec.Body = null;
        }
    }

    private void Attach(Collider c, BodyRecord rec, bool refreshMass = true)
    {
        c.Record = rec;
        rec.Colliders.Add(c);
        if (c is WheelCollider wheel) rec.Wheels.Add(wheel);
        BuildShapes(c, rec);
        if (refreshMass && rec.Rigidbody != null) RefreshMass(rec);
        else RefreshMaterial(rec);
    }

    private void Detach(Collider c)
    {
        var rec = c.Record;
        if (rec == null) return;
        RemoveShapes(c);
        rec.Colliders.Remove(c);
        if (c is WheelCollider wheel) rec.Wheels.Remove(wheel);
        c.Record = null;
    }

    // ---- shapes ----

    private void BuildShapes(Collider c, BodyRecord rec)
    {
        if (rec.Body == null) return;
        RelativePose(c.Transform, rec.Transform, out var pos, out var rot);
        var scale = c.Transform.LossyScale;
        _builder.Begin(c, scale, pos, rot, rec.CenterOfMass);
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
        if (shapes.Count == 1) rec.Body.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        else rec.Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        bool isStatic = rec.Body.MotionType == MotionType.Static;
        var tree = _world.DynamicTree;
        foreach (var s in shapes)
        {
            c.Shapes.Add(s);
            _shapesById[s.ShapeId] = (IColliderShape)s;
            // Shapes join the tree as moving proxies; static ones would then have their boxes refreshed every step
            // (2 ms for a 50,000-triangle map).
            if (isStatic && tree.IsActive(s)) tree.DeactivateProxy(s);
            IndexShape(s, isStatic);
        }
    }

    private void RemoveShapes(Collider c)
    {
        var rec = c.Record;
        if (c.Shapes.Count == 0) return;
        if (rec?.Body != null)
        {
            if (c.Shapes.Count == 1) rec.Body.RemoveShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
            else rec.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        foreach (var s in c.Shapes)
        {
            _shapesById.Remove(s.ShapeId);
            UnindexShape(s);
        }
        c.Shapes.Clear();
    }

    /// <summary>Files a shape for our ray casts: static ones in the grid, moving ones in a list.</summary>
    private void IndexShape(RigidBodyShape s, bool isStatic)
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
            _movingShapes.Add(s);
        }
    }

    private void UnindexShape(RigidBodyShape s)
    {
        ref var q = ref ((IColliderShape)s).Query;
        if (q.InGrid) _staticGrid.Remove(s, in q.GridBox);
        if (q.InMovingList) _movingShapes.Remove(s);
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
            foreach (var s in c.Shapes)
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
        foreach (var s in c.Shapes)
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

    /// <summary>A projectile sweeps one sphere: the widest of its colliders, centred on the first.</summary>
    private static void RefreshSweep(BodyRecord rec)
    {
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
            if (c.Material != null)
            {
                m = c.Material;
                break;
            }
        }
        rec.Body.Friction = MathF.Max(0f, m.Friction);
        rec.Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    // ---- keeping bodies and transforms together ----

    /// <summary>Static colliders follow their transforms; a changed scale rebuilds the shapes.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _staticTransforms.Count; i++)
        {
            var t = _staticTransforms[i];
            int v = t.Version;
            if (v == _staticSeen[i]) continue;
            _staticSeen[i] = v;
            var rec = _statics[i];
            rec.SeenVersion = v;
            var body = rec.Body!;
            var pos = t.Position.ToJ();
            var rot = t.Rotation.ToJ();
            body.Position = pos;
            body.Orientation = rot;
            var c = rec.Colliders.Count > 0 ? rec.Colliders[0] : null;
            if (c == null) continue;
            if (Vector3.DistanceSquared(c.BakedScale, t.LossyScale) > 1e-10f)
            {
                RebuildCollider(c);
                continue;
            }
            foreach (var s in c.Shapes)
            {
                UnindexShape(s);
                IndexShape(s, isStatic: true);
            }
        }
    }

    /// <summary>Game code moved a body's transform: the body jumps there, keeping its velocity.</summary>
    private void SyncMoving(BodyRecord rec)
    {
        var t = rec.Transform;
        int v = t.Version;
        if (v == rec.SeenVersion || rec.Body == null) return;
        rec.SeenVersion = v;
        var rot = t.Rotation;
        Teleport(rec, (t.Position + Vector3.Transform(rec.CenterOfMass, rot)).ToJ(), rot.ToJ());
        foreach (var c in rec.Colliders)
            if (Vector3.DistanceSquared(c.BakedScale, c.Transform.LossyScale) > 1e-10f) RebuildCollider(c);
    }

    /// <summary>
    /// Puts a body where game code placed it, as the library's position and orientation setters do (world inertia,
    /// saved contacts dropped, woken), but keeps each shape's place in the broadphase while its new box still fits
    /// the expanded box it was filed under. The setters re-insert every shape on each call, with overlap searches
    /// through the whole map's tree, which cost about 0.1 ms per character turned by its transform each step.
    /// </summary>
    private void Teleport(BodyRecord rec, JVector position, JQuaternion orientation)
    {
        var body = rec.Body!;
        ref var data = ref body.Data;
        bool turned = data.Orientation != orientation;
        data.Position = position;
        data.Orientation = orientation;
        if (turned && body.MotionType == MotionType.Dynamic) RefreshWorldInertia(body);
        body.ClearContactCache();
        var tree = _world.DynamicTree;
        foreach (var c in rec.Colliders)
        foreach (var s in c.Shapes)
        {
            s.UpdateWorldBoundingBox(_broadphaseDt);
            if (tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(s.WorldBoundingBox)) continue;
            tree.Update(s, _broadphaseDt);
            _filedAgain++;
        }
        body.SetActivationState(true);
    }

    /// <summary>The world-space inverse inertia follows the orientation; the body's own mass properties are set again unchanged.</summary>
    private static void RefreshWorldInertia(RigidBody body)
    {
        var m = body.Data.InverseMassVector;
        // Locked axes read zero there; the free ones hold the inverse mass itself.
        float inverseMass = MathF.Max(m.X, MathF.Max(m.Y, m.Z));
        if (!(inverseMass > 0f)) inverseMass = 1f / body.Mass;
        body.SetMassInertia(body.InverseInertia, inverseMass, setAsInverse: true);
    }

    /// <summary>Moves every body whose transform game code changed, so queries see it where it now stands.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _moving.Count; i++) SyncMoving(_moving[i]);
    }

    private void PreStep(BodyRecord rec, float dt)
    {
        var rb = rec.Rigidbody!;
        var body = rec.Body!;
        SyncMoving(rec);
        UpdateChildColliders(rec);
        var rot = body.Orientation.ToQ();
        if (rb.HasMovePosition)
        {
            var target = (rb.MovePositionTarget + Vector3.Transform(rec.CenterOfMass, rb.HasMoveRotation ? rb.MoveRotationTarget : rot)).ToJ();
            if (rb.IsKinematic) body.Velocity = (target - body.Position) * (1f / dt);
            else body.Position = target;
        }
        else if (rb.IsKinematic) body.Velocity = JVector.Zero;
        if (rb.HasMoveRotation)
        {
            var target = rb.MoveRotationTarget;
            if (rb.IsKinematic)
            {
                // Spin there within the step, so what it turns against is pushed rather than overlapped.
                var delta = Quaternion.Normalize(target * Quaternion.Inverse(rot));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                body.AngularVelocity = (axis * (angle / dt)).ToJ();
            }
            else body.Orientation = target.ToJ();
        }
        else if (rb.IsKinematic) body.AngularVelocity = JVector.Zero;

        if (!rb.IsKinematic)
        {
            // Forces gathered since the last step become a velocity change now.
            var dv = rb.PendingForce / rb.Mass + rb.PendingAcceleration;
            var dw = rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration;
            if (dv != Vector3.Zero) body.Velocity = rb.MaskLinear(body.Velocity.ToV() + dv * dt).ToJ();
            if (dw != Vector3.Zero) body.AngularVelocity = rb.MaskAngular(body.AngularVelocity.ToV() + dw * dt).ToJ();
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        }
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (rb.HasMovePosition || rb.HasMoveRotation) body.SetActivationState(true);
        if (!rb.IsKinematic && rb.StepOffset > 0f) StepUp(rec, rb, body, dt);
        rec.VelocityBeforeStep = body.Velocity.ToV();
    }

    /// <summary>Whether the body is touching something steep across its direction of travel (the casts cost more).</summary>
    private static bool TouchesSideways(RigidBody body, Vector3 dir)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            uint used = cd.UsageMask;
            if ((used & ContactData.MaskContact0) != 0 && Steep(cd.Contact0.Normal, dir)) return true;
            if ((used & ContactData.MaskContact1) != 0 && Steep(cd.Contact1.Normal, dir)) return true;
            if ((used & ContactData.MaskContact2) != 0 && Steep(cd.Contact2.Normal, dir)) return true;
            if ((used & ContactData.MaskContact3) != 0 && Steep(cd.Contact3.Normal, dir)) return true;
        }
        return false;

        static bool Steep(JVector n, Vector3 dir) => MathF.Abs(n.Y) < 0.75f && MathF.Abs(n.X * dir.X + n.Z * dir.Z) > 0.3f;
    }

    /// <summary>
    /// A character pushed into a low obstacle (a kerb, a stair) is lifted onto it, as long as the way is clear at
    /// the raised height and there is something to stand on beyond the edge.
    /// </summary>
    private void StepUp(BodyRecord rec, Rigidbody rb, RigidBody body, float dt)
    {
        var v = body.Velocity.ToV();
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        if (speed < 0.05f) return;
        CapsuleCollider? capsule = null;
        foreach (var c in rec.Colliders)
            if (c is CapsuleCollider { Direction: 1, IsTrigger: false } cc && cc.Shapes.Count > 0) { capsule = cc; break; }
        if (capsule == null) return;
        var dir = horizontal / speed;
        if (!TouchesSideways(body, dir)) return;
        var scale = capsule.Transform.LossyScale;
        float r = capsule.SweepRadius(scale);
        float halfHeight = MathF.Max(capsule.Height * MathF.Abs(scale.Y) * 0.5f, r);
        var center = body.Position.ToV() + Vector3.Transform(capsule.BakedPosition + Vector3.Transform(capsule.Center * scale, capsule.BakedRotation) - rec.CenterOfMass, body.Orientation.ToQ());
        var bottom = center - Vector3.UnitY * (halfHeight - r);
        int mask = Matrix.MaskFor(rb.GameObject.Layer);
        float probe = speed * dt + 0.1f;
        var back = bottom - dir * 0.05f;
        if (!SphereCast(back, r * 0.95f, dir, out var wall, probe, mask, rec, false, sync: false) || wall.Normal.Y > 0.7f) return;
        float rise = rb.StepOffset + 0.05f;
        if (SphereCast(back + Vector3.UnitY * rise, r * 0.95f, dir, out _, probe, mask, rec, false, sync: false)) return;
        var ahead = bottom + dir * (r + 0.1f) + Vector3.UnitY * rise;
        if (!Raycast(ahead, -Vector3.UnitY, out var top, rise + r, mask, rec, sync: false) || top.Normal.Y < 0.7f) return;
        float lift = top.Point.Y - (bottom.Y - r);
        if (lift <= 0.01f || lift > rb.StepOffset + 1e-3f) return;
        body.Position += new JVector(0f, lift + 0.005f, 0f);
        if (v.Y < 0f) body.Velocity = new JVector(v.X, 0f, v.Z);
    }

    /// <summary>Colliders on child objects (bones) follow their objects inside the body.</summary>
    private void UpdateChildColliders(BodyRecord rec)
    {
        var root = rec.Transform;
        foreach (var c in rec.Colliders)
        {
            if (c.Transform == root || c.Shapes.Count == 0) continue;
            if (!PoseInBody(c.Transform, root, out var pos, out var rot)) RelativePose(c.Transform, root, out pos, out rot);
            if (Vector3.DistanceSquared(pos, c.BakedPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rot, c.BakedRotation)) > 1f - 1e-7f) continue;
            c.BakedPosition = pos;
            c.BakedRotation = rot;
            bool rebuilt = false;
            foreach (var s in c.Shapes)
            {
                if (s is ConvexColliderShape convex) convex.Place(pos, rot, rec.CenterOfMass);
                else rebuilt = true;
            }
            if (rebuilt) RebuildCollider(c);
        }
    }

    private void PostStep(BodyRecord rec)
    {
        var rb = rec.Rigidbody!;
        var body = rec.Body!;
        bool moved = body.IsActive || rb.HasMovePosition || rb.HasMoveRotation;
        if (rb.IsKinematic && (rb.HasMovePosition || rb.HasMoveRotation))
        {
            // Land exactly on the target rather than wherever the integration left it.
            if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget.ToJ();
            if (rb.HasMovePosition) body.Position = (rb.MovePositionTarget + Vector3.Transform(rec.CenterOfMass, body.Orientation.ToQ())).ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (!rb.IsKinematic)
        {
            var w = body.AngularVelocity.ToV();
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) body.AngularVelocity = Rigidbody.VectorMathClamp(w, max).ToJ();
        }
        if (!moved) return;
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(rec.CenterOfMass, rot);
        rec.Transform.SetPositionAndRotation(pos, rot);
        rec.SeenVersion = rec.Transform.Version;
    }

    // ---- filters ----

    internal bool LayersCollide(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>
    /// Pairs whose layers collide and that are not plainly apart go on to the exact test. Continuous bodies are asked
    /// about where they will be, so they always go on.
    /// </summary>
    private sealed class LayerBroadPhaseFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (!owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody is not { EnableCcd: false } || sb.RigidBody is not { EnableCcd: false }) return true;
            return !Separation.Apart(sa, sb);
        }
    }

    private sealed class LayerNarrowPhaseFilter(PhysicsWorld owner, INarrowPhaseFilter edges) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && !owner.LayersCollide(a.Collider, b.Collider)) return false;
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
