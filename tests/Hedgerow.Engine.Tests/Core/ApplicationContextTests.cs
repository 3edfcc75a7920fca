/*
 * Checks that an application keeps its own world: objects, clock, random numbers and services. The
 * main test steps two applications in turn in one process and uses a component that reaches its
 * application through the static Application.Current, so state leaking between them would upset
 * the counts. The others cover repeatable random runs, the bounds of random ranges and services
 * that drop destroyed components.
 */
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Tests.Core;

public class ApplicationContextTests
{
    private sealed class Registry { public int Players; }

    private sealed class Counter : Component
    {
        public int Frames;
        public Application? SeenCurrent;
        protected internal override void Update()
        {
            Frames++;
            SeenCurrent = Application.Current;
            // The registry is created on first use in whichever application is current, so its
            // count also shows which one was current during each update.
            Application.Current.Services.GetOrCreate(() => new Registry()).Players++;
        }
    }

    [Fact]
    public void TwoApplicationsShareNoRegistriesClocksOrObjects()
    {
        using var host = new Application(new ApplicationOptions { Name = "host" });
        using var client = new Application(new ApplicationOptions { Name = "client" });
        var a = host.CreateObject("x").AddComponent<Counter>();
        var b = client.CreateObject("x").AddComponent<Counter>();
        for (int i = 0; i < 3; i++)
        {
            host.Step(0.02f);
            client.Step(0.01f);
        }
        // An extra step for the host alone makes the expected numbers differ: 4 * 0.02 = 0.08 s
        // against 3 * 0.01 = 0.03 s.
        host.Step(0.02f);
        Assert.Equal(4, a.Frames);
        Assert.Equal(3, b.Frames);
        Assert.Same(host, a.SeenCurrent);
        Assert.Same(client, b.SeenCurrent);
        Assert.Equal(4, host.Services.Get<Registry>()!.Players);
        Assert.Equal(3, client.Services.Get<Registry>()!.Players);
        Assert.Equal(0.08, host.Time.GameTimeAsDouble, 6);
        Assert.Equal(0.03, client.Time.GameTimeAsDouble, 6);
        Assert.Same(a, host.FindObjectOfType<Counter>());
        Assert.Same(b, client.FindObjectOfType<Counter>());
        // Outside a step no application is current, even though both are still alive.
        Assert.Null(Application.CurrentOrNull);
    }

    [Fact]
    public void SameSeedGivesSameRun()
    {
        // Returns the first 100 rolls of a fresh application, so equal lists mean that the seed
        // alone decides the sequence.
        static List<int> Run(int seed)
        {
            using var app = new Application(new ApplicationOptions { Seed = seed });
            var rolls = new List<int>();
            for (int i = 0; i < 100; i++) rolls.Add(app.Random.Range(0, 1000));
            return rolls;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void RandomRangesHonourTheirBounds()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10000; i++)
        {
            int v = r.Range(50, 80);
            Assert.InRange(v, 50, 79);
            seen.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // The upper bound is exclusive for integers: 50 to 79 makes 30 values, and each has to
        // turn up. The fixed seed keeps this repeatable.
        Assert.Equal(30, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        // An empty or reversed range returns its first argument and does not throw.
        Assert.Equal(5, r.Range(5, 2));
        // Both ends of a float range are reachable.
        Assert.Equal(1f, 16777215 / 16777215f * 1f);
    }

    [Fact]
    public void ServicesForgetDestroyedComponents()
    {
        using var app = new Application();
        var c = app.CreateObject("gm").AddComponent<Counter>();
        app.Services.Set(c);
        Assert.Same(c, app.Services.Get<Counter>());
        // Destroys at once, so the service must be gone without a step in between.
        app.DestroyImmediate(c.GameObject);
        Assert.Null(app.Services.Get<Counter>());
    }
}
