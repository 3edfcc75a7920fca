using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Game;
using Hedgerow.Game.Recording;

namespace Hedgerow;

/// <summary>
/// "--replay FILE --headless": plays a recording through with no window, as fast as it goes, and prints one line:
/// what it is, how long, the digest of the events the replay saw and the one the server wrote at the end.
/// Exit code 0 when they are the same (or the recording was cut short and has none), 1 when they differ or the
/// file is refused.
/// </summary>
public static class ReplayRun
{
    public static int Run(LaunchOptions options, AppPaths paths)
    {
        Recording recording;
        try { recording = Recording.Load(options.ReplayFile!); }
        catch (RecordingRefusedException e)
        {
            Console.Error.WriteLine($"Hedgerow: {e.Message}");
            return 1;
        }
        using var app = new Application(new ApplicationOptions
        {
            Name = "replay",
            Seed = 1,
            Environment = new AppEnvironment { IsHeadless = true, DataDirectory = paths.DataDir },
            LogFile = paths.LogFile,
        });
        GameAssembly.Install(app);
        var wall = Stopwatch.StartNew();
        ReplayResult? result;
        try { result = HeadlessReplay.Play(app, recording); }
        catch (Exception e) when (e is InvalidOperationException or RecordingRefusedException)
        {
            Console.Error.WriteLine($"Hedgerow: {e.Message}");
            return 1;
        }
        if (result == null) return 1;
        Console.WriteLine(ReplayLine(recording, result, wall.Elapsed.TotalSeconds));
        if (options.EventsFile != null)
        {
            try { File.WriteAllLines(options.EventsFile, result.Events.Select(e => Game.Match.MatchEventText.Format(e))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Hedgerow: cannot write the events file: {e.Message}");
                return 1;
            }
        }
        return recording.Footer == null || recording.Footer.Digest == result.Digest ? 0 : 1;
    }

    public static string ReplayLine(Recording recording, ReplayResult result, double wallSeconds)
    {
        var h = recording.Header;
        string recorded = recording.Footer == null
            ? "cut short: no digest recorded"
            : recording.Footer.Digest == result.Digest ? $"recorded {recording.Footer.Digest}, the same" : $"recorded {recording.Footer.Digest}, DIFFERENT";
        return FormattableString.Invariant(
            $"replay: {h.MatchType} on {h.Map}, {h.StartedUtc:yyyy-MM-dd HH:mm} UTC, score Red {result.RedScore} Blue {result.BlueScore}, length {result.LengthMilliseconds / 1000.0:0.000} s, {result.Events.Count} events, digest {result.Digest} ({recorded}), wall {wallSeconds:0.0} s");
    }
}
