using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>One of the four pooled score lines.</summary>
public struct ScoreFeedLine
{
    public string Text;

    /// <summary>1 is the top line, 2 and 3 below it; 0 means recycled (hidden).</summary>
    public int Order;

    /// <summary>Seconds of visibility left; also the line's opacity.</summary>
    public float Timer;

    /// <summary>The line's anchored height on the feed.</summary>
    public float PositionY;
}

/// <summary>
/// The local user's XP for the match and the score feed that shows it. Events are queued and shown one at a
/// time, at most two per second of game time; every shown event adds to the running burst and keeps the feed up
/// for 3 real seconds; when the feed has faded out the burst total moves into <see cref="OverallScore"/>.
/// The match controller drives it once per frame and mirrors the values on screen.
/// </summary>
public sealed class ScoreFeedQueue
{
    public const int PoolSize = 4;
    public const float ShowSeconds = 3f;
    public const float QueueStepSeconds = 0.5f;
    public const float LineSpacing = 15f;

    private readonly List<string> _history = new();
    private readonly ScoreFeedLine[] _lines = new ScoreFeedLine[PoolSize];
    private double _queueUntil;

    /// <summary>The language the feed's lines are written in (the match's screens are built in one).</summary>
    public Language Language { get; set; }

    public ScoreFeedQueue()
    {
        for (int i = 0; i < PoolSize; i++) _lines[i] = new ScoreFeedLine { Text = "", Order = PoolSize - i };
    }

    /// <summary>The queued events, oldest first, each "name~id~points".</summary>
    public IReadOnlyList<string> History => _history;

    public ReadOnlySpan<ScoreFeedLine> Lines => _lines;

    /// <summary>XP of the burst now showing.</summary>
    public int LocalScore { get; private set; }

    /// <summary>The displayed, counting value of <see cref="LocalScore"/>.</summary>
    public float SmoothLocalScore { get; private set; }

    /// <summary>XP earned in this match by finished bursts.</summary>
    public int OverallScore { get; private set; }

    /// <summary>Real seconds the feed stays up.</summary>
    public float FeedTimer { get; private set; }

    public float FeedAlpha { get; private set; }

    /// <summary>Whether the feed is shown (its object on and its group interactable).</summary>
    public bool FeedShown { get; private set; }

    /// <summary>The pool slot the next line uses (0..3).</summary>
    public int NextSlot { get; private set; }

    /// <summary>An event is on show and the next must wait.</summary>
    public bool InQueue { get; private set; }

    /// <summary>The name of the last enemy killed, shown above the total; empty between bursts.</summary>
    public string LastKilledName { get; private set; } = "";

    public void Add(string targetName, string id, int points)
    {
        _history.Add(ScoreEventText.Format(targetName, id, points));
        if (id == ScoreEvents.KillId) LastKilledName = targetName;
    }

    /// <summary>
    /// One frame: the feed and its lines move by real time, the queue's half-second step by game time
    /// (<paramref name="gameTime"/> is the current game clock).
    /// </summary>
    public void Step(float realDelta, double gameTime)
    {
        FeedTimer -= realDelta;
        if (FeedTimer > 0f)
        {
            FeedAlpha = Mathf.MoveTowards(FeedAlpha, 1f, 3f * realDelta);
            FeedShown = true;
            SmoothLocalScore = Mathf.MoveTowards(SmoothLocalScore, LocalScore, 200f * realDelta);
        }
        else
        {
            FeedAlpha = Mathf.MoveTowards(FeedAlpha, 0f, realDelta);
            if (FeedAlpha <= 0f)
            {
                FeedShown = false;
                if (LocalScore > 0) EndBurst();
            }
        }

        for (int i = 0; i < PoolSize; i++)
        {
            ref ScoreFeedLine line = ref _lines[i];
            line.Timer -= realDelta;
            float target = -LineSpacing * Math.Clamp(line.Order - 1, 0, 4);
            line.PositionY = Mathf.Lerp(line.PositionY, target, 8f * realDelta);
        }

        if (_history.Count > 0 && !InQueue) ShowNext(gameTime);
        else if (InQueue && gameTime >= _queueUntil) InQueue = false;
    }

    private void EndBurst()
    {
        OverallScore += LocalScore;
        LocalScore = 0;
        SmoothLocalScore = 0;
        LastKilledName = "";
    }

    private void ShowNext(double gameTime)
    {
        InQueue = true;
        _queueUntil = gameTime + QueueStepSeconds;
        FeedTimer = ShowSeconds;

        string queued = _history[0];
        _history.RemoveAt(0);
        if (!ScoreEventText.TryParse(queued, out ScoreEvent scoreEvent)) return;

        LocalScore += scoreEvent.Points;
        ref ScoreFeedLine shown = ref _lines[NextSlot];
        shown.Text = ScoreEvents.LineText(scoreEvent.Id, scoreEvent.Points, Language);
        shown.Timer = ShowSeconds;
        shown.Order = 0;
        NextSlot = (NextSlot + 1) % PoolSize;

        for (int i = 0; i < PoolSize; i++)
        {
            ref ScoreFeedLine line = ref _lines[i];
            line.Order++;
            if (line.Order >= PoolSize)
            {
                line.Order = 0;
                line.Timer = 0f;
            }
        }
    }
}
