using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Recording;

/// <summary>How a replay played through came out: its events as the replay's own event log saw them.</summary>
public sealed record ReplayResult(long LengthMilliseconds, string Digest, IReadOnlyList<MatchEvent> Events, int RedScore, int BlueScore);

/// <summary>
/// A whole recording played back with no window, in frames of a sixtieth of a second of game time (the frames the
/// recording's match was played in), as fast as the machine goes.
/// </summary>
public static class HeadlessReplay
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Game seconds the match scene may take to come up.</summary>
    public const float SceneLoadLimitSeconds = 60f;

    /// <summary>Game seconds played past the last record, so what it started has settled.</summary>
    public const float TailSeconds = 1f;

    /// <summary>Plays <paramref name="recording"/> through in <paramref name="app"/> (a fresh headless application with the game installed).</summary>
    public static ReplayResult? Play(Application app, Recording recording, CancellationToken cancel = default)
    {
        var player = ReplayPlayer.Start(app, recording);
        while (!player.Started)
        {
            if (cancel.IsCancellationRequested) return null;
            if (app.Time.GameTime > SceneLoadLimitSeconds)
                throw new InvalidOperationException($"the match scene did not come up within {SceneLoadLimitSeconds} s of game time");
            player.Step(FrameTime);
        }
        long end = recording.LengthMilliseconds + (long)(TailSeconds * 1000);
        while (player.NowMilliseconds < end)
        {
            if (cancel.IsCancellationRequested) return null;
            player.Step(FrameTime);
        }
        var log = MatchEventLog.Of(app) ?? throw new InvalidOperationException("the replayed match has no event log");
        var match = GameManager.Of(app);
        // Events after the last record come only from the tail the replay adds.
        var events = log.Events.Where(e => e.Milliseconds <= recording.LengthMilliseconds).ToArray();
        return new ReplayResult(recording.LengthMilliseconds, MatchEventDigest.Of(events), events, match?.redScore ?? 0, match?.blueScore ?? 0);
    }
}
