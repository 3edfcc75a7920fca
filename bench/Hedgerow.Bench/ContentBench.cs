using System.Diagnostics;
using Hedgerow.Game.Content;

namespace Hedgerow.Bench;

/// <summary>Time to generate all game content at start-up (goal: under 1 s), and what it amounts to.</summary>
public sealed class ContentBench : IBenchmark
{
    public string Name => "content-build";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        // A first build warms the JIT; the figure is the best of the following builds.
        var sw = Stopwatch.StartNew();
        var first = GameContent.Build(GameContent.DefaultSeed);
        double cold = sw.Elapsed.TotalMilliseconds;
        int runs = options.Quick ? 1 : 3;
        double best = double.MaxValue;
        GameContent content = first;
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            content = GameContent.Build(GameContent.DefaultSeed);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        long terrainTris = content.Map.Chunks.Sum(c => (long)c.Levels[0].TriangleCount);
        long collisionTris = content.Map.Chunks.Sum(c => (long)c.Collision.TriangleCount);
        double audioSeconds = content.Weapons.Sum(w => w.Sounds.Sub.Length + w.Sounds.Close.Length + w.Sounds.Tail.Length + w.Sounds.Distant.Length + w.Sounds.Reload.Length)
            + content.Sounds.MusicBackground.Length + content.Sounds.MusicBattle.Length;
        yield return new BenchResult("first build (cold JIT)", cold, "ms");
        yield return new BenchResult("build all content", best, "ms", "< 1000 ms", best < 1000);
        yield return new BenchResult("weapons", content.Weapons.Count, "");
        yield return new BenchResult("buildings", content.Map.Buildings.Length, "");
        yield return new BenchResult("trees", content.Map.Layout.Trees.Count, "");
        yield return new BenchResult("terrain triangles (finest level, all chunks)", terrainTris, "tris");
        yield return new BenchResult("terrain collision triangles", collisionTris, "tris");
        yield return new BenchResult("soldier body triangles", content.Soldier.Body.TriangleCount, "tris");
        yield return new BenchResult("synthesized audio", audioSeconds, "s");
    }
}
