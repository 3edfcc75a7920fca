using System.Globalization;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;

namespace Hedgerow;

/// <summary>
/// The lines a simulated run prints. Everything before ", wall" repeats exactly for the same seed and settings;
/// the wall time after it is the machine's.
/// </summary>
public static class SimulationReport
{
    public const string Conquest = "conquest";
    public const string TeamMatch = "team-deathmatch";

    public static string TypeName(GameManager.MatchType type) => type == GameManager.MatchType.conquest ? Conquest : TeamMatch;

    /// <summary>"match 1/3: conquest, winner Blue, score Red 143 Blue 200, kills Red 180 Blue 201, captures 12, length 612.350 s, digest …"</summary>
    public static string MatchLine(int number, int count, SimulatedMatchResult r) =>
        string.Create(CultureInfo.InvariantCulture,
            $"match {number}/{count}: {TypeName(r.Type)}, winner {r.Winner}, score Red {r.RedScore} Blue {r.BlueScore}, " +
            $"kills Red {r.RedKills} Blue {r.BlueKills}, captures {r.Captures}, " +
            $"length {MatchEventText.FormatTime(r.LengthMilliseconds)} s, digest {r.Digest}");

    public static string WithWall(string line, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{line}, wall {wallSeconds:0.0} s");

    /// <summary>"3 matches from seed 7, digest …, 2345.100 s of game time in 120.3 s (19.5 game seconds per wall second)"</summary>
    public static string RunLine(int count, int seed, string digest, long gameMilliseconds, double wallSeconds)
    {
        double speed = wallSeconds > 0 ? gameMilliseconds / 1000.0 / wallSeconds : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{count} {(count == 1 ? "match" : "matches")} from seed {seed}, digest {digest}, " +
            $"{MatchEventText.FormatTime(gameMilliseconds)} s of game time in {wallSeconds:0.0} s of wall time " +
            $"({speed:0.0} game seconds per wall second)");
    }

    /// <summary>The events of one match for the events file: a heading, one line per event, and its digest.</summary>
    public static void WriteEvents(TextWriter w, int number, SimulatedMatchResult r)
    {
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match {number} {TypeName(r.Type)}"));
        foreach (var e in r.Events) w.WriteLine(MatchEventText.Format(e));
        w.WriteLine($"digest {r.Digest}");
    }
}
