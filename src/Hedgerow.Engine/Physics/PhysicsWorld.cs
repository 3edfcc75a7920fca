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
        InstallFrictionCaps();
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
            ForgetFrictionCap(rec.Body);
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
}
