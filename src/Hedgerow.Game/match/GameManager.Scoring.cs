
namespace Hedgerow.Game.Match;

// Team scores, the conquest tick, the server's push of scores and clock, and the local user's XP and score feed.
public sealed partial class GameManager
{
    /// <summary>The queued events, the pooled lines and the XP totals of the local user.</summary>
    public readonly ScoreFeedQueue scoreFeedQueue = new();

    /// <summary>The stored lifetime XP, read at the end of the match.</summary>
    public int currentScore;

    /// <summary>XP of the score-feed burst now showing.</summary>
    public int localScore => scoreFeedQueue.LocalScore;

    public float smoothLocalScore => scoreFeedQueue.SmoothLocalScore;

    /// <summary>XP the local user has earned in this match (finished bursts).</summary>
    public int overallScore => scoreFeedQueue.OverallScore;

    public IReadOnlyList<string> scoreFeedHistory => scoreFeedQueue.History;

    /// <summary>
    /// Server, every 3 s: the conquest tick, then the scores and the clock to every client. The server's values
    /// replace what each client has counted by itself.
    /// </summary>
    private void UpdateScores()
    {
        if (matchType == MatchType.conquest)
        {
            switch (FlagRules.ConquestTick(flagsFill))
            {
                case TickGain.Blue: blueScore++; break;
                case TickGain.Red: redScore++; break;
            }
        }
        RpcUpdateScore(ScoreUpdateText.Format(blueScore, redScore, currentTime));
    }

    /// <summary>A client takes the server's scores and clock; the host, being the server, keeps its own.</summary>
    private void ApplyScoreUpdate(string _data)
    {
        if (IsServer) return;
        if (!ScoreUpdateText.TryParse(_data, out ScoreUpdate update))
        {
            App.Log.Warning(LogPrefix + "ignored a score update that does not read: " + Printable(_data));
            return;
        }
        blueScore = update.BlueScore;
        redScore = update.RedScore;
        currentTime = update.CurrentTime;
    }

    /// <summary>Queues one score event of the local user; a kill's name shows above the total at once.</summary>
    public void AddScoreFeedHistory(string _targetName, string _id, int _score) =>
        scoreFeedQueue.Add(_targetName, _id, _score);

    /// <summary>The score feed's frame: lines and fade by real time, the queue's half-second step by game time.</summary>
    public void MoveScoreFeed()
    {
        scoreFeedQueue.Step(Time.UnscaledDeltaTime, Time.GameTimeAsDouble);
        ShowScoreFeed();
    }

    // ---- work of other topics ----

    /// <summary>Mirrors the score feed's lines, total and opacity on screen (screen work).</summary>
    partial void ShowScoreFeed();
}
