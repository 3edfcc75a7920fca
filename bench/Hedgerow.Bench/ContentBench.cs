using System.Collections.Concurrent;
using System.Diagnostics;
using Hedgerow.Game.Content;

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
        int runs = options.Quick ? 1 : 3;
        double best = double.MaxValue;
        GameContent content = first;
        ConcurrentDictionary<string, double> bestParts = new();
        for (int i = 0; i < runs; i++)
        {
            var parts = new ConcurrentDictionary<string, double>();
            sw.Restart();
            content = GameContent.Build(GameContent.DefaultSeed, (name, ms) => parts[name] = ms);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (ms < best)
            {
                best = ms;
                bestParts = parts;
            }
        }
        long terrainTris = content.Map.Chunks.Sum(c => (long)c.Levels[0].TriangleCount);
        long collisionTris = content.Map.Chunks.Sum(c => (long)c.Collision.TriangleCount);
        double audioSeconds = content.Weapons.Sum(w => w.Sounds.Sub.Length + w.Sounds.Close.Length + w.Sounds.Tail.Length + w.Sounds.Distant.Length + w.Sounds.Reload.Length)
            + content.Sounds.MusicBackground.Length + content.Sounds.MusicBattle.Length;
        yield return new BenchResult("first build in the process (start-up)", cold, "ms", "< 1000 ms", cold < 1000);
        yield return new BenchResult("build all content (best later build)", best, "ms", "< 1000 ms", best < 1000);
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
    }
}
