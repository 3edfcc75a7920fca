using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;

namespace Hedgerow.HeadlessClient;

/// <summary>
/// Ends the headless client when its part in the match is over, with the reason logged and the exit code to match:
/// 0 when the match ended and the server closed the connection, 1 when the join failed (after its tries while no
/// server answered), the connection was lost (a time-out, the server gone) or the server removed the player. A client with no one to watch its screen has
/// nothing to do in the menu. Logs the round trip to the server every few seconds, the figure the ping limit judges.
/// </summary>
public sealed class ClientSessionWatch(Application app) : IEngineSystem
{
    /// <summary>Longest the join may take, from the start to the match scene, before the client gives up.</summary>
    public const float JoinSeconds = 90f;

    /// <summary>Seconds between the log's lines on the round trip to the server, while connected.</summary>
    public const float RoundTripReportSeconds = 10f;

    private NetworkConnection? _connection;
    private float _nextRoundTripReport = RoundTripReportSeconds;
    private bool _inMatch;
    private bool _matchOver;
    private bool _done;

    public static ClientSessionWatch Install(Application app)
    {
        var watch = new ClientSessionWatch(app);
        app.AddSystem(watch);
        return watch;
    }

    public void LateFrame()
    {
        if (_done) return;
        NetworkClient? client = NetworkSystem.Peek(app)?.Client;
        // A join that tries again makes a new connection each time: watch the latest.
        if (client is { Active: true }) _connection = client.Connection;
        if (!_inMatch && GameManager.Of(app) != null && _connection != null)
        {
            _inMatch = true;
            app.Log.Info(ScriptedPlayer.LogPrefix + "joined the match");
        }

        if (GameManager.Of(app) is { } match && match.IsAlive() && match.showResult) _matchOver = true;
        if (_inMatch && client is { Active: true, Connection: { } conn } && app.Time.UnscaledTime >= _nextRoundTripReport)
        {
            _nextRoundTripReport = app.Time.UnscaledTime + RoundTripReportSeconds;
            app.Log.Info(ScriptedPlayer.LogPrefix + $"round trip to the server: {conn.RoundTripTime} ms");
        }

        bool clientGone = _connection != null && client is not { Active: true } && JoinRetry.Of(app) is not { Waiting: true };
        bool neverJoined = _connection == null && (app.Time.UnscaledTime > JoinSeconds || MenuShown());
        if (!clientGone && !neverJoined) return;
        _done = true;
        if (neverJoined)
        {
            Leave(1, $"could not join the match within {JoinSeconds:0} s or the join failed (see the lines above)");
            return;
        }
        if (app.Preferences.HasKey(PreferenceKeys.ErrorTitle))
        {
            Leave(1, "removed from the match: " + app.Preferences.GetString(PreferenceKeys.ErrorTitle) + ": "
                     + app.Preferences.GetString(PreferenceKeys.ErrorReason));
            return;
        }
        NetworkError error = _connection!.LastError;
        // The server's goodbye after the result is a single datagram: on a lossy link it can go missing, and the
        // match this client saw end is over all the same.
        if (error != NetworkError.Ok && _matchOver) Leave(0, $"the match ended; the server's goodbye did not arrive ({error})");
        else if (error != NetworkError.Ok) Leave(1, (_inMatch ? "lost the connection to the server: " : "could not join: ") + error);
        else if (_inMatch) Leave(0, "the server closed the match");
        else Leave(1, "the server closed the connection before the match");
    }

    private bool MenuShown() => app.FindObjectOfType<MenuControl>() != null;

    private void Leave(int code, string why)
    {
        if (code == 0) app.Log.Info(ScriptedPlayer.LogPrefix + "leaving: " + why);
        else app.Log.Error(ScriptedPlayer.LogPrefix + "leaving: " + why);
        app.Quit(code);
    }
}
