using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// A join asked for on the command line tries again by itself, a few times, while no server answers at its address:
/// a player who starts the game before the server is up gets into the match once it is, with the wait counted down
/// in the menu's error panel. Once the link has been made, or the player dismissed the panel, or the tries are used
/// up, it tries no more; a link lost later is the reconnect button's to mend. Each try is logged.
/// </summary>
public sealed class JoinRetry : IEngineSystem
{
    public const string LogPrefix = "[QuickMatch] ";

    /// <summary>Tries in all, the first included: with the transport's own 5 s of connect attempts each, about a minute.</summary>
    public const int DefaultAttempts = 6;

    /// <summary>Seconds between a try that found no server and the next.</summary>
    public const float DefaultDelaySeconds = 5f;

    private readonly Application _app;
    private double? _retryAt;
    private bool _finished;

    private JoinRetry(Application app, string address, int port, int attempts, float delaySeconds)
    {
        _app = app;
        Address = address;
        Port = port;
        MaxAttempts = Math.Max(1, attempts);
        DelaySeconds = delaySeconds;
    }

    /// <summary>Starts counting the tries of a join to <paramref name="address"/>; the first is being made now.</summary>
    public static JoinRetry Install(Application app, string address, int port, int attempts = DefaultAttempts, float delaySeconds = DefaultDelaySeconds)
    {
        var retry = new JoinRetry(app, address, port, attempts, delaySeconds);
        app.Services.Set(retry);
        app.AddSystem(retry);
        return retry;
    }

    public static JoinRetry? Of(Application app) => app.Services.Get<JoinRetry>();

    public string Address { get; }
    public int Port { get; }
    public int MaxAttempts { get; }
    public float DelaySeconds { get; }

    /// <summary>The try being made or, while waiting, the last one made (1 for the first).</summary>
    public int Attempt { get; private set; } = 1;

    /// <summary>Another try is coming: the last one found no server and tries are left.</summary>
    public bool Waiting => !_finished && (_retryAt != null || (ShouldRetry(ConnectionLoss.Of(_app)) && Attempt < MaxAttempts));

    /// <summary>Whole seconds until the next try, counted up so 0 shows only as it starts; 0 when none is coming.</summary>
    public int SecondsLeft => _retryAt is { } at ? Math.Max(0, (int)Math.Ceiling(at - _app.Time.UnscaledTimeAsDouble)) : 0;

    /// <summary>The player turned the panel away (or reconnected by hand): no more tries by themselves.</summary>
    public void Cancel()
    {
        if (_finished) return;
        _finished = true;
        _retryAt = null;
        _app.Log.Info(LogPrefix + "no more tries to join " + Where);
    }

    private string Where => AddressField.Format(Address, Port);

    private bool ShouldRetry(ConnectionLoss? loss) => loss is { NoAnswer: true } && loss.Address == Address && loss.Port == Port;

    public void LateFrame()
    {
        if (_finished) return;
        var client = NetworkSystem.Peek(_app)?.Client;
        if (client is { IsConnected: true })
        {
            // In: what goes wrong from here on is a lost link, not a server that is not up yet.
            _finished = true;
            _retryAt = null;
            return;
        }
        if (_retryAt == null)
        {
            var loss = ConnectionLoss.Of(_app);
            if (!ShouldRetry(loss)) return;
            if (Attempt >= MaxAttempts)
            {
                _finished = true;
                _app.Log.Warning(LogPrefix + $"no server answered at {Where} in {MaxAttempts} tries; giving up");
                return;
            }
            _retryAt = _app.Time.UnscaledTimeAsDouble + DelaySeconds;
            _app.Log.Info(LogPrefix + $"no server answered at {Where} (try {Attempt} of {MaxAttempts}); trying again in {DelaySeconds:0.#} s");
            return;
        }
        if (_app.Time.UnscaledTimeAsDouble < _retryAt) return;
        var manager = NetworkManager.Of(_app);
        if (manager == null)
        {
            _finished = true;
            _app.Log.Error(LogPrefix + "no network manager to join " + Where + " again with");
            return;
        }
        if (manager.IsNetworkActive)
        {
            // The player joined or hosted by hand meanwhile.
            _finished = true;
            _retryAt = null;
            return;
        }
        _retryAt = null;
        Attempt++;
        ConnectionLoss.Clear(_app);
        manager.NetworkAddress = Address;
        manager.NetworkPort = Port;
        _app.Log.Info(LogPrefix + $"joining {Where} (try {Attempt} of {MaxAttempts})");
        if (manager.StartClient() == null) _app.Log.Error(LogPrefix + $"could not join {Where}");
    }
}
