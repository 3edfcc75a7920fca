using System.Diagnostics;

namespace Hedgerow.Bench;

/// <summary>
/// A host with its soldier and 31 bots in a conquest on our map, run ten times faster than real time as the
/// dedicated server runs with "--timescale 10", for 15 minutes of match time (3 in the quick run) after a minute of
/// warming up: the bytes allocated per frame on the frame's thread and in the whole process, and the garbage
/// collections of each generation meanwhile; over the goal, the types the runtime's
/// allocation samples name most, so the figure says where the garbage comes from. A gen-2 collection is a pause a player would feel.
/// </summary>
public sealed class MatchGarbageBench : IBenchmark
{
    private const double AllocationGoal = 100;

    public string Name => "match-garbage";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        float minutes = options.Quick ? 3f : 15f;
        using var peers = MatchPeers.Start(clients: 0, bots: 31, timeLimitMinutes: (int)minutes + 5, timeScale: 10f);
        for (int i = 0; i < 60 / MatchPeers.FrameTime; i++) peers.Step();

        int frames = (int)(minutes * 60 / MatchPeers.FrameTime);
        using var sampler = new AllocationSampler();
        sampler.Begin();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long thread = GC.GetAllocatedBytesForCurrentThread(), process = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) peers.Step();
        double wall = clock.Elapsed.TotalSeconds;
        double threadPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - thread) / frames;
        double processPerFrame = (double)(GC.GetTotalAllocatedBytes(precise: true) - process) / frames;
        int gen2Count = GC.CollectionCount(2) - gen2;
        if (processPerFrame > AllocationGoal)
            foreach (var (type, bytes) in sampler.End(top: 15))
                Console.Error.WriteLine($"match-garbage: {bytes / (double)frames,8:0.0} B/frame  {type}");
        return
        [
            new BenchResult("allocated per frame, frame thread", threadPerFrame, "B/frame"),
            new BenchResult("allocated per frame, whole process", processPerFrame, "B/frame", $"<= {AllocationGoal}", processPerFrame <= AllocationGoal),
            new BenchResult($"gen-0 collections in {minutes:0} min of match", GC.CollectionCount(0) - gen0, "collections"),
            new BenchResult($"gen-1 collections in {minutes:0} min of match", GC.CollectionCount(1) - gen1, "collections"),
            new BenchResult($"gen-2 collections in {minutes:0} min of match", gen2Count, "collections", "0", gen2Count == 0),
            new BenchResult("match time per wall second", minutes * 60 / wall, "x"),
            new BenchResult("errors logged", peers.Errors, "lines", "0", peers.Errors == 0),
        ];
    }
}
