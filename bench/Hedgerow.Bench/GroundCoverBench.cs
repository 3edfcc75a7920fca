/*
 * Measures what the instanced ground cover costs by stepping an application while the view circles
 * over generated terrain. Run builds the scene from Terrain and Source, whose vertices take their
 * heights from the same Height function, then times the first step, a long moving run, the same
 * motion with the cover disabled, and the two rebuilds called directly. Move carries the view
 * along one continuous path, so the phases depend on their order and frame offsets. The samples
 * gather in lists that Median and Percentile reduce to rows once all measuring is done.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.World;

namespace Hedgerow.Bench;

/// <summary>
/// The ground cover at graphics 3 (1000 copies, 20 rays per source vertex) over a 600 m square of rolling terrain
/// with a source vertex every 3 m, the view running across it at sprint speed: the one-off scatter, the ordinary
/// frame, and the frames that rebuild the drawn set (every 5 m) and the near list (every 30 m).
/// </summary>
public sealed class GroundCoverBench : IBenchmark
{
    public string Name => "ground-cover";

    private const float Extent = 600f;
    private const float Spacing = 3f;
    private const float Speed = 7f;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// As an iterator, this does nothing until the caller asks for the first row, and the
    /// application and its scope are released only when enumeration ends. All timing precedes the
    /// first yield, so the caller's work between rows can't disturb the samples.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 1500 : 9000;
        using var app = new Application(new ApplicationOptions { Name = "ground-cover" });
        using var scope = app.Enter();
        app.Preferences.SetInt("GraphicsSlider", 3);

        var ground = app.CreateObject("Terrain");
        ground.Layer = Layers.Terrain;
        // The extra 20 m leaves a margin: the ground reaches ±310 m while the source vertices span
        // -300 to 297, so none sits at the collider's edge.
        ground.AddComponent<MeshCollider>().SharedMesh = Terrain(Extent + 20f, 4f);

        var source = app.CreateObject("GroundCover");
        source.AddComponent<MeshFilter>().Mesh = Source();
        var cover = source.AddComponent<DrawMeshInstanced>();
        cover.geometryMesh = source.GetComponent<MeshFilter>();
        cover.objectMesh = Primitives.Quad();
        cover.objectMat = new Material(ShaderKind.Lit, "grass");
        cover.objectSize = Spacing * 0.5f;

        // The first step is timed whole, so the figure holds the engine's own first frame as well
        // as the scatter.
        var watch = Stopwatch.StartNew();
        app.Step(Dt);
        double scatterMs = watch.Elapsed.TotalMilliseconds;
        int points = cover.geometryVertices.Count;
        // A 600 m side at 3 m spacing gives 200 × 200 = 40,000 source vertices; at 20 rays each
        // that makes 800,000.
        int rays = cover.geometryMesh!.Mesh!.Vertices.Length * cover.geometryRayIteration;

        // Warm up the rebuild paths before measuring.
        for (int i = 0; i < 600; i++) Move(app, cover, i);

        var plain = new List<double>();
        var drawnOnly = new List<double>();
        var nearAndDrawn = new List<double>();
        long plainBytes = 0, rebuildBytes = 0;
        int rebuildFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            // The rebuild counters are read before the frame and compared after it, which sorts
            // each sample by the work that frame did.
            int near = cover.NearListRebuilds, drawn = cover.DrawnSetRebuilds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Move(app, cover, 600 + i);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Taken before the sample is stored, so growth of the sample lists isn't counted as
            // garbage of the frame.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The near list is tested first, so a frame that moved both counters is filed once,
            // here. The continue in the last branch keeps ordinary frames out of the rebuild
            // totals.
            if (cover.NearListRebuilds != near) nearAndDrawn.Add(us);
            else if (cover.DrawnSetRebuilds != drawn) drawnOnly.Add(us);
            else { plain.Add(us); plainBytes += bytes; continue; }
            rebuildBytes += bytes;
            rebuildFrames++;
        }

        // The same frames with the cover switched off: what the engine's own frame costs around it.
        var baseline = new List<double>();
        long baselineBytes = 0;
        cover.Enabled = false;
        for (int i = 0; i < Math.Min(frames, 1500); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Move(app, cover, 600 + frames + i);
            baseline.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            baselineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The rebuilds alone, straight on the scatter along the same path.
        var state = cover.ScatterState;
        var nearDirect = new List<double>();
        var drawnDirect = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            // Each pass turns 0.03 rad on a 210 m radius, about 6.3 m, so 200 passes stop just
            // short of a full circle and no position repeats.
            float a = i * 0.03f, r = Extent * 0.35f;
            var view = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            long t0 = Stopwatch.GetTimestamp();
            state.RebuildNearList(view, cover.positionChunkthreshold);
            nearDirect.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            t0 = Stopwatch.GetTimestamp();
            state.RebuildDrawnSet(view + new Vector3(3f, 0, 0), cover.objectNumber, cover.objectSize);
            drawnDirect.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }

        yield return new BenchResult("source vertices × rays at creation", rays, "rays");
        yield return new BenchResult("scattered points", points, "points");
        yield return new BenchResult("scatter at creation", scatterMs, "ms");
        yield return new BenchResult("copies drawn", cover.matrices.Count, "copies", "1000", cover.matrices.Count == 1000);
        // Medians keep a few slow frames from shifting the difference. With no ordinary frames the
        // median is NaN, and NaN < 5 is false, so the goal reads as missed.
        double own = Median(plain) - Median(baseline);
        yield return new BenchResult("engine frame without the cover, median", Median(baseline), "µs");
        yield return new BenchResult("engine frame without the cover, allocated", (double)baselineBytes / Math.Max(1, baseline.Count), "B/frame");
        yield return new BenchResult("ordinary frame with the cover, median", Median(plain), "µs");
        yield return new BenchResult("cover's own cost per ordinary frame", own, "µs", "< 5 µs", own < 5);
        yield return new BenchResult("ordinary frame, 99th percentile", Percentile(plain, 0.99), "µs");
        double extraBytes = (double)plainBytes / Math.Max(1, plain.Count) - (double)baselineBytes / Math.Max(1, baseline.Count);
        // Only the displayed value is clamped at zero; the goal tests the raw difference and
        // allows half a byte per frame, so 600 stray bytes over 1500 frames (0.4) still pass.
        yield return new BenchResult("cover's own allocation per ordinary frame", Math.Max(0, extraBytes), "B/frame", "0", extraBytes <= 0.5);
        yield return new BenchResult("near-list rebuild alone, median", Median(nearDirect), "µs");
        yield return new BenchResult("near-list rebuild alone, max", nearDirect.Max(), "µs");
        yield return new BenchResult("drawn-set rebuild alone, median", Median(drawnDirect), "µs");
        yield return new BenchResult($"frame with drawn-set rebuild, median ({drawnOnly.Count})", Median(drawnOnly), "µs");
        yield return new BenchResult($"frame with both rebuilds, median ({nearAndDrawn.Count})", Median(nearAndDrawn), "µs");
        yield return new BenchResult("rebuild frame, allocated", rebuildFrames == 0 ? 0 : (double)rebuildBytes / rebuildFrames, "B/rebuild");
        yield return new BenchResult("near list size", cover.geometryVerticesInRange.Count, "points");
    }

    /// <summary>One frame with the view (the component itself, as there is no local player) running a loop over the map.</summary>
    private static void Move(Application app, DrawMeshInstanced cover, int frame)
    {
        // Metres travelled along the circle, about 0.117 a frame. Dividing by the radius turns
        // that arc into an angle: frame 600 is 70 m, or a third of a radian.
        float t = frame * Dt * Speed;
        float r = Extent * 0.35f;
        float a = t / r;
        cover.Transform.Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        app.Step(Dt);
    }

    private static float Height(float x, float z) => 3f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.017f) + 1.5f * MathF.Sin((x + z) * 0.05f);

    private static Mesh Source()
    {
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        int n = (int)(Extent / Spacing);
        for (int zi = 0; zi < n; zi++)
        for (int xi = 0; xi < n; xi++)
        {
            float x = -Extent / 2 + xi * Spacing, z = -Extent / 2 + zi * Spacing;
            verts.Add(new Vector3(x, Height(x, z), z));
            // Paths every 50 m carry no grass.
            bool path = MathF.Abs(x % 50f) < 3f;
            cols.Add(path ? new Color(0.4f, 0.6f, 0f) : new Color(0.4f, 0.6f, 1f));
        }
        return new Mesh("cover source") { Vertices = verts.ToArray(), Colors = cols.ToArray() };
    }

    private static Mesh Terrain(float size, float cell)
    {
        // Rounds down, so size should be a multiple of cell or the far edge falls short; 620 / 4
        // gives 155 cells and 156 vertices a side.
        int n = (int)(size / cell);
        var verts = new Vector3[(n + 1) * (n + 1)];
        float half = size / 2;
        for (int z = 0; z <= n; z++)
        for (int x = 0; x <= n; x++)
        {
            float px = -half + x * cell, pz = -half + z * cell;
            verts[z * (n + 1) + x] = new Vector3(px, Height(px, pz), pz);
        }
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            // Corners a and b lie on one row, c and d on the next. Both triangles are wound so
            // that their edge cross product points up; reordering the indices would flip the
            // faces.
            int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
            idx.AddRange([a, c, d, a, d, b]);
        }
        var mesh = new Mesh("terrain") { Vertices = verts, Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>
    /// Sorts a copy and picks one sample without interpolating: the median of four values is index
    /// 2, the upper middle one. The Min keeps p = 1 inside the list, and an empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[(int)Math.Min(s.Count - 1, p * s.Count)];
    }
}
