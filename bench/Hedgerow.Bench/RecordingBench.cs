using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Game;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;

namespace Hedgerow.Bench;

/// <summary>
/// A 15-minute conquest of 32 bots (5 minutes with --quick) recorded as the simulation plays it: the file's size per
/// minute of match; then, in a headless replay of it, 20 jumps to moments drawn from a fixed seed (after ten seconds
/// played and one jump not counted, which pay for compiling the code), each to the moment itself (the keyframe before it put back, and
/// played on to it), median and worst; and whether the replay played through gives the live match's digest.
/// </summary>
public sealed class RecordingBench : IBenchmark
{
    public string Name => "recording";

    public const int Jumps = 20;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int minutes = options.Quick ? 5 : 15;
        string dir = Path.Combine(Path.GetTempPath(), "hedgerow-bench-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "match" + RecordingStore.Extension);
            GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
            SimulatedMatchResult live;
            using (var app = NewApp(dir, "recorded", 5))
            {
                app.Preferences.SetInt(PreferenceKeys.TimeLimit, minutes);
                // Played to the time limit, so the file holds the whole length asked for.
                app.Preferences.SetInt(PreferenceKeys.MaxScore, 100_000);
                app.Services.Set(new RecordingRequest(file));
                live = SimulatedMatch.Play(app, GameManager.MatchType.conquest)!;
                MatchRecorder.Of(app)!.Finish();
            }
            long bytes = new FileInfo(file).Length;
            double matchMinutes = live.LengthMilliseconds / 60000.0;
            double perMinute = bytes / 1024.0 / matchMinutes;
            yield return new BenchResult($"file size per minute, conquest of 32 ({matchMinutes:0.0} min, {bytes / 1024.0:0} KB)", perMinute, "KB/min",
                "<= 1024", perMinute <= 1024);

            var recording = Recording.Load(file);
            // What the records are before deflating: poses (the soldiers' and bots' pose texts, already tenths of a
            // metre and whole degrees), keyframes, and all else.
            long poses = 0, keyframes = 0, all = 0;
            foreach (var r in recording.Records)
            {
                all += r.Data.Length;
                if (r.Kind == RecordKind.Keyframe) keyframes += r.Data.Length;
                else if (r.Kind == RecordKind.Message && r.Data.Length > 1
                         && LastingCalls.CallIdOf(r.Data.AsSpan(1)) is Hedgerow.Game.Networking.PlayerNetTransform.RpcGetTransformId
                             or Hedgerow.Game.Bots.NpcControl.RpcSyncTransformId)
                    poses += r.Data.Length;
            }
            yield return new BenchResult($"records before deflating per minute (poses {100.0 * poses / all:0}%, keyframes {100.0 * keyframes / all:0}%), deflated to {100.0 * bytes / all:0}%",
                all / 1024.0 / matchMinutes, "KB/min");
            var times = new List<double>();
            using (var app = NewApp(dir, "jumps", 1))
            {
                GameAssembly.Install(app);
                var player = ReplayPlayer.Start(app, recording);
                while (!player.Started) player.Step(HeadlessReplay.FrameTime);
                var random = new Random(26);
                // As a person watches before jumping: ten seconds played, and one jump not counted, so the code of a
                // frame of the match and of a jump has been compiled before the clock runs.
                for (int f = 0; f < 600; f++) player.Step(HeadlessReplay.FrameTime);
                player.Seek(recording.LengthMilliseconds / 2000.0 + 0.5);
                for (int i = 0; i < Jumps; i++)
                {
                    double moment = random.Next(0, (int)(recording.LengthMilliseconds / 1000)) + random.NextDouble();
                    var clock = Stopwatch.StartNew();
                    player.Seek(moment);
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    Console.Error.WriteLine(FormattableString.Invariant($"  jump to {moment:0.0} s: {times[^1]:0.0} ms"));
                    // A few frames shown there, as a person watching would.
                    for (int f = 0; f < 10; f++) player.Step(HeadlessReplay.FrameTime);
                }
            }
            times.Sort();
            double median = (times[Jumps / 2 - 1] + times[Jumps / 2]) / 2;
            yield return new BenchResult($"jump to a moment, median of {Jumps} ({minutes} min recording)", median, "ms", "<= 200", median <= 200);
            yield return new BenchResult($"jump to a moment, worst of {Jumps}", times[^1], "ms", "<= 200", times[^1] <= 200);

            using (var app = NewApp(dir, "replay", 1))
            {
                GameAssembly.Install(app);
                var clock = Stopwatch.StartNew();
                var replay = HeadlessReplay.Play(app, recording)!;
                bool same = replay.Digest == live.Digest;
                yield return new BenchResult($"replay's digest {replay.Digest} against the live {live.Digest} (1: the same), in {clock.Elapsed.TotalSeconds:0} s",
                    same ? 1 : 0, "", "1", same);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Application NewApp(string dir, string name, int seed) => new(new ApplicationOptions
    {
        Name = name,
        Seed = seed,
        Environment = new AppEnvironment { IsHeadless = true, DataDirectory = dir },
    });
}
