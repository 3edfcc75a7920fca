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
    // Columns of 4 m: the map's ground triangles are several metres across, and 2 m columns filed each of them in
    // some forty (two million entries, half a second of a match's load) with no faster rays for it.
    private readonly StaticGrid _staticGrid = new(4f);
    /// <summary>Records with shapes that move, each with its shapes and their layers: rays skip a whole body by its layers.</summary>
    private readonly List<BodyRecord> _rayRecords = new();
    /// <summary>The last step's length: the library widens continuous-collision bodies' boxes by it.</summary>
    private float _broadphaseDt;
    /// <summary>Shapes moved bodies filed again in the broadphase since the last step.</summary>
    private int _filedAgain;
    /// <summary>
    /// A static library body at the origin carrying the shapes of moving bodies' query-only colliders, placed in world
    /// space after each step. Static shapes are neither refreshed nor paired by the library's step; queries see them.
    /// </summary>
    private readonly RigidBody _queryHolder;
    /// <summary>Query-only shapes placed outside their boxes in the library's tree since the last sweep or overlap.</summary>
    private readonly List<RigidBodyShape> _queryTreeDirty = new();
    /// <summary>Bodies game code moved whose query-only shapes have not followed yet.</summary>
    private readonly List<BodyRecord> _queryStale = new();
    private readonly ChildPoseCache _poseCache = new();
    private readonly List<Collider> _rebuildLater = new();

    private PhysicsWorld(Application app)
    {
        _app = app;
        _world = new World { AllowDeactivation = true };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = new LayerBroadPhaseFilter(this);
        _world.NarrowPhaseFilter = new LayerNarrowPhaseFilter(this, new TriangleEdgeCollisionFilter());
        // Pairs with a query-only shape never enter the tree's pair set, so the step neither walks nor tests them.
        _world.DynamicTree.Filter = SimulatedPair;
        _queryHolder = _world.CreateRigidBody();
        _queryHolder.MotionType = MotionType.Static;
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
        _exactTests = 0;
        // The library's own allocations are counted apart, so ours can be held at zero.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        _broadphaseDt = dt;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int exactTests = _exactTests;
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < _moving.Count; i++) PostStep(_moving[i]);
        _queryStale.Clear();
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
            ExactTests = exactTests,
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

        /// <summary>Pairs that passed our filters (layers, plainly apart) on to the library's exact test.</summary>
        public int ExactTests { get; init; }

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
                IndexShape(s, isStatic: true, rec);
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
        // Held colliders check their scale when they are placed, from the poses worked out for that.
        foreach (var c in rec.Colliders)
            if (!c.OnQueryHolder && Vector3.DistanceSquared(c.BakedScale, c.Transform.LossyScale) > 1e-10f) RebuildCollider(c);
        // Its query-only shapes follow when a query needs them, or at the end of the step.
        if (rec.QueryColliders.Count > 0 && !rec.QueryStale)
        {
            rec.QueryStale = true;
            _queryStale.Add(rec);
        }
    }

    /// <summary>
    /// Places the query-only shapes, on the layers of <paramref name="layerMask"/>, of bodies game code moved since
    /// they were last placed; the others wait for a query that can see them, or for the end of the step.
    /// </summary>
    private void PlaceStaleQueryColliders(int layerMask)
    {
        int kept = 0;
        for (int i = 0; i < _queryStale.Count; i++)
        {
            var rec = _queryStale[i];
            if (!rec.QueryStale) continue;
            if ((rec.QueryLayers & layerMask) == 0)
            {
                _queryStale[kept++] = rec;
                continue;
            }
            var t = rec.Transform;
            PlaceQueryColliders(rec, t.Position, t.Rotation);
        }
        _queryStale.RemoveRange(kept, _queryStale.Count - kept);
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
        foreach (var s in c.OnQueryHolder ? NoShapes : c.Shapes)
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
            if (c is CapsuleCollider { Direction: 1, IsTrigger: false, QueryOnly: false } cc && cc.Shapes.Count > 0) { capsule = cc; break; }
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
        if (!SphereCast(back, r * 0.95f, dir, out var wall, probe, mask, rec, false, sync: false, solidOnly: true) || wall.Normal.Y > 0.7f) return;
        float rise = rb.StepOffset + 0.05f;
        if (SphereCast(back + Vector3.UnitY * rise, r * 0.95f, dir, out _, probe, mask, rec, false, sync: false, solidOnly: true)) return;
        var ahead = bottom + dir * (r + 0.1f) + Vector3.UnitY * rise;
        if (!Raycast(ahead, -Vector3.UnitY, out var top, rise + r, mask, rec, sync: false, solidOnly: true) || top.Normal.Y < 0.7f) return;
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
            if (c.Transform == root || c.Shapes.Count == 0 || c.OnQueryHolder) continue;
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
        if (!moved && rec.QueryColliders.Count == 0) return;
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(rec.CenterOfMass, rot);
        if (moved)
        {
            rec.Transform.SetPositionAndRotation(pos, rot);
            rec.SeenVersion = rec.Transform.Version;
        }
        // Bones may have moved even when the body did not.
        if (rec.QueryColliders.Count > 0) PlaceQueryColliders(rec, pos, rot);
    }

    // ---- query-only colliders ----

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

    // ---- filters ----

    private int _exactTests;

    private bool CountExactTest()
    {
        _exactTests++;
        return true;
    }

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
            if (sa.RigidBody is not { EnableCcd: false } || sb.RigidBody is not { EnableCcd: false }) return owner.CountExactTest();
            return !Separation.Apart(sa, sb) && owner.CountExactTest();
        }
    }

    /// <summary>
    /// Layers, then the library's smoothing of triangle edges. A contact between two bodies that cannot turn (static,
    /// kinematic, or dynamic with rotation locked: a walking character on the ground) is registered here as the one
    /// point found: the extra points the library would build around it only share out the same push, and building
    /// them was a quarter of the exact tests' cost with 32 bots on the map.
    /// </summary>
    private sealed class LayerNarrowPhaseFilter(PhysicsWorld owner, INarrowPhaseFilter edges) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && !owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            var world = owner._world;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (!world.EnableAuxiliaryContactPoints || !CannotTurn(bodyA) || !CannotTurn(bodyB)) return true;
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, in pointA, in pointB, in normal);
            return false;
        }

        private static bool CannotTurn(RigidBody body) => body.MotionType != MotionType.Dynamic || (body.AllowedMotion & MotionAxes.Angular) == 0;
    }
}
