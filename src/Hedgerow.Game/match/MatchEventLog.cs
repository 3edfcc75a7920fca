using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The match's events as this peer saw them: kills, deaths, flag captures and team-score changes, in order, each at
/// its game time since the match controller started, with their running digest. Sits beside the match controller on
/// every peer and watches the counts the game keeps, after every frame's updates, so it sees each kill however it
/// came about (bullet, explosion, bot or soldier) and never changes what it watches. Within a frame bots come first,
/// then soldiers, each in the order of their registry, then the flags, then the scores.
/// </summary>
public sealed class MatchEventLog : Component
{
    private readonly List<MatchEvent> _events = new();
    private MatchEventDigest _digest = new();
    private readonly Dictionary<string, Seen> _seen = new();
    private GameManager _match = null!;
    private double _start;
    private float[] _fills = [];
    private int _red, _blue;

    private struct Seen
    {
        public int Kills;
        public bool Down;
    }

    public IReadOnlyList<MatchEvent> Events => _events;

    /// <summary>The digest of <see cref="Events"/> so far.</summary>
    public string Digest => _digest.Hex();

    public int Captures { get; private set; }

    public int KillsBy(string team)
    {
        int n = 0;
        foreach (var e in _events)
            if (e.Kind == MatchEventKind.Kill && e.Team == team) n++;
        return n;
    }

    /// <summary>Game seconds from the match controller's start to the last frame watched.</summary>
    public double Elapsed => Clock?.Seconds ?? Time.GameTimeAsDouble - _start;

    /// <summary>
    /// In a replay, the recording's clock: the replay's events then carry the times the recorded match's did, though
    /// its own scene came up at another moment.
    /// </summary>
    public IMatchClock? Clock { get; set; }

    /// <summary>The log of an application's running match, if one is running.</summary>
    public static MatchEventLog? Of(Application app) => app.Services.Get<MatchEventLog>();

    protected override void Awake()
    {
        _match = GetComponent<GameManager>()
            ?? throw new InvalidOperationException("the match's event log belongs on the match controller's object");
        App.Services.Set(this);
    }

    /// <summary>The log has started: its clock runs from this frame.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        _start = Time.GameTimeAsDouble;
        Started = true;
    }

    protected override void OnDestroy()
    {
        App.Services.Clear(this);
        _digest.Dispose();
    }

    protected override void LateUpdate()
    {
        long ms = (long)Math.Round(Elapsed * 1000.0);
        foreach (var (id, bot) in NpcManager.For(App))
            if (bot.IsAlive()) Watch(ms, id, bot.team, bot.kills, bot.health);
        foreach (var (id, soldier) in PlayersManager.For(App))
            if (soldier.IsAlive()) Watch(ms, id, soldier.team, soldier.killCount, soldier.health);
        WatchFlags(ms);
        if (_match.redScore != _red || _match.blueScore != _blue)
        {
            _red = _match.redScore;
            _blue = _match.blueScore;
            Add(MatchEvent.Score(ms, _red, _blue));
        }
    }

    /// <summary>
    /// Forgets the events so far and takes the counts as they stand now for seen, as after a replay's jump: the
    /// log then holds what happens from this moment on, not the jump itself as a burst of kills.
    /// </summary>
    public void WatchFromHere()
    {
        _events.Clear();
        _digest.Dispose();
        _digest = new MatchEventDigest();
        _seen.Clear();
        Captures = 0;
        foreach (var (id, bot) in NpcManager.For(App))
            if (bot.IsAlive()) _seen[id] = new Seen { Kills = bot.kills, Down = bot.health <= 0 };
        foreach (var (id, soldier) in PlayersManager.For(App))
            if (soldier.IsAlive()) _seen[id] = new Seen { Kills = soldier.killCount, Down = soldier.health <= 0 };
        _fills = (float[])_match.flagsFill.Clone();
        _red = _match.redScore;
        _blue = _match.blueScore;
    }

    private void Watch(long ms, string id, string team, int kills, int health)
    {
        _seen.TryGetValue(id, out var seen);
        for (int k = seen.Kills + 1; k <= kills; k++) Add(MatchEvent.Kill(ms, id, team, k));
        seen.Kills = Math.Max(seen.Kills, kills);
        bool down = health <= 0;
        if (down && !seen.Down) Add(MatchEvent.Death(ms, id, team));
        seen.Down = down;
        _seen[id] = seen;
    }

    private void WatchFlags(long ms)
    {
        var fills = _match.flagsFill;
        if (_fills.Length != fills.Length) _fills = (float[])fills.Clone();
        for (int i = 0; i < fills.Length; i++)
        {
            float fill = fills[i];
            if (fill != _fills[i] && HolderOf(fill) is { } team)
            {
                Captures++;
                Add(MatchEvent.Capture(ms, FlagLetter(i), team));
            }
            _fills[i] = fill;
        }
    }

    private static string? HolderOf(float fill) =>
        FlagRules.IsHeldByRed(fill) ? TeamNames.Red : FlagRules.IsHeldByBlue(fill) ? TeamNames.Blue : null;

    /// <summary>Flags are named A, B, C… in the order of the match controller's list.</summary>
    public static string FlagLetter(int index) => ((char)('A' + index)).ToString();

    private void Add(MatchEvent e)
    {
        _events.Add(e);
        _digest.Add(e);
    }
}

/// <summary>Game seconds since a match's start, by a clock other than the scene's own.</summary>
public interface IMatchClock
{
    double Seconds { get; }
}
