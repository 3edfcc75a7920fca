using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Plays a recording back in an application of the game: a playback client is fed the server's messages at their
/// game times, so the match is built and shown by the game's own components, the same as for a live match. The
/// caller steps it (<see cref="Step"/>); a jump (<see cref="Seek"/>) forgets the world, puts back the keyframe at
/// or before the moment and plays on from there to the moment itself. The replay's clock is the recording's: it
/// starts at a keyframe's exact time and moves by each frame's game time (so the time scale is the replay's speed,
/// and 0 pauses it), and the match's event log reads it. The records due are played at the start of each frame,
/// where a live client reads its network. A window that steps the application itself calls <see cref="Pump"/>
/// between its frames, where the match comes up and jumps asked for are made.
/// </summary>
public sealed class ReplayPlayer : IMatchClock, IEngineSystem
{
    /// <summary>Game seconds of one frame while playing on to a moment after a jump.</summary>
    public const float CatchUpFrame = 1f / 10f;

    private readonly Application _app;
    private readonly NetworkClient _client;
    private readonly ReplaySeat _seat = new();
    private int _next;
    private double _now;
    private bool _playing;
    private double? _seekAsked;

    private ReplayPlayer(Application app, Recording recording, NetworkClient client)
    {
        _app = app;
        Recording = recording;
        _client = client;
    }

    public Recording Recording { get; }

    /// <summary>The moment shown, in game seconds since the match's start.</summary>
    public double Seconds => _now;

    public long NowMilliseconds => (long)Math.Round(_now * 1000.0);

    /// <summary>The match scene is up and playing.</summary>
    public bool Started { get; private set; }

    /// <summary>Every record has been played.</summary>
    public bool AtEnd => _next >= Recording.Records.Count;

    /// <summary>The soldier the recording server played as, if any: the replay counts as that peer did.</summary>
    public uint ServerSoldier => _seat.ServerSoldier;

    /// <summary>
    /// Starts playing in <paramref name="app"/>, in which the game is installed and no networking runs: the playback
    /// client loads the match scene the recording begins with. Step until <see cref="Started"/>.
    /// </summary>
    public static ReplayPlayer Start(Application app, Recording recording)
    {
        if (recording.KeyframeIndexes.Count == 0) throw new RecordingRefusedException("The recording holds no keyframe: nothing of the match was written.");
        var manager = GameAssembly.EnsureNetworkManager(app, GameAssembly.TemplatesOf(app));
        var client = manager.StartPlayback("recording") ?? throw new InvalidOperationException("networking already runs here");
        var player = new ReplayPlayer(app, recording, client);
        app.Services.Set(player._seat);
        app.Services.Set(player);
        app.AddSystem(player);
        using (app.Enter())
        {
            // Before the first keyframe: the scene to load. The keyframe holds all else that came before it.
            for (int i = 0; i < recording.KeyframeIndexes[0]; i++)
                if (IsSceneChange(recording.Records[i])) player.Play(recording.Records[i]);
        }
        return player;
    }

    public static ReplayPlayer? Of(Application app) => app.Services.Get<ReplayPlayer>();

    private static bool IsSceneChange(in Record r) =>
        r.Kind == RecordKind.Message && r.Data.Length > 1 && r.Data[1] == (byte)MessageKind.SceneChange;

    /// <summary>One frame of <paramref name="dt"/> game seconds (of real seconds at the time scale, for a window).</summary>
    public void Step(float dt)
    {
        Pump();
        _app.Step(dt);
    }

    /// <summary>Runs once, between frames, when the match has started playing (the window puts its viewer up here).</summary>
    public Action? WhenStarted { get; set; }

    /// <summary>The replay was left: its playback client is stopped and it plays no more.</summary>
    public bool Stopped { get; private set; }

