using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;

namespace Hedgerow.Bench;

/// <summary>
/// Time to build the map into a fresh headless application, as a match load does once its content is made: the
/// whole world with its colliders, and the same without them (as the menu's backdrop builds it), so the colliders'
/// share shows. The first build in the process includes compiling the code on the way.
/// </summary>
public sealed class MapLoadBench : IBenchmark
{
    public string Name => "map-load";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        var content = GameContent.Get(GameContent.DefaultSeed);
        double first = Build(content, solid: true);
        int runs = options.Quick ? 2 : 5;
        var solid = new List<double>();
        var backdrop = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            solid.Add(Build(content, solid: true));
            backdrop.Add(Build(content, solid: false));
        }
        yield return new BenchResult("map with colliders, first build in the process", first, "ms");
        yield return new BenchResult("map with colliders, best later build", solid.Min(), "ms");
        yield return new BenchResult("map without colliders (menu backdrop), best", backdrop.Min(), "ms");
        yield return new BenchResult("  colliders' share", solid.Min() - backdrop.Min(), "ms");
    }

    private static double Build(GameContent content, bool solid)
    {
        using var app = new Application(new ApplicationOptions { Name = "map-load", Environment = new AppEnvironment { IsHeadless = true } });
        var sw = Stopwatch.StartNew();
        using (app.Enter()) MatchScene.BuildWorld(app, content, solid);
        app.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }
}
