using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Puts a replay up in a game with a window: the player, and its viewer once the match is up. From the menu,
/// leaving the replay goes back to the menu; a replay started from the command line quits the game instead.
/// The window's loop calls <see cref="ReplayPlayer.Pump"/> of the application's replay between its frames.
/// </summary>
public static class ReplayLaunch
{
    public static ReplayPlayer Play(Application app, Recording recording, bool quitOnLeave, string? seat = null, double? at = null)
    {
        var player = ReplayPlayer.Start(app, recording);
        player.WhenStarted = () =>
        {
            var view = app.CreateObject(nameof(ReplayView)).AddComponent<ReplayView>();
            view.QuitOnLeave = quitOnLeave;
            if (seat != null) view.Watch(seat == ReplayView.FreeSeat ? null : seat);
            // A moment asked for is shown paused, as one shares a moment of a match.
            if (at is double moment)
            {
                player.AskSeek(moment);
                view.Paused = true;
            }
        };
        app.Log.Info($"[Replay] playing {recording.Header.MatchType} on {recording.Header.Map}, {recording.LengthMilliseconds / 1000.0:0} s");
        return player;
    }

    /// <summary>The window's turn between frames: the application's replay, if one plays.</summary>
    public static void BetweenFrames(Application app) => ReplayPlayer.Of(app)?.Pump();
}