    /// <summary>
    /// Leaves the replay: the playback client stops, which takes the application back to its offline scene (the
    /// menu), and this player leaves the application's services.
    /// </summary>
    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        _playing = false;
        _app.Time.TimeScale = 1f;
        _app.Services.Clear(this);
        _app.Services.Clear(_seat);
        NetworkManager.Of(_app)?.StopClient();
    }

    /// <summary>Between frames: the match starts playing once its scene is up, and a jump asked for is made.</summary>
    public void Pump()
    {
        if (Stopped) return;
        if (!Started)
        {
            if (MatchEventLog.Of(_app) is not { Started: true } log) return;
            Started = true;
            log.Clock = this;
            Restart(Recording.KeyframeIndexes[0]);
            _playing = true;
            using (_app.Enter()) WhenStarted?.Invoke();
        }
        if (_seekAsked is double seconds)
        {
            _seekAsked = null;
            Seek(seconds);
        }
    }

    /// <summary>How fast the replay plays: the time scale of its frames (0.25 to 8 in the viewer).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A paused replay runs its frames with no game time: nothing moves but the viewer's camera.</summary>
    public bool Paused { get; set; }

    private bool _catchingUp;

    /// <summary>Asks for a jump, made before the next frame (a frame cannot jump from inside itself).</summary>
    public void AskSeek(double seconds) => _seekAsked = seconds;

    /// <summary>The network's turn of the frame: the recording's clock moves on by the frame's game time, and what is due is played.</summary>
    void IEngineSystem.EarlyUpdate()
    {
        if (Stopped) return;
        // The scale set now counts from the next frame: this one's game time was taken as the frame began.
        if (!_catchingUp) _app.Time.TimeScale = Paused ? 0f : Speed;
        if (!_playing) return;
        _now += _app.Time.FrameDeltaTime;
        PlayDue(NowMilliseconds);
    }

    /// <summary>Just after the network's receive.</summary>
    int IEngineSystem.Order => -999;

    /// <summary>Jumps to a moment: the keyframe at or before it, then frames of <see cref="CatchUpFrame"/> up to it.</summary>
    public void Seek(double seconds)
    {
        if (!Started) return;
        seconds = Math.Clamp(seconds, 0.0, Recording.LengthMilliseconds / 1000.0);
        using (_app.Enter()) _client.ForgetWorld();
        Restart(Recording.KeyframeAtOrBefore((long)Math.Floor(seconds * 1000.0)));
        // At the game's own pace whatever the replay's speed: a paused replay still lands on the moment.
        float scale = _app.Time.TimeScale;
        _catchingUp = true;
        _app.Time.TimeScale = 1f;
        try
        {
            while (_now < seconds)
            {
                float dt = (float)Math.Min(CatchUpFrame, seconds - _now);
                if (dt <= 1e-6f) break;
                double before = _now;
                _app.Step(dt);
                if (_now <= before) break;
            }
        }
        finally
        {
            _catchingUp = false;
            _app.Time.TimeScale = scale;
        }
        // The log holds what happens from the moment on, not the catching up to it.
        using (_app.Enter()) MatchEventLog.Of(_app)?.WatchFromHere();
    }

    /// <summary>
    /// The world of one keyframe: what was forgotten goes at the end of a frame of no game time, the keyframe's
    /// objects are spawned and wake in another, then their lasting calls are played and their counts set, and the
    /// clock stands at the keyframe.
    /// </summary>
    private void Restart(int index)
    {
        _playing = false;
        _app.Step(0f);
        var keyframe = WorldKeyframe.Read(Recording.Records[index].Data);
        _seat.ServerSoldier = keyframe.ServerSoldier;
        using (_app.Enter()) KeyframeRestore.Spawn(_client, keyframe);
        _now = keyframe.Seconds;
        _next = index + 1;
        _app.Step(0f);
        using (_app.Enter())
        {
            KeyframeRestore.PlayLastingCalls(_client, keyframe);
            KeyframeRestore.SetCounts(_app, keyframe);
        }
        _playing = true;
    }

    private void PlayDue(long now)
    {
        var records = Recording.Records;
        while (_next < records.Count && records[_next].Milliseconds <= now)
        {
            var r = records[_next++];
            if (r.Kind == RecordKind.Message) Play(r);
            else if (r.Kind == RecordKind.Flags && GameManager.Of(_app) is { } match) FlagFills.TryRead(r.Data, match.flagsFill);
        }
    }

    private void Play(in Record r)
    {
        if (r.Kind != RecordKind.Message || r.Data.Length < 2) return;
        try { _client.Play(r.Data.AsSpan(1), r.Data[0]); }
        catch (Exception e) { _app.Log.Exception(e, "[Replay] a recorded message"); }
    }
}

/// <summary>
/// In a replay: which soldier the recording server played as, so the replay counts what that peer counted, and the
/// soldier whose seat is watched, whose HUD (kill feed colours, banner) the replay then shows.
/// </summary>
public sealed class ReplaySeat
{
    public uint ServerSoldier { get; set; }

    /// <summary>The watched soldier's id; 0 from a bot's seat or the free camera.</summary>
    public uint Watched { get; set; }

    /// <summary>The soldier that stands in for this peer's own.</summary>
    public uint StandIn => Watched != 0 ? Watched : ServerSoldier;
}
