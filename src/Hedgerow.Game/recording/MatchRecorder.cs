using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Records the match this peer hosts, beside the match controller and its event log: every message the server
/// sends to all its watchers (spawns, removals, relayed calls and poses) at its game time, the match's events as
/// the server's log writes them, and a keyframe of the whole world every few seconds. Blocks go to the file at
/// least every second of game time; the footer when the match scene goes. Peers that only join record nothing.
/// </summary>
public sealed class MatchRecorder : Component, IServerTap
{
    /// <summary>Game seconds between keyframes: a jump plays at most this much after the one it starts from.</summary>
    public const float KeyframeSeconds = 1f;

    /// <summary>Game seconds between flushes: what a crash can lose at most.</summary>
    public const float FlushSeconds = 1f;

    private readonly LastingCalls _lasting = new();

    // The digest of the events written, kept here: the log beside it may be gone by the time the footer is written.
    private readonly MatchEventDigest _digest = new();
    private readonly NetworkWriter _scratch = new(4096);
    private readonly byte[] _one = new byte[1];
    private GameManager _match = null!;
    private MatchEventLog _log = null!;
    private NetworkServer? _server;
    private RecordingWriter? _writer;
    private string? _folder;
    private RecordingLimits _limits;
    private double _lastKeyframe, _lastFlush;
    private int _eventsWritten;
    private float[] _flagsWritten = [];

    /// <summary>The file being written, while recording.</summary>
    public string? FilePath => _writer?.Path;

    public bool IsRecording => _writer != null;

    public static MatchRecorder? Of(Application app) => app.Services.Get<MatchRecorder>();

    protected override void Awake()
    {
        _match = GetComponent<GameManager>() ?? throw new InvalidOperationException("the match recorder belongs on the match controller's object");
        _log = GetComponent<MatchEventLog>() ?? throw new InvalidOperationException("the match recorder needs the match's event log beside it");
        App.Services.Set(this);
    }

    protected override void Start()
    {
        _server = NetworkSystem.Peek(App)?.Server;
        var request = App.Services.Get<RecordingRequest>();
        if (_server is not { Active: true } || (request == null && !RecordingSettings.RecordsByDefault(App)))
        {
            Enabled = false;
            return;
        }
        var started = DateTime.UtcNow;
        var header = new RecordingHeader(App.Environment.Version, started, App.Scenes.ActiveScene.Name,
            _match.matchType.ToString(), App.Environment.IsServer ? "dedicated server" : "host", Settings());
        string path;
        try
        {
            if (request != null) path = request.Path;
            else
            {
                _folder = RecordingSettings.FolderOf(App) ?? throw new IOException("this game has no data folder to keep recordings in");
                Directory.CreateDirectory(_folder);
                _limits = RecordingSettings.LimitsOf(App);
                foreach (string gone in RecordingStore.Trim(_folder, _limits, room: 1))
                    App.Log.Info($"[Recording] deleted the oldest recording {gone} to stay within the limits");
                path = RecordingStore.NewPath(_folder, started, header.Map, header.MatchType);
            }
            if (request != null && File.Exists(path)) File.Delete(path);
            _writer = new RecordingWriter(path, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Error($"[Recording] this match is not recorded: {e.Message}");
            Enabled = false;
            return;
        }
        App.Log.Info($"[Recording] recording the match to {path}");
        _server.WriteSceneChange(this);
        _server.Tap = this;
        // The first keyframe at the end of this frame, as every one after: a replay's frames then fall where these did.
        _lastKeyframe = double.NegativeInfinity;
        _lastFlush = Time.GameTimeAsDouble;
    }

    private IReadOnlyList<KeyValuePair<string, string>> Settings() =>
    [
        new("TimeLimit", _match.MAX_TIME.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("MaxScore", _match.MAX_SCORE.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("FriendlyFire", _match.friendlyFire ? "1" : "0"),
    ];

    private long _lastMs;

    private long NowMs => _lastMs = (long)Math.Round(_log.Elapsed * 1000.0);

    void IServerTap.Sent(ReadOnlySpan<byte> message, int channel)
    {
        if (_writer == null) return;
        _lasting.Saw(message, channel);
        AddMessage(NowMs, message, channel);
    }

    private void AddMessage(long ms, ReadOnlySpan<byte> message, int channel)
    {
        _scratch.Reset();
        _scratch.WriteByte((byte)channel);
        _writer!.Add(RecordKind.Message, ms, Join(_scratch, message));
    }

    private static ReadOnlySpan<byte> Join(NetworkWriter head, ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest) head.WriteByte(b);
        return head.Span;
    }

    protected override void LateUpdate()
    {
        if (_writer == null) return;
        var events = _log.Events;
        for (; _eventsWritten < events.Count; _eventsWritten++)
        {
            var e = events[_eventsWritten];
            _digest.Add(e);
            _writer.Add(RecordKind.Event, e.Milliseconds, System.Text.Encoding.UTF8.GetBytes(MatchEventText.Format(e)));
        }
        WriteFlagsIfChanged();
        double now = Time.GameTimeAsDouble;
        if (now - _lastKeyframe >= KeyframeSeconds) WriteKeyframe();
        if (now - _lastFlush >= FlushSeconds)
        {
            _writer.Flush();
            _lastFlush = now;
        }
    }

    private void WriteFlagsIfChanged()
    {
        var fills = _match.flagsFill;
        if (fills.AsSpan().SequenceEqual(_flagsWritten)) return;
        _flagsWritten = (float[])fills.Clone();
        _writer!.Add(RecordKind.Flags, NowMs, FlagFills.Write(_scratch, fills));
    }

    private void WriteKeyframe()
    {
        _lastKeyframe = Time.GameTimeAsDouble;
        var keyframe = KeyframeCapture.Take(App, _log.Elapsed, _server!, _match, _lasting);
        var w = new NetworkWriter(8192);
        keyframe.Write(w);
        _writer!.AddKeyframe(NowMs, w.Span);
    }

    protected override void OnDestroy()
    {
        App.Services.Clear(this);
        Finish();
    }

    /// <summary>Ends the recording now (the match scene going away does it too): the footer, then the file is closed.</summary>
    public void Finish()
    {
        if (_server != null && _server.Tap == this) _server.Tap = null;
        if (_writer == null) return;
        if (!_log.IsDestroyed) LateUpdate();
        try
        {
            long length = _log.IsDestroyed ? _lastMs : NowMs;
            _writer.Finish(new RecordingFooter(length, _match.redScore, _match.blueScore, _digest.Hex(), _writer.Keyframes));
            App.Log.Info($"[Recording] finished {Path.GetFileName(_writer.Path)}: {length / 1000.0:0.0} s, {_writer.BytesWritten / 1024.0:0} KB, digest {_digest.Hex()}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Error($"[Recording] the recording's end could not be written: {e.Message}");
        }
        finally
        {
            _writer.Dispose();
            _writer = null;
            _digest.Dispose();
        }
        if (_folder != null)
            foreach (string gone in RecordingStore.Trim(_folder, _limits))
                App.Log.Info($"[Recording] deleted the oldest recording {gone} to stay within the limits");
    }
}
