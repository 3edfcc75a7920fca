/*
 * Measures what the engine's loop costs when the components do almost nothing. Run fills one app
 * with 10,000 Spinners and 5,000 Tickers, each Ticker holding one repeating timer and one
 * coroutine, steps it 600 times to settle, then times further steps and counts this thread's
 * allocations.
 */
using System.Collections;
using System.Diagnostics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Bench;

/// <summary>The bare frame loop: 10,000 updating components and 10,000 running timers and waiting sequences.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime * 90f;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Shared by all the coroutines, so waiting creates no new object that would show up in the
        /// allocation figure.
        /// </summary>
        private static readonly WaitForSeconds Quarter = new(0.25f);
        public void Tick() => Ticks++;
        public IEnumerator Loop()
        {
            while (true)
            {
                yield return Quarter;
                Ticks++;
                yield return null;
            }
        }
    }

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        using var app = new Application();
        for (int i = 0; i < 10_000; i++) app.CreateObject("spinner").AddComponent<Spinner>();
        for (int i = 0; i < 5_000; i++)
        {
            var t = app.CreateObject("ticker").AddComponent<Ticker>();
            // The random first delay spreads the timers over half a second, about 167 per frame
            // (5,000 over 30 frames) rather than all in one.
            t.InvokeRepeating(nameof(Ticker.Tick), app.Random.Range(0f, 0.5f), 0.5f);
            t.StartCoroutine(t.Loop());
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) app.Step(dt); // warm up: JIT, list growth, queues at size
        int frames = options.Quick ? 600 : 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) app.Step(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        double bytesPerFrame = (double)allocated / frames;
        yield return new BenchResult("frame, 10k updates + 10k timers/sequences", msPerFrame, "ms", "< 1 ms", msPerFrame < 1.0);
        // Anything under one byte per frame on average passes as zero, so 3000 frames may allocate
        // just under 3000 bytes in total.
        yield return new BenchResult("engine allocation per frame", bytesPerFrame, "B/frame", "0 B", bytesPerFrame < 1.0);
    }
}
