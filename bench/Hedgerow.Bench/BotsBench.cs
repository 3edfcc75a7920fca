/*
 * Runs a hosted 32-bot match without a player and reports its speed, its allocations and what the
 * bots achieved. StartHost builds the application, registers the match scene and steps until a
 * GameManager exists; Run then warms up, attaches the probes and steps the measured frames. After
 * each measured step it closes the frame in FramePhases and samples Watch and PhysicsShare, whose
 * records are summarised at the end. StrikeCatalogue registers itself as the bots' source of props
 * and bullets. Setup has to finish before the counters are read, or its cost would be charged to
 * the frames.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Bench;

/// <summary>
/// A host with no soldier of its own on our generated map, its bot manager keeping 32 bots in a conquest match,
/// stepped at 60 frames a second on one core. Prints simulated seconds per wall-clock second, the frame cost,
/// and what the bots did: kills per side, flag captures and the longest time a living bot stayed within 2 units
/// of one spot. Bots fire strike-at-once bullets here: the weapon props of the content carry no weapon yet.
/// </summary>
public sealed class BotsBench : IBenchmark
{
    public string Name => "bots-32";

    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Not an iterator: the whole match runs during the call, and the result list is filled while
    /// the application still exists. The finally block then gives the process its former cores
    /// back, even if the host failed to start.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        float warmSeconds = options.Quick ? 5f : 10f;
        float measureSeconds = options.Quick ? 60f : 300f;
        // One core: the physics steps single-threaded, and pinning keeps the rest of the runtime off other cores.
        // Run under `taskset -c N` to choose the core on a shared machine.
        var process = Process.GetCurrentProcess();
        nint affinity = 0;
        if (OperatingSystem.IsLinux())
        {
            affinity = process.ProcessorAffinity;
            // Already held to one core (taskset -c N): stay there; otherwise the lowest core allowed.
            long mask = affinity;
            // A number ANDed with its own negative keeps just its lowest set bit: 0b1100 becomes
            // 0b0100, and a mask with one bit stays as it is.
            process.ProcessorAffinity = (nint)(mask & -mask);
        }
        try
        {
            using var app = StartHost();
            var gm = GameManager.Of(app)!;
            for (int i = 0; i < warmSeconds / FrameTime; i++) app.Step(FrameTime);
            // Made after the warm-up, so its copy of the flag fills starts from the measured
            // period and earlier captures are not counted.
            var watch = new Watch(app, gm);
            int frames = (int)(measureSeconds / FrameTime);
            var phases = FramePhases.Attach(app);
            // Its list of 18,000 step records is a large object: made before the counts start, or it would be counted.
            var physics = new PhysicsShare(PhysicsWorld.For(app), frames);
            // These are baselines, subtracted after the loop. They come after the probes and
            // records are built, and the wall clock is read last, so reading the other counters is
            // not part of the measured time.
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpuStart = ThreadCpu.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            double worstMs = 0;
            for (int i = 0; i < frames; i++)
            {
                long f = Stopwatch.GetTimestamp();
                app.Step(FrameTime);
                // Covers the step alone. The bookkeeping below it is left out of the worst frame
                // but is inside the wall time from which the mean frame is computed.
                worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(f).TotalMilliseconds);
                phases.EndFrame();
                watch.Sample();
                physics.Sample();
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // On a shared machine the wall clock also counts time spent waiting for the core; this does not.
            double cpuMs = ThreadCpu.Milliseconds() - cpuStart;
            // The watch allocates a little for its own records (a new bot's first entry), not the game's.
            double bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
            // The first two counts share one result as gen0 * 1000 + gen1: 12 and 3 print as
            // 12003. The runtime counts a collection of an older generation under the younger ones
            // as well, so gen0 includes the gen1 collections.
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
            double ratio = measureSeconds / wall;
            // Called after the time, allocation and collection counts are closed, so the extra bot
            // does not enter them.
            long spawnBytes = BytesPerBotSpawn(app);
            return
            [
                new BenchResult("simulated seconds per wall second", ratio, "x", ">= 30", ratio >= 30),
                new BenchResult("mean frame", wall * 1000 / frames, "ms"),
                new BenchResult("mean frame, this thread's processor time", cpuMs / frames, "ms"),
                new BenchResult("simulated seconds per processor second", measureSeconds * 1000 / cpuMs, "x"),
                new BenchResult("worst frame", worstMs, "ms"),
                new BenchResult("frame: network receive, input", phases.Mean(FramePhases.Early), "ms"),
                new BenchResult("frame: bots' and others' fixed updates", phases.Mean(FramePhases.FixedGame), "ms"),
                new BenchResult("frame: physics steps", phases.Mean(FramePhases.FixedSystems), "ms"),
                new BenchResult("frame: updates, timers, sequences", phases.Mean(FramePhases.Update), "ms"),
                new BenchResult("frame: animation", phases.Mean(FramePhases.BeforeLate), "ms"),
                new BenchResult("frame: late updates, destruction", phases.Mean(FramePhases.Late), "ms"),
                new BenchResult("frame: network send, audio", phases.Mean(FramePhases.LateSystems), "ms"),
                new BenchResult("allocated per frame", bytesPerFrame, "B"),
                new BenchResult("  in network receive, input", phases.MeanBytes(FramePhases.Early), "B"),
                new BenchResult("  in fixed updates", phases.MeanBytes(FramePhases.FixedGame), "B"),
                new BenchResult("  in physics steps", phases.MeanBytes(FramePhases.FixedSystems), "B"),
                new BenchResult("  in updates, timers, sequences", phases.MeanBytes(FramePhases.Update), "B"),
                new BenchResult("  in animation", phases.MeanBytes(FramePhases.BeforeLate), "B"),
                new BenchResult("  in late updates, destruction", phases.MeanBytes(FramePhases.Late), "B"),
                new BenchResult("  in network send, audio", phases.MeanBytes(FramePhases.LateSystems), "B"),
                new BenchResult("allocated per bot spawn", spawnBytes, "B"),
                new BenchResult("gen-0 / gen-1 collections", gen0 * 1000 + gen1, "g0*1000+g1"),
                new BenchResult("gen-2 collections", gen2, "collections", "0", gen2 == 0),
                new BenchResult("physics step", physics.Mean(t => t.PrepareMs + t.SolverMs + t.ProjectilesMs + t.ContactsMs), "ms"),
                new BenchResult("  of which body preparation", physics.Mean(t => t.PrepareMs), "ms"),
                new BenchResult("  of which library step", physics.Mean(t => t.SolverMs), "ms"),
                new BenchResult("    exact tests (narrow phase)", physics.Mean(t => t.NarrowPhaseMs), "ms"),
                new BenchResult("    solver", physics.Mean(t => t.SolveMs), "ms"),
                new BenchResult("    broadphase refresh", physics.Mean(t => t.BroadPhaseMs), "ms"),
                new BenchResult("  of which projectiles, write-back", physics.Mean(t => t.ProjectilesMs), "ms"),
                new BenchResult("  of which contact reports", physics.Mean(t => t.ContactsMs), "ms"),
                new BenchResult("potential pairs", physics.Mean(t => t.PotentialPairs), "per step"),
                new BenchResult("pairs given the exact test", physics.Mean(t => t.ExactTests), "per step"),
                new BenchResult("pair set slots walked", physics.Mean(t => t.PairSlots), "per step"),
                new BenchResult("contact manifolds", physics.Mean(t => t.Contacts), "per step"),
                new BenchResult("shapes filed again in the broadphase", physics.Mean(t => t.ShapesFiledAgain), "per step"),
                new BenchResult("bots at the end", NpcManager.For(app).Count, "bots"),
                new BenchResult("kills by Red", watch.Kills(TeamNames.Red), "kills"),
                new BenchResult("kills by Blue", watch.Kills(TeamNames.Blue), "kills"),
                new BenchResult("flag captures", watch.Captures, "captures"),
                new BenchResult("longest stuck", watch.LongestStuck, "s", "<= 30", watch.LongestStuck <= 30f),
            ];
        }
        finally
        {
            if (OperatingSystem.IsLinux()) process.ProcessorAffinity = affinity;
        }
    }

    /// <summary>
    /// What one more bot body costs to build: the match's own bot template instantiated once after the measured
    /// frames (so it cannot disturb them) and destroyed again.
    /// </summary>
    private static long BytesPerBotSpawn(Application app)
    {
        // The template is in the list because the MatchScene hook in StartHost puts it there;
        // First throws if no match scene has been built.
        var template = NetworkManager.Of(app)!.SpawnableTemplates.First(t => t.Name == SoldierTemplates.BotName);
        long bytes;
        using (app.Enter())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var go = app.Instantiate(template, new Vector3(0, -500f, 0), Quaternion.Identity);
            // Read before Destroy, so the figure holds the instantiation and nothing of the
            // removal.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            app.Destroy(go);
        }
        // Objects are destroyed within a frame, so one more step lets the extra bot go before the
        // bots are counted for the results.
        app.Step(FrameTime);
        return bytes;
    }

    /// <summary>
    /// Returns a running host. The preferences and the scene are in place before the network
    /// manager starts, because starting the host is what leads to the scene named Match being
    /// built.
    /// </summary>
    private static Application StartHost()
    {
        var app = new Application(new ApplicationOptions { Name = "bot host", Seed = 1 });
        app.Preferences.SetInt(NpcRules.MaxNpcKey, 32);
        app.Preferences.SetInt(PreferenceKeys.MatchType, 1);
        app.Preferences.SetInt(PreferenceKeys.TimeLimit, 60);
        app.Preferences.SetInt(PreferenceKeys.MaxScore, 100000);
        // The delegates here run later, when MatchScene.Build is called for the scene; nothing in
        // them happens at this point.
        var hooks = new ContentHooks
        {
            Bot = NpcTemplate.Attach,
            MatchScene = rig =>
            {
                var a = rig.App;
                var manager = NetworkManager.Of(a)!;
                // The check keeps the template from being listed twice if the scene is built again
                // with the same manager.
                if (!manager.SpawnableTemplates.Contains(rig.Templates.Bot)) manager.SpawnableTemplates.Add(rig.Templates.Bot);
                // Turns every child of the two start groups into a StartPosition, so the number of
                // start points follows from the map.
                foreach (var group in new[] { rig.RedStarts, rig.BlueStarts })
                    for (int i = 0; i < group.ChildCount; i++) group.GetChild(i).GameObject.AddComponent<StartPosition>();
                var controller = a.CreateObject("GameManager");
                controller.AddComponent<NetworkIdentity>();
                var gm = controller.AddComponent<GameManager>();
                gm.flags = rig.Flags;
                gm.matchType = GameManager.MatchType.conquest;
                // Added ahead of NpcManager because its Awake registers the INpcCatalogue service
                // that supplies the bots with props and bullets.
                a.CreateObject("Catalogue").AddComponent<StrikeCatalogue>();
                a.CreateObject("NpcManager").AddComponent<NpcManager>();
            },
        };
        var content = GameContent.Get();
        app.Scenes.AddToBuild(new SceneDefinition("Match", a => Hedgerow.Game.Content.Scenes.MatchScene.Build(a, content, hooks)));
        using (app.Enter())
        {
            var manager = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
            // Has to equal the name given to the SceneDefinition above. With AutoCreatePlayer off,
            // the host gets no soldier, so the match holds bots alone.
            manager.OnlineScene = "Match";
            manager.NetworkPort = 0;
            manager.AutoCreatePlayer = false;
            if (!manager.StartHost()) throw new InvalidOperationException("the host did not start");
        }
        // Waits for the scene to come up, at most 600 frames or ten simulated seconds, and stops
        // as soon as a GameManager is found.
        for (int i = 0; i < 600 && GameManager.Of(app) == null; i++) app.Step(FrameTime);
        return app;
    }

    /// <summary>Processor time of the calling thread (the whole process where the thread clock is not available).</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        /// <summary>
        /// Passed straight to native code, so the order and size of the two fields must match the C
        /// timespec of 64-bit Linux: two 64-bit integers, seconds first.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static double Milliseconds()
        {
            // The call returns 0 on success. 2 seconds and 500,000,000 nanoseconds give 2000 + 500
            // = 2500 ms. If it fails, or on another system, the time of the whole process is used,
            // which includes the other threads. Callers use the difference of two readings.
            if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
            return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        }
    }

    /// <summary>Kills per side, flag captures and the longest stay of a living bot within 2 units of one spot.</summary>
    private sealed class Watch(Application app, GameManager gm)
    {
        /// <summary>
        /// Holds the last team and kill count seen for each bot id. Entries are not removed, so a
        /// bot that has left still counts towards its side.
        /// </summary>
        private readonly Dictionary<string, (string Team, int Kills)> _kills = new();
        /// <summary>
        /// For each living bot, the spot its current stay is measured from and the game time at
        /// which that stay began.
        /// </summary>
        private readonly Dictionary<string, (Vector3 Anchor, float Since)> _still = new();
        /// <summary>
        /// A copy, because comparing the game's array with itself would show no change from one
        /// sample to the next.
        /// </summary>
        private float[] _fills = (float[])gm.flagsFill.Clone();

        public int Captures { get; private set; }
        public float LongestStuck { get; private set; }

        public int Kills(string team) => _kills.Values.Where(k => k.Team == team).Sum(k => k.Kills);

        /// <summary>
        /// Expects one call after each step: a flag that fills and drains between two samples would
        /// go unnoticed.
        /// </summary>
        public void Sample()
        {
            float now = app.Time.GameTime;
            foreach (var (id, bot) in NpcManager.For(app))
            {
                if (!bot.IsAlive()) continue;
                _kills[id] = (bot.team, bot.kills);
                // Dropping the anchor stops the clock while the bot is dead; after it comes back,
                // a new stay starts at its new position. Its kills were stored above, so they are
                // kept.
                if (bot.health <= 0)
                {
                    _still.Remove(id);
                    continue;
                }
                var at = bot.Transform.Position;
                // The distance is taken to the anchor and not to the last position, so pacing to
                // and fro counts as staying. Anchored at second 10, a bot 1.5 units away at second
                // 14 has stayed 4 s; at 2.1 units it gets a new anchor and the count restarts.
                if (!_still.TryGetValue(id, out var s) || Vector3.Distance(s.Anchor, at) > 2f) _still[id] = (at, now);
                else LongestStuck = MathF.Max(LongestStuck, now - s.Since);
            }
            var fills = gm.flagsFill;
            // If the number of flags changes, the copy is taken anew, and that sample counts no
            // capture.
            if (_fills.Length != fills.Length) _fills = (float[])fills.Clone();
            for (int i = 0; i < fills.Length; i++)
            {
                // A capture is the sample in which a fill arrives at exactly 1 or -1. Going from
                // 0.98 to 1 counts once, resting at 1 adds nothing, and falling to 0.9 and
                // returning to 1 counts again.
                if (MathF.Abs(fills[i]) == 1f && fills[i] != _fills[i]) Captures++;
                _fills[i] = fills[i];
            }
        }
    }

    /// <summary>
    /// Where each frame's time goes, from timestamps taken by two systems that run first and last in each of the
    /// frame's system phases: the time between one phase's last system and the next phase's first is the components'.
    /// </summary>
    private sealed class FramePhases
    {
        /// <summary>
        /// Indexes into _sums and _bytes, numbered in the order the phases follow each other in a
        /// frame. A new phase needs larger arrays as well.
        /// </summary>
        public const int Early = 0, FixedGame = 1, FixedSystems = 2, Update = 3, BeforeLate = 4, Late = 5, LateSystems = 6;
        private readonly double[] _sums = new double[7];
        private readonly long[] _bytes = new long[7];
        private long _mark;
        private long _markBytes;
        private int _frames;

        public static FramePhases Attach(Application app)
        {
            var phases = new FramePhases();
            app.AddSystem(new Probe(phases, first: true));
            app.AddSystem(new Probe(phases, first: false));
            return phases;
        }

        /// <summary>
        /// Has to be called once per measured step, as the means divide by this count and not by
        /// the number of marks.
        /// </summary>
        public void EndFrame() => _frames++;

        public double Mean(int phase) => _frames == 0 ? 0 : _sums[phase] / _frames;

        public double MeanBytes(int phase) => _frames == 0 ? 0 : (double)_bytes[phase] / _frames;

        /// <summary>
        /// Charges the time and bytes since the previous mark to the given phase, then moves the
        /// mark. With marks at 4.0 and 5.0 ms, a call for FixedGame adds 1.0 ms to it. A negative
        /// phase just moves the mark, which keeps the work between two steps out of the sums.
        /// </summary>
        private void Mark(int phase)
        {
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (phase >= 0)
            {
                _sums[phase] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
                _bytes[phase] += bytes - _markBytes;
            }
            _mark = now;
            _markBytes = bytes;
        }

        private sealed class Probe(FramePhases phases, bool first) : IEngineSystem
        {
            /// <summary>
            /// The extreme orders place one probe ahead of the other systems and one behind them.
            /// The first probe's mark therefore closes the components' span, and the last probe's
            /// mark closes the systems' span.
            /// </summary>
            public int Order => first ? int.MinValue : int.MaxValue;
            public void EarlyUpdate() => phases.Mark(first ? -1 : Early);
            /// <summary>
            /// With several fixed steps in a frame the two spans alternate and add up; with none,
            /// the time after Early falls to Update.
            /// </summary>
            public void FixedStep(float deltaTime) => phases.Mark(first ? FixedGame : FixedSystems);
            public void BeforeLateUpdate() => phases.Mark(first ? Update : BeforeLate);
            public void LateFrame() => phases.Mark(first ? Late : LateSystems);
        }
    }

    /// <summary>The physics world's own timings of each step taken during the measured frames.</summary>
    private sealed class PhysicsShare(PhysicsWorld world, int frames)
    {
        private readonly List<PhysicsWorld.StepTimings> _steps = new(frames);
        /// <summary>
        /// Starts from the timings already there, so the last warm-up step is not recorded as a
        /// measured one.
        /// </summary>
        private PhysicsWorld.StepTimings _last = world.Timings;

        public void Sample()
        {
            var t = world.Timings;
            // Unchanged timings mean that no physics step ran since the last sample, so a frame
            // without one adds no record and the means are per recorded step.
            if (t == _last) return;
            _last = t;
            _steps.Add(t);
        }

        public double Mean(Func<PhysicsWorld.StepTimings, double> part) => _steps.Count == 0 ? 0 : _steps.Average(part);
    }

    /// <summary>Weapon props without models and bullets that strike the first collider on their line at once.</summary>
    private sealed class StrikeCatalogue : Component, INpcCatalogue
    {
        protected internal override void Awake() => App.Services.Set<INpcCatalogue>(this);

        protected internal override void OnDestroy() => App.Services.Clear<INpcCatalogue>(this);

        public int PropCount => 2;

        public NpcProp? CreateProp(int index, Transform gunHolder) =>
            new(App.CreateObject(index == 0 ? "Rifle" : "Pistol", gunHolder), index) { IsRifle = index == 0, Range = index == 0 ? 600f : 200f };

        public void FireBullet(NpcControl bot, NpcProp prop, Vector3 origin, Vector3 direction)
        {
            // A bullet has no flight time: it hits within this call or, with nothing inside the
            // prop's range, has no effect.
            if (!Physics.Raycast(origin, direction.NormalizedOrZero(), out RaycastHit hit, prop.Range)) return;
            // Colliders sit below the soldier in the hierarchy, so the hit goes to the root
            // object, while the collider's own name decides whether it was the head. The amount,
            // between 25 and 45, comes from the application's random source, which StartHost
            // seeds.
            NpcControl.BotBulletHit(App, bot.GameObject.Name, hit.Transform.Root.GameObject, App.Random.Range(25, 45),
                hit.Collider.GameObject.Name.Contains("Head", StringComparison.Ordinal));
        }

        /// <summary>
        /// Returning null here and for the team material tells the caller there is nothing to use;
        /// the sound lists are empty arrays, which can be looped over without a null check.
        /// </summary>
        public GameObject? CreateGrenade(NpcControl bot, Vector3 position, Quaternion rotation, bool replica) => null;

        public Material? TeamMaterial(string team) => null;

        public AudioClip[] DeathScream => [];
        public AudioClip[] FootstepStone => [];
        public AudioClip[] FootstepConcrete => [];
        public AudioClip[] WeaponRattle => [];
    }
}
