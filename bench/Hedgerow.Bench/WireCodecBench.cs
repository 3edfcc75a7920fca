/*
 * Measures single calls of the text codecs and match rules, giving the bytes per call as each
 * result's value and the time in its label. Run prepares the inputs before the measured delegates,
 * so that only the call itself is counted, and yields one result for each use of Measure. The last
 * two cases carry state from call to call through captured variables, which the warm-up calls
 * advance as well.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Bench;

/// <summary>
/// The per-message wire codecs and the per-frame match rules: time per call and bytes allocated per call. Writing
/// a text allocates the string it returns and nothing else; reading allocates nothing.
/// </summary>
public sealed class WireCodecBench : IBenchmark
{
    public string Name => "wire-codecs";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int n = options.Quick ? 50_000 : 500_000;
        var pose = new PoseData(new Vector3(123.45f, 7.5f, -480.25f), 271, -12, 3, 1);
        string poseText = PoseText.Format(pose);
        var shot = new Vector3(0.0131f, -0.2f, 0.9994f);
        string shotText = ShotText.Format(shot);
        string scoreText = ScoreUpdateText.Format(120, 97, 598.5f);

        yield return Measure("pose text, write", n, () => PoseText.Format(pose), expectOnlyResult: true);
        yield return Measure("pose text, read", n, () => PoseText.TryParse(poseText, out _), expectOnlyResult: false);
        yield return Measure("shot text, write", n, () => ShotText.Format(shot), expectOnlyResult: true);
        yield return Measure("shot text, read", n, () => ShotText.TryParse(shotText, out _), expectOnlyResult: false);
        yield return Measure("score update, read", n, () => ScoreUpdateText.TryParse(scoreText, out _), expectOnlyResult: false);

        var present = new CaptureSample[32];
        // Soldiers stand 3 units apart, from x = 0 to x = 93, with 16 on each team; the last
        // argument is true for the first one alone.
        for (int i = 0; i < present.Length; i++)
            present[i] = new CaptureSample(new Vector3(i * 3f, 0f, 10f), 100, i % 2 == 0 ? "Red" : "Blue", i == 0);
        float fill = 0f;
        // The result is stored back in the captured fill, so each call goes on from the fill the
        // one before it left.
        yield return Measure("capture second, 32 soldiers", n, () => fill = FlagRules.CaptureSecond(Vector3.Zero, fill, present, out _),
            expectOnlyResult: false);

        var feed = new ScoreFeedQueue();
        double time = 0;
        // The clock moves on by a sixtieth of a second with each call, and nothing is put in the
        // queue beforehand.
        yield return Measure("score feed frame, idle", n, () => feed.Step(1f / 60f, time += 1.0 / 60.0), expectOnlyResult: false);
    }

    private static BenchResult Measure<T>(string figure, int n, Func<T> call, bool expectOnlyResult)
    {
        // These uncounted calls keep first-call costs out of the figures.
        for (int i = 0; i < 2000; i++) call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        T last = default!;
        for (int i = 0; i < n; i++) last = call();
        sw.Stop();
        // Keeps the last result in use. A value type is boxed here, before the bytes are read, but
        // one box divided by n calls is far below the 0.5 limit.
        GC.KeepAlive(last);
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / n;
        // Milliseconds times 1e6 are nanoseconds: 25 ms for 500,000 calls gives 50 ns per call.
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / n;
        string goal = expectOnlyResult ? "only the text (< 100 B)" : "0 B";
        bool meets = expectOnlyResult ? bytes < 100 : bytes < 0.5;
        return new BenchResult($"{figure}: {ns:0} ns/call", bytes, "B/call", goal, meets);
    }

    /// <summary>
    /// Adapts a call without a result by returning 0, at the price of one more delegate call in the
    /// measured time.
    /// </summary>
    private static BenchResult Measure(string figure, int n, Action call, bool expectOnlyResult) =>
        Measure(figure, n, () => { call(); return 0; }, expectOnlyResult);
}
