using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;

namespace Hedgerow;

/// <summary>
/// "--simulate N --seed S": N matches of bots only, one after another, each in a fresh headless application whose
/// seed comes from S and the match's number, so a run repeats itself line for line. The match settings are the
/// game's defaults and whatever "--set" gives; the user's stored preferences play no part, so the same command
/// gives the same run on any machine. With "MatchType" set every match is of that type; otherwise they take turns,
/// conquest first.
/// </summary>
public static class Simulation
{
    public static int Run(LaunchOptions options, AppPaths paths, CancellationToken cancel)
    {
        // A bad value stops the run before any match, with the same message and code as for the game.
        if (!PreferenceSeeding.Apply(Engine.Preferences.PreferenceStore.InMemory(), options.Settings, out var error))
        {
            Console.Error.WriteLine($"Hedgerow: {error}");
            return 2;
        }
        int count = options.Simulate ?? 0;
        int seed = options.Seed;
        var seeds = new GameRandom(seed);
        bool typeFixed = options.Settings.Any(s => s.Key == PreferenceKeys.MatchType);
        TextWriter? events = null;
        try
        {
            if (options.EventsFile != null) events = new StreamWriter(options.EventsFile, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Hedgerow: cannot write the events file: {e.Message}");
            return 1;
        }
        using (events)
        {
            // The map is the same for every match: made once, before the clock of the first match starts.
            GameContent.Get();
            using var runDigest = new MatchEventDigest();
            long gameMs = 0;
            var wall = Stopwatch.StartNew();
            for (int i = 1; i <= count; i++)
            {
                int matchSeed = (int)seeds.NextUInt();
                var matchWall = Stopwatch.StartNew();
                using var app = new Application(new ApplicationOptions
                {
                    Name = $"simulation {i}",
                    Seed = matchSeed,
                    Environment = new AppEnvironment { IsHeadless = true, DataDirectory = paths.DataDir },
                    LogFile = paths.LogFile,
                });
                PreferenceSeeding.Apply(app.Preferences, options.Settings, out _);
                var type = typeFixed
                    ? MatchRules.ApplyMatchTypeSetting(app.Preferences.GetInt(PreferenceKeys.MatchType), GameManager.MatchType.conquest)
                    : i % 2 == 1 ? GameManager.MatchType.conquest : GameManager.MatchType.teamMatch;
                if (options.RecordFile != null) app.Services.Set(new RecordingRequest(RecordPath(options.RecordFile, i)));
                SimulatedMatchResult? result;
                try
                {
                    result = SimulatedMatch.Play(app, type, cancel);
                    MatchRecorder.Of(app)?.Finish();
                }
                catch (InvalidOperationException e)
                {
                    app.Log.Error($"[Simulation] match {i}: {e.Message}");
                    Console.Error.WriteLine($"Hedgerow: match {i}: {e.Message}");
                    return 1;
                }
                if (result == null)
                {
                    Console.Error.WriteLine($"Hedgerow: stopped during match {i}");
                    return 1;
                }
                string line = SimulationReport.MatchLine(i, count, result);
                runDigest.AddLine(line);
                gameMs += result.LengthMilliseconds;
                Console.WriteLine(SimulationReport.WithWall(line, matchWall.Elapsed.TotalSeconds));
                if (events != null) SimulationReport.WriteEvents(events, i, result);
                if (app.Log.ErrorCount > 0)
                    Console.Error.WriteLine($"Hedgerow: match {i} logged {app.Log.ErrorCount} error(s); see {paths.LogFile}");
            }
            Console.WriteLine(SimulationReport.RunLine(count, seed, runDigest.Hex(), gameMs, wall.Elapsed.TotalSeconds));
        }
        return 0;
    }

    /// <summary>The first match's recording goes to the path given, the next ones beside it with "-2", "-3"… before the extension.</summary>
    public static string RecordPath(string path, int match) => match == 1
        ? path
        : Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + match + Path.GetExtension(path));
}
