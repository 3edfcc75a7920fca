/*
 * Builds a fixed scene, steps it and rebuilds one draw list per frame, then reports time,
 * allocation and the list's contents. Run first plays unmeasured frames through Frame, then
 * repeats the same two calls with clocks and allocation counters around them. The step must come
 * before the build, since the components pose bones and submit instances in their Update. The same
 * RenderList is passed to every build, so the counts reported at the end describe the last frame
 * only.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Bench;

/// <summary>
/// CPU cost of a rendered frame without the GPU: the application step (64 figures posing their bones, a grass
/// component submitting 1,000 instanced copies), then level-of-detail choice, culling, skinning palettes and
/// draw-list building for the main camera, with the sun's shadow casters. Goal: under 4 ms, zero bytes per frame.
/// </summary>
public sealed class RenderCpuBench : IBenchmark
{
    public string Name => "render-cpu";

    private const int Figures = 64;
    private const int BonesPerFigure = 20;
    private const int Instances = 1000;
    private const int Crates = 300;

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates it, and the application is disposed
    /// when enumeration ends.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 200 : 1500;
        using var app = new Application();
        var world = BuildScene(app, out var camera);
        var list = new RenderList();

        // Warm-up keeps one-time costs, such as JIT compilation and buffers growing to size, out
        // of the figures below.
        for (int i = 0; i < 120; i++) Frame(app, world, camera, list);

        // The counter covers the current thread only, so allocations made on other threads would
        // not show up in these rows.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        double buildTicks = 0;
        long buildBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            app.Step(1f / 60f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            RenderListBuilder.Build(world, camera, 1280, 720, list);
            buildTicks += Stopwatch.GetTimestamp() - t0;
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        double msPerFrame = total.Elapsed.TotalMilliseconds / frames;
        // Ticks to milliseconds per frame: 3,000,000,000 ticks at a frequency of 1,000,000,000
        // over 1500 frames give 2 ms.
        double buildMs = buildTicks * 1000.0 / Stopwatch.Frequency / frames;
        double bytesPerFrame = (double)bytes / frames;
        yield return new BenchResult("frame CPU (step + cull + draw lists)", msPerFrame, "ms", "< 4 ms", msPerFrame < 4.0);
        yield return new BenchResult("cull + draw lists only", buildMs, "ms");
        // The limit is below one byte rather than exactly zero because the Stopwatch object
        // created after the first reading is itself counted.
        yield return new BenchResult("allocated per frame", bytesPerFrame, "bytes", "0", bytesPerFrame < 1.0);
        yield return new BenchResult("allocated per frame by cull + draw lists", (double)buildBytes / frames, "bytes", "0", buildBytes < frames);
        yield return new BenchResult("opaque draws in list", list.Opaque.Count, "draws");
        // Counts the first batch only, which holds the grass; an empty list reports 0.
        yield return new BenchResult("instanced copies drawn", list.Instanced.Count > 0 ? list.Instanced[0].Count : 0, "copies");
        yield return new BenchResult("shadow casters", list.ShadowCasters.Count, "draws");
        yield return new BenchResult("triangles in view", list.TriangleCount, "tris");
    }

    private static void Frame(Application app, RenderWorld world, Camera camera, RenderList list)
    {
        app.Step(1f / 60f);
        RenderListBuilder.Build(world, camera, 1280, 720, list);
    }

    private static RenderWorld BuildScene(Application app, out Camera camera)
    {
        Screen.Of(app).SetResolution(1280, 720, false);
        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        var camGo = app.CreateObject("Camera");
        camera = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 8, -30);
        camGo.Transform.LookAt(new Vector3(0, 0, 10));

        var mat = new Material();
        var cube = Primitives.Cube();
        // The fixed seed repeats the layout on each run. Crates and grass draw from the same
        // sequence, so changing the crate count also moves the grass.
        var rng = new Random(5);
        for (int i = 0; i < Crates; i++)
        {
            var go = app.CreateObject("Crate");
            go.AddComponent<MeshFilter>().Mesh = cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = mat;
            go.Transform.Position = new Vector3(rng.Next(-60, 60), 0.5f, rng.Next(-60, 60));
        }

        var skinMesh = FigureMesh();
        for (int f = 0; f < Figures; f++)
        {
            var root = app.CreateObject("Figure" + f);
            // Rows of eight, 3 units apart: figure 10 stands at x = 2 * 3 - 12 = -6 and, by
            // integer division, z = 3.
            root.Transform.Position = new Vector3(f % 8 * 3f - 12f, 0, f / 8 * 3f);
            var bones = new Transform[BonesPerFigure];
            for (int b = 0; b < BonesPerFigure; b++)
            {
                // Bones form a binary tree: bones 1 and 2 hang from bone 0, bone 5 from bone 2. A
                // parent's index is always lower, so it already exists here.
                var parent = b == 0 ? root.Transform : bones[(b - 1) / 2];
                var bone = app.CreateObject("Bone" + b, parent).Transform;
                bone.LocalPosition = new Vector3(0, b == 0 ? 1f : 0.2f, 0);
                bones[b] = bone;
            }
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = skinMesh;
            skin.SharedMaterial = mat;
            // Assigned before PoseBones is added, whose Start picks up this array.
            skin.Bones = bones;
            root.AddComponent<PoseBones>();
        }

        var grass = app.CreateObject("Grass").AddComponent<SubmitInstances>();
        grass.Mesh = cube;
        grass.Material = mat;
        grass.Matrices = new Matrix4x4[Instances];
        for (int i = 0; i < Instances; i++)
            grass.Matrices[i] = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(rng.Next(-40, 40), 0.15f, rng.Next(-40, 40));
        return RenderWorld.Of(app);
    }

    private static Mesh FigureMesh()
    {
        var box = Primitives.Cube(new Vector3(0.15f, 0.2f, 0.15f));
        int per = box.Vertices.Length;
        var mesh = new Mesh("figure")
        {
            Vertices = new Vector3[per * BonesPerFigure],
            Normals = new Vector3[per * BonesPerFigure],
            BoneWeights = new BoneWeight[per * BonesPerFigure],
            Indices = new int[box.Indices.Length * BonesPerFigure],
            BindPoses = new Matrix4x4[BonesPerFigure],
        };
        for (int b = 0; b < BonesPerFigure; b++)
        {
            for (int v = 0; v < per; v++)
            {
                // Box b is centred 1 + b * 0.1 up, so box 19 sits at 2.9. The bind pose below must
                // undo exactly this offset, or the box would be drawn away from its bone.
                mesh.Vertices[b * per + v] = box.Vertices[v] + new Vector3(0, 1 + b * 0.1f, 0);
                mesh.Normals[b * per + v] = box.Normals[v];
                mesh.BoneWeights[b * per + v] = new BoneWeight(b, 0, 0, 0, 1, 0, 0, 0);
            }
            // Each box's indices are shifted past the vertices of the boxes before it.
            for (int i = 0; i < box.Indices.Length; i++) mesh.Indices[b * box.Indices.Length + i] = b * per + box.Indices[i];
            mesh.BindPoses[b] = Matrix4x4.CreateTranslation(0, -(1 + b * 0.1f), 0);
        }
        // Needs the finished vertices, so it comes after the loop.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Stands in for an animator: every bone gets a new rotation each frame.</summary>
    private sealed class PoseBones : Component
    {
        private Transform[] _bones = Array.Empty<Transform>();
        private float _t;

        protected internal override void Start() => _bones = GetComponent<SkinnedMeshRenderer>()!.Bones;

        protected internal override void Update()
        {
            _t += App.Time.DeltaTime;
            // Starts at 1, so bone 0 keeps its rotation. Adding i shifts the phase from bone to
            // bone; angles stay within 20 degrees either way.
            for (int i = 1; i < _bones.Length; i++) _bones[i].LocalRotation = Rotations.Euler(MathF.Sin(_t * 3f + i) * 20f, 0, 0);
        }
    }

    private sealed class SubmitInstances : Component
    {
        public Mesh? Mesh { get; set; }
        public Material? Material { get; set; }
        public Matrix4x4[] Matrices { get; set; } = Array.Empty<Matrix4x4>();

        /// <summary>
        /// Submits again on each update; Mesh and Material must be set before the first step.
        /// </summary>
        protected internal override void Update() => RenderWorld.Of(App).Instanced.DrawMeshInstanced(Mesh!, Material!, Matrices);
    }
}
