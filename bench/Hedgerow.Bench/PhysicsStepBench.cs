/*
 * Times a physics world under a match-like load and returns the figures as a list. Run builds the
 * map, soldiers and bullets once; its local function OneStep then steers the soldiers, refires
 * bullets, steps the world and casts the rays. The first step is timed alone, 199 more warm up,
 * and the measured steps carry on from that same state. Last come the rays by themselves, cast
 * from where the soldiers ended. Bullets are reused: BenchBullet notes a contact during a step,
 * and the next OneStep sends it off again through Fire.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Bench;

/// <summary>
/// One match's worth of physics: a 51,200-triangle map, 64 soldiers walking on it, 300 bullets in flight and the
/// 500 ray casts per step the game makes (400 ground and clearance tests under 2 m, 100 lines of fire up to 200 m).
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    public string Name => "physics-step";

    private const int Soldiers = 64;
    private const int Bullets = 300;
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int steps = options.Quick ? 150 : 1000;
        using var app = new Application(new ApplicationOptions { Name = "bench" });
        using var scope = app.Enter();
        var world = PhysicsWorld.For(app);
        // The fixed seed repeats the same draws on each run. Positions, headings and shots share
        // this one sequence, so an added draw shifts all the later ones.
        var random = new Random(7);

        // 160 x 160 cells of two triangles make the 51,200; at 2 m a cell the map spans -160 to
        // 160 m on both axes.
        var terrain = BuildTerrain(160, 2f);
        var ground = app.CreateObject("Terrain");
        ground.Layer = Layers.Terrain;
        var buildWatch = Stopwatch.StartNew();
        // The mesh is already made, so the watch covers only adding the collider and giving it the
        // mesh.
        ground.AddComponent<MeshCollider>().SharedMesh = terrain;
        double buildMs = buildWatch.Elapsed.TotalMilliseconds;

        var soldiers = new Rigidbody[Soldiers];
        var headings = new Vector3[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            var go = app.CreateObject(i % 2 == 0 ? $"Player{i}" : $"NPC{i}");
            go.Layer = i == 0 ? Layers.Player : i % 2 == 0 ? Layers.RemotePlayer : Layers.NPC;
            float x = random.NextSingle() * 200f - 100f, z = random.NextSingle() * 200f - 100f;
            go.Transform.Position = new Vector3(x, Height(x, z) + 0.05f, z);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.8f;
            // Half the height of 1.8 puts the capsule's bottom at the object's position, so the
            // ray offsets below are heights above the feet.
            c.Center = new Vector3(0, 0.9f, 0);
            c.Material = new PhysicMaterial("soldier", friction: 1f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 80f;
            rb.FreezeRotation = true;
            rb.StepOffset = 0.3f;
            soldiers[i] = rb;
            float a = random.NextSingle() * MathF.Tau;
            headings[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f;
        }

        var bullets = new BenchBullet[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            var go = app.CreateObject("Bullet:Player0");
            go.Layer = Layers.Bullet;
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.05f;
            c.Height = 0.2f;
            c.Direction = 2;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsProjectile = true;
            rb.Mass = 0.02f;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            var b = go.AddComponent<BenchBullet>();
            b.Body = rb;
            bullets[i] = b;
            Fire(b, soldiers, random);
        }

        // Both masks keep terrain, bullets and the NPC half of the soldiers. Only the fire mask
        // can also hit soldier 0, the one on the Player layer.
        var groundMask = LayerMask.AllBut(Layers.Player, Layers.RemotePlayer);
        var fireMask = LayerMask.AllBut(Layers.RemotePlayer);
        int hits = 0;

        void OneStep(int step)
        {
            for (int i = 0; i < Soldiers; i++)
            {
                var rb = soldiers[i];
                // A quarter turn every 150 steps (3 s), staggered by index so that the soldiers
                // don't all turn at once: a heading of (3, 0, 0) becomes (0, 0, 3).
                if ((step + i) % 150 == 0) headings[i] = new Vector3(-headings[i].Z, 0, headings[i].X);
                var p = rb.Position;
                if (MathF.Abs(p.X) > 140f || MathF.Abs(p.Z) > 140f) headings[i] = -headings[i];
                // The vertical speed is kept, so steering doesn't cancel a fall or a climb.
                rb.Velocity = new Vector3(headings[i].X, rb.Velocity.Y, headings[i].Z);
            }
            // Age is compared before it is raised, so a bullet that hits nothing is refired at the
            // 42nd check after its shot, when Age reads 41.
            for (int i = 0; i < Bullets; i++)
                if (bullets[i].Spent || bullets[i].Age++ > 40) Fire(bullets[i], soldiers, random);
            world.Step(Dt);
            // 400 short tests: ground below each soldier and clearance ahead of it.
            for (int k = 0; k < 400; k++)
            {
                var p = soldiers[k % Soldiers].Position;
                // The ground ray starts 0.2 m above the feet and is 0.5 m long, so it reaches 0.3
                // m below them.
                bool hit = k % 2 == 0
                    ? world.Raycast(p + new Vector3(0, 0.2f, 0), -Vector3.UnitY, out _, 0.5f, groundMask)
                    : world.Raycast(p + new Vector3(0, 1.5f, 0), headings[k % Soldiers], out _, 1.9f, groundMask);
                if (hit) hits++;
            }
            // 100 lines of fire between soldiers, up to 200 m.
            for (int k = 0; k < 100; k++)
            {
                var from = soldiers[k % Soldiers].Position + new Vector3(0, 1.5f, 0);
                // The two indices differ by 6k + 3, which is odd and so never a multiple of 64: no
                // soldier is paired with itself. For k = 1 the line runs from soldier 1 to soldier
                // 10.
                var to = soldiers[(k * 7 + 3) % Soldiers].Position + new Vector3(0, 1.5f, 0);
                var d = to - from;
                // The length is 2 m less than the gap between the two, and 200 m at most: 250 m
                // apart gives 200, while 1.5 m gives -0.5 and no ray is cast.
                float len = MathF.Min(d.Length() - 2f, 200f);
                if (len > 0f && world.Raycast(from, d, out _, len, fireMask)) hits++;
            }
        }

        // The first steps pay for the map's broadphase pairs and the JIT.
        var firstWatch = Stopwatch.StartNew();
        OneStep(0);
        double firstMs = firstWatch.Elapsed.TotalMilliseconds;
        // Warm-up steps count towards hits and bullet contacts, which is why those two totals are
        // divided by 200 + steps at the end.
        for (int s = 1; s < 200; s++) OneStep(s);

        // Allocated before the byte counter is read, so that the array isn't charged to the steps.
        // The counter sees this thread's allocations only.
        var times = new double[steps];
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        double prepare = 0, solver = 0, projectiles = 0, contacts = 0;
        long libraryBytes = 0;
        var total = Stopwatch.StartNew();
        for (int s = 0; s < steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OneStep(200 + s);
            // This is the whole of OneStep, with steering, refiring and the 500 rays, not
            // world.Step alone.
            times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Adding these up after each step relies on Timings holding the last step's figures;
            // running totals would spoil the averages.
            prepare += world.Timings.PrepareMs;
            libraryBytes += world.Timings.LibraryAllocatedBytes;
            solver += world.Timings.SolverMs;
            projectiles += world.Timings.ProjectilesMs;
            contacts += world.Timings.ContactsMs;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The same work split: just the rays, at the final positions.
        var rayWatch = Stopwatch.StartNew();
        int rayRounds = options.Quick ? 20 : 100;
        for (int r = 0; r < rayRounds; r++)
        for (int k = 0; k < 500; k++)
        {
            var p = soldiers[k % Soldiers].Position;
            // Nothing moves here, so each round repeats the same 500 rays. They differ a little
            // from OneStep's: all 400 short ones point down, and the 100 long ones always have the
            // full 200 m.
            if (k < 400) world.Raycast(p + new Vector3(0, 0.2f, 0), -Vector3.UnitY, out _, 0.5f, groundMask);
            else world.Raycast(p + new Vector3(0, 1.5f, 0), soldiers[(k * 7 + 3) % Soldiers].Position - p, out _, 200f, fireMask);
        }
        double rayMs = rayWatch.Elapsed.TotalMilliseconds / rayRounds;
        var shortWatch = Stopwatch.StartNew();
        for (int r = 0; r < rayRounds; r++)
        for (int k = 0; k < 400; k++)
        {
            var p = soldiers[k % Soldiers].Position;
            world.Raycast(p + new Vector3(0, 0.2f, 0), -Vector3.UnitY, out _, 0.5f, groundMask);
        }
        double shortMs = shortWatch.Elapsed.TotalMilliseconds / rayRounds;

        Array.Sort(times);
        double mean = total.Elapsed.TotalMilliseconds / steps;
        // Sorting has put the slowest last: with 1000 steps this is index 950, with 150 it is
        // index 142.
        double p95 = times[(int)(steps * 0.95)];
        double perStepBytes = (double)bytes / steps;
        // What the library reports as its own is taken off the thread's total. The goal of under 1
        // B per step lets a few stray bytes pass: up to 999 over 1000 steps.
        double ourBytes = (double)(bytes - libraryBytes) / steps;
        var grounded = soldiers.Count(s => world.Raycast(s.Position + new Vector3(0, 0.2f, 0), -Vector3.UnitY, out _, 0.5f, groundMask));
        return
        [
            new BenchResult("map triangles", terrain.TriangleCount, "count"),
            new BenchResult("map collider build", buildMs, "ms"),
            new BenchResult("first step", firstMs, "ms"),
            new BenchResult("step (64 soldiers, 300 bullets, 500 rays)", mean, "ms", "< 2 ms", mean < 2.0),
            new BenchResult("step p95", p95, "ms"),
            new BenchResult("  of which body preparation (step-up)", prepare / steps, "ms"),
            new BenchResult("  of which solver (library)", solver / steps, "ms"),
            new BenchResult("  of which bullets + write-back", projectiles / steps, "ms"),
            new BenchResult("  of which contacts", contacts / steps, "ms"),
            new BenchResult("500 rays alone", rayMs, "ms"),
            new BenchResult("  of which the 400 short ones", shortMs, "ms"),
            new BenchResult("allocated per step, our layer", ourBytes, "B", "0 B", ourBytes < 1.0),
            new BenchResult("allocated per step, library's own step", (double)libraryBytes / steps, "B"),
            new BenchResult("allocated per step, total", perStepBytes, "B"),
            new BenchResult("soldiers on the ground at the end", grounded, "of 64"),
            new BenchResult("bullet contacts per step", (double)BenchBullet.Contacts / (200 + steps), "count"),
            new BenchResult("ray hits per step", (double)hits / (200 + steps), "count"),
        ];
    }

    /// <summary>
    /// Restarts a bullet from 1.5 m above a random soldier's feet, 1.2 m along its path so that it
    /// begins outside the shooter's 0.4 m capsule. The pitch term runs from -0.12 to 0.08, so more
    /// shots go down than up. At 300 m/s a bullet covers 6 m per step. Clearing Spent and Age here
    /// starts a new flight.
    /// </summary>
    private static void Fire(BenchBullet b, Rigidbody[] soldiers, Random random)
    {
        var shooter = soldiers[random.Next(soldiers.Length)].Position + new Vector3(0, 1.5f, 0);
        float a = random.NextSingle() * MathF.Tau;
        float pitch = (random.NextSingle() - 0.6f) * 0.2f;
        var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), pitch, MathF.Cos(a)));
        b.Transform.SetPositionAndRotation(shooter + dir * 1.2f, Quaternion.Identity);
        b.Body.Velocity = dir * 300f;
        b.Spent = false;
        b.Age = 0;
    }

    /// <summary>
    /// Stays within 3.1 m of zero, the sum of both amplitudes. The mesh and the soldiers' starting
    /// heights both use it, so they must keep sharing it.
    /// </summary>
    private static float Height(float x, float z) =>
        2.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f) + 0.6f * MathF.Sin(x * 0.31f + z * 0.17f);

    private static Mesh BuildTerrain(int cells, float cell)
    {
        int n = cells;
        float half = n * cell * 0.5f;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        for (int x = 0; x <= n; x++)
        {
            float px = -half + x * cell, pz = -half + z * cell;
            verts[z * (n + 1) + x] = new Vector3(px, Height(px, pz), pz);
        }
        var idx = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            // Corners of the cell: b is one along x, c one row along z, d both. The first cell of
            // 160 has 0, 1, 161 and 162. Both triangles share the edge a-d and are wound so that
            // (second - first) x (third - first) points up.
            int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
            idx[k++] = a; idx[k++] = c; idx[k++] = d;
            idx[k++] = a; idx[k++] = d; idx[k++] = b;
        }
        var mesh = new Mesh("bench terrain") { Vertices = verts, Indices = idx };
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Marks a bench bullet spent when it touches anything, as the game's bullet is destroyed on contact.</summary>
internal sealed class BenchBullet : Component
{
    /// <summary>
    /// Shared by all bullets and not reset by Run, so the rate per step holds for one run per
    /// process.
    /// </summary>
    public static int Contacts;
    public Rigidbody Body = null!;
    /// <summary>
    /// Only marked during the step; the refire waits for the next OneStep, outside world.Step.
    /// </summary>
    public bool Spent;
    public int Age;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Spent = true;
        Contacts++;
    }
}
