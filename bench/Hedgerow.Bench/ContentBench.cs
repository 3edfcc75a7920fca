using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Bench;

/// <summary>
/// Time to generate all game content at start-up (goal: under 1 s), where that time goes, and what it amounts to.
/// The first build in the process is what a player waits for (the generators are compiled on the way); the best
/// of the later builds shows the generators' own speed.
/// </summary>
public sealed class ContentBench : IBenchmark
{
    public string Name => "content-build";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        var sw = Stopwatch.StartNew();
        var first = GameContent.Build(GameContent.DefaultSeed);
        double cold = sw.Elapsed.TotalMilliseconds;
        first.WaitForBackground();
        double coldAll = sw.Elapsed.TotalMilliseconds;
        int runs = options.Quick ? 1 : 3;
        double best = double.MaxValue, bestAll = 0;
        GameContent content = first;
        ConcurrentDictionary<string, double> bestParts = new();
        for (int i = 0; i < runs; i++)
        {
            var parts = new ConcurrentDictionary<string, double>();
            sw.Restart();
            content = GameContent.Build(GameContent.DefaultSeed, (name, ms) => parts[name] = ms);
            double ms = sw.Elapsed.TotalMilliseconds;
            content.WaitForBackground();
            double msAll = sw.Elapsed.TotalMilliseconds;
            if (ms < best)
            {
                best = ms;
                bestAll = msAll;
                bestParts = parts;
            }
        }
        long terrainTris = content.Map.Chunks.Sum(c => (long)c.Levels[0].TriangleCount);
        long collisionTris = content.Map.Chunks.Sum(c => (long)c.Collision.TriangleCount);
        double audioSeconds = content.Weapons.Sum(w => w.Sounds.Sub.Length + w.Sounds.Close.Length + w.Sounds.Tail.Length + w.Sounds.Distant.Length + w.Sounds.Reload.Length)
            + content.Sounds.MusicBackground.Length + content.Sounds.MusicBattle.Length;
        yield return new BenchResult("first build in the process (start-up)", cold, "ms", "< 1000 ms", cold < 1000);
        yield return new BenchResult("  with the match-only parts made in the background", coldAll, "ms");
        yield return new BenchResult("build all content (best later build)", best, "ms", "< 1000 ms", best < 1000);
        yield return new BenchResult("  with the match-only parts made in the background", bestAll, "ms");
        // Parts overlap (they run side by side); the slowest one bounds the whole build.
        foreach (var (name, ms) in bestParts.OrderByDescending(p => p.Value).Take(12))
            yield return new BenchResult("  part: " + name, ms, "ms");
        yield return new BenchResult("weapons", content.Weapons.Count, "");
        yield return new BenchResult("buildings", content.Map.Buildings.Length, "");
        yield return new BenchResult("trees", content.Map.Layout.Trees.Count, "");
        yield return new BenchResult("terrain triangles (finest level, all chunks)", terrainTris, "tris");
        yield return new BenchResult("terrain collision triangles", collisionTris, "tris");
        yield return new BenchResult("soldier body triangles", content.Soldier.Body.TriangleCount, "tris");
        yield return new BenchResult("synthesized audio", audioSeconds, "s");
        foreach (var r in TrianglesFromTheEye(content)) yield return r;
    }

    /// <summary>
    /// Geometry a soldier sees in the match map (the generated scene without ground cover, which its own benchmark
    /// measures): from eye height in the village, looking each way along and across the road, and from each base
    /// toward the middle. The budget is what a software renderer draws smoothly: about 100,000 triangles a frame.
    /// </summary>
    private static IEnumerable<BenchResult> TrianglesFromTheEye(GameContent content)
    {
        using var app = new Application(new ApplicationOptions { Name = "content-view" });
        Screen.Of(app).SetResolution(1280, 720, false);
        MatchScene.Build(app, content, new ContentHooks());
        var camGo = app.CreateObject("Eye");
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1500f;
        var shape = content.Map.Shape;
        var views = new List<(string Name, Vector2 At, float Yaw)>();
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f }) views.Add(($"village centre, yaw {yaw:0}", TerrainShape.Center + new Vector2(4f, 0f), yaw));
        var red = content.Map.Layout.Spawns.First(s => s.Team == "Red").Position;
        var blue = content.Map.Layout.Spawns.First(s => s.Team == "Blue").Position;
        views.Add(("Red base toward the middle", new Vector2(red.X, red.Z), 0f));
        views.Add(("Blue base toward the middle", new Vector2(blue.X, blue.Z), 180f));
        var list = new RenderList();
        int worst = 0;
        foreach (var (name, at, yaw) in views)
        {
            camGo.Transform.Position = new Vector3(at.X, shape.Height(at.X, at.Y) + 1.6f, at.Y);
            camGo.Transform.Rotation = Rotations.Euler(2f, yaw, 0f);
            app.Step(1 / 60f);
            RenderListBuilder.Build(RenderWorld.Of(app), cam, 1280, 720, list);
            RenderListBuilder.Build(RenderWorld.Of(app), cam, 1280, 720, list);
            long shadowTris = 0;
            for (int i = 0; i < list.ShadowCasters.Count; i++) shadowTris += list.ShadowCasters[i].Mesh.TriangleCount;
            for (int i = 0; i < list.InstancedShadowCasters.Count; i++) shadowTris += (long)list.InstancedShadowCasters[i].Count * list.InstancedShadowCasters[i].Mesh.TriangleCount;
            worst = Math.Max(worst, list.TriangleCount);
            yield return new BenchResult($"triangles in view from the eye: {name}", list.TriangleCount, "tris", "< 100000", list.TriangleCount < 100_000);
            yield return new BenchResult($"  and into the shadow map", shadowTris, "tris");
        }
        yield return new BenchResult("triangles in view from the eye: worst", worst, "tris", "< 100000", worst < 100_000);
    }
}
