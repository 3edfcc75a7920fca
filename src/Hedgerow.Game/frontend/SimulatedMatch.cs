using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Frontend;

/// <summary>How a simulated match came out, with its events as the match's event log saw them.</summary>
public sealed record SimulatedMatchResult(
    GameManager.MatchType Type,
    int RedScore,
    int BlueScore,
    int RedKills,
    int BlueKills,
    int Captures,
    long LengthMilliseconds,
    string Digest,
    IReadOnlyList<MatchEvent> Events)
{
    /// <summary>"Red", "Blue", or "draw" when the scores are level.</summary>
    public string Winner => MatchRules.Winner(RedScore, BlueScore);
}

/// <summary>
/// One match of bots only, as the dedicated server hosts it (the assembled game: our map, the real bot template,
/// catalogue, bullets and grenades, the real match controller, the host's own soldier that never deploys), played
/// in an application of its own with no window. Frames of a sixtieth of a second of game time follow each other as fast as the machine
/// allows: nothing waits on the wall clock, so the same application seed and settings play the same match on any
/// machine, however busy.
/// </summary>
public static class SimulatedMatch
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Game time the match scene may take to come up before the run is given up.</summary>
    public const float SceneLoadLimitSeconds = 60f;

    /// <summary>Game time past the time limit by which a match must have ended.</summary>
    public const float EndGraceSeconds = 60f;

    /// <summary>
    /// Plays one match in <paramref name="app"/>, a fresh headless application with the match settings already in
    /// its preferences; the type given here replaces the stored one. Throws if the match scene never comes up or
    /// the match does not end; returns null if <paramref name="cancel"/> stops it first.
    /// </summary>
    public static SimulatedMatchResult? Play(Application app, GameManager.MatchType type, CancellationToken cancel = default)
    {
        app.Preferences.SetInt(PreferenceKeys.MatchType, type == GameManager.MatchType.conquest ? 1 : 0);
        GameAssembly.Install(app);
        var manager = GameAssembly.EnsureNetworkManager(app, GameAssembly.TemplatesOf(app));
        manager.OnlineScene = GameScenes.Match;
        // Any free port: a simulation takes no players, and two may run side by side. The host's own soldier is made
        // as on the dedicated server: it never deploys, but the match counts bots' kills of bots only where a
        // soldier of this peer's own is in the match.
        manager.NetworkPort = 0;
        if (!manager.StartHost()) throw new InvalidOperationException("the simulated match could not host");

        GameManager? match = null;
        MatchEventLog? log = null;
        while (match == null || log == null)
        {
            if (cancel.IsCancellationRequested) return null;
            if (app.Time.GameTime > SceneLoadLimitSeconds)
                throw new InvalidOperationException($"the match scene did not come up within {SceneLoadLimitSeconds} s of game time");
            app.Step(FrameTime);
            match = GameManager.Of(app);
            log = MatchEventLog.Of(app);
        }

        double limit = match.MAX_TIME * 60.0 + EndGraceSeconds;
        while (!match.showResult)
        {
            if (cancel.IsCancellationRequested) return null;
            if (log.Elapsed > limit) throw new InvalidOperationException($"the match did not end within {limit:0} s of game time");
            app.Step(FrameTime);
        }
        return new SimulatedMatchResult(match.matchType, match.redScore, match.blueScore,
            log.KillsBy(TeamNames.Red), log.KillsBy(TeamNames.Blue), log.Captures,
            (long)Math.Round(log.Elapsed * 1000.0), log.Digest, log.Events.ToArray());
    }
}
