using System.Globalization;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow;

/// <summary>
/// Logs, on one line, how this peer counts the match: the team scores and each soldier's kills and deaths, keyed by
/// the soldier's object name (the same on every peer). Once when the match ends here and once when the program
/// quits during a match, so an operator, or a script comparing peers, can see whether every peer counted the same.
/// </summary>
public sealed class MatchTally(Application app) : IEngineSystem
{
    public const string LogPrefix = "[Tally] ";

    private GameManager? _endedMatch;

    public static MatchTally Install(Application app)
    {
        var tally = new MatchTally(app);
        app.AddSystem(tally);
        return tally;
    }

    public void LateFrame()
    {
        GameManager? match = GameManager.Of(app);
        if (match == null || !match.IsAlive() || !match.showResult || ReferenceEquals(match, _endedMatch)) return;
        _endedMatch = match;
        app.Log.Info(LogPrefix + "match end: " + Line(app, match));
    }

    /// <summary>At quit: the count of a match still running, if any.</summary>
    public void LogAtQuit()
    {
        GameManager? match = GameManager.Of(app);
        if (match != null && match.IsAlive() && !ReferenceEquals(match, _endedMatch))
            app.Log.Info(LogPrefix + "at quit: " + Line(app, match));
    }

    /// <summary>"Red R Blue B; N bots; PlayerN K/D, ..." with the soldiers in name order.</summary>
    public static string Line(Application app, GameManager match)
    {
        var line = new StringBuilder();
        // Bots count no kills of their own, but theirs are in the team scores.
        int bots = Hedgerow.Game.Bots.NpcManager.For(app).Values.Count(b => b.IsAlive());
        line.Append(CultureInfo.InvariantCulture, $"{TeamNames.Red} {match.redScore} {TeamNames.Blue} {match.blueScore}; {bots} bots;");
        var soldiers = PlayersManager.For(app).Values.Where(p => p.IsAlive()).OrderBy(p => p.GameObject.Name, StringComparer.Ordinal);
        bool first = true;
        foreach (var s in soldiers)
        {
            line.Append(first ? " " : ", ");
            first = false;
            line.Append(CultureInfo.InvariantCulture, $"{s.GameObject.Name} {s.killCount}/{s.deathCount}");
        }
        return line.ToString();
    }
}
