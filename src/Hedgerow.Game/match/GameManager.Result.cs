using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Match;

// The clock, the end of the match, the result and the XP, and the stop of the match 6 s after the server's end.
public sealed partial class GameManager
{
    /// <summary>The match has ended on this peer.</summary>
    public bool showResult;

    /// <summary>Seconds of game time since the end of the match.</summary>
    public float restartTimer;

    /// <summary>The counting XP total on the result panel.</summary>
    public float smoothOverallScore;

    /// <summary>The banner's clock text, "mm:ss".</summary>
    public string timerText = "";

    /// <summary>The result panel is up.</summary>
    public bool resultPanelShown;

    /// <summary>The result line; null while the panel keeps the text it has.</summary>
    public string? resultLine;

    /// <summary>The XP line of the result panel.</summary>
    public string resultScoreText = "";

    /// <summary>The score banner and the scoreboard may show (they are forced off while the result shows).</summary>
    public bool scoreScreensAllowed = true;

    private bool _stopped;
    private int _shownClockSecond = -1;
    private float _shownXp = -1f;

    private void StepClock()
    {
        currentTime = MatchRules.TickClock(currentTime, Time.DeltaTime);
        // The text changes once a second; it is rebuilt only then, so the frame makes no garbage.
        int second = (int)MathF.Floor(currentTime);
        if (second != _shownClockSecond)
        {
            _shownClockSecond = second;
            timerText = MatchRules.ClockText(currentTime);
        }
    }

    private void StepResult()
    {
        if (!showResult)
        {
            if (MatchRules.IsOver(currentTime, redScore, blueScore, MAX_SCORE)) EndMatch();
            return;
        }

        scoreScreensAllowed = false;
        if (overallScore > 0)
        {
            smoothOverallScore = MatchRules.SmoothOverallScore(smoothOverallScore, overallScore, Time.UnscaledDeltaTime);
            float shown = MathF.Round(smoothOverallScore);
            if (shown != _shownXp)
            {
                _shownXp = shown;
                resultScoreText = MatchRules.XpResultText(smoothOverallScore, currentScore, ScreenLanguage);
            }
        }

        restartTimer += Time.DeltaTime;
        if (IsServer && !_stopped && restartTimer > MatchRules.StopAfterEndSeconds)
        {
            _stopped = true;
            // The scores' push would otherwise fire once more between the stop and the scene's change, with no server to send it.
            CancelInvoke(nameof(UpdateScores));
            App.Log.Info(LogPrefix + "match over, stopping host and client");
            NetworkManager? manager = NetworkManager.Of(App);
            // Every client is told the match is over, so none takes the end for a lost connection.
            manager?.StopHost(NetworkError.MatchEnded);
            manager?.StopClient();
            return;
        }
        if (restartTimer > MatchRules.ResultPanelSeconds)
        {
            resultPanelShown = false;
            scoreScreensAllowed = true;
        }
        ShowResultScreens();
    }

    /// <summary>
    /// The end, decided by each peer from its own clock and scores. The XP of a burst still running is not part
    /// of the match's XP yet and is not stored.
    /// </summary>
    private void EndMatch()
    {
        showResult = true;
        resultPanelShown = true;
        if (localPlayer.IsAlive())
            resultLine = MatchRules.ResultText(localPlayer.team, blueScore, redScore, ScreenLanguage) ?? resultLine;

        currentScore = App.Preferences.GetInt(PreferenceKeys.MyXP, 0);
        int total = currentScore + overallScore;
        App.Preferences.SetInt(PreferenceKeys.MyXP, total);
        App.Log.Info(LogPrefix + currentScore.ToString(CultureInfo.InvariantCulture) + " + "
            + overallScore.ToString(CultureInfo.InvariantCulture) + " new xp added, total score: "
            + total.ToString(CultureInfo.InvariantCulture));
        ShowResultScreens();
    }

    // ---- work of other topics ----

    /// <summary>Shows the result panel, its lines and the score screens as the fields above say (screen work).</summary>
    partial void ShowResultScreens();
}
