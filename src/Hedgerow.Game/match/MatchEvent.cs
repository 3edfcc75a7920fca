namespace Hedgerow.Game.Match;

/// <summary>What happened in a match that its result is made of.</summary>
public enum MatchEventKind
{
    /// <summary>A soldier or bot scored a kill: <see cref="MatchEvent.Who"/> is the killer, the count its kills so far.</summary>
    Kill,
    /// <summary>A soldier or bot fell: <see cref="MatchEvent.Who"/> is the one who fell.</summary>
    Death,
    /// <summary>A flag came fully into one side's hands: <see cref="MatchEvent.Who"/> is the flag's letter.</summary>
    Capture,
    /// <summary>The team scores changed: the first count is Red's, the second Blue's.</summary>
    Score,
}

/// <summary>
/// One event of a match at its game time, counted in whole milliseconds from the start of the match so that the
/// same match writes the same text on every machine.
/// </summary>
public readonly record struct MatchEvent(long Milliseconds, MatchEventKind Kind, string Who, string Team, int First, int Second)
{
    public double Seconds => Milliseconds / 1000.0;

    public static MatchEvent Kill(long ms, string killer, string team, int kills) => new(ms, MatchEventKind.Kill, killer, team, kills, 0);

    public static MatchEvent Death(long ms, string victim, string team) => new(ms, MatchEventKind.Death, victim, team, 0, 0);

    public static MatchEvent Capture(long ms, string flag, string team) => new(ms, MatchEventKind.Capture, flag, team, 0, 0);

    public static MatchEvent Score(long ms, int red, int blue) => new(ms, MatchEventKind.Score, "", "", red, blue);
}
