using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Platform;

/// <summary>
/// Our own stand-in for an advertising network: it starts as soon as it is asked to (refusing an empty game
/// identifier), is ready for every placement once started, and "shows" a placement for a short while of real
/// time before reporting it finished. Everything it reports arrives as an engine system at the start of a
/// frame, so callers see the same order as with a real service that answers later.
/// </summary>
public sealed class StandInAdvertisingService : IAdvertisingService, IEngineSystem
{
    /// <summary>How long a placement "plays", in seconds of real time.</summary>
    public const float PlacementSeconds = 0.5f;

    private readonly Application _app;
    private readonly List<(double EndsAt, AdShowResult Result, Action<AdShowResult> OnResult)> _showing = new();
    private IAdInitializationListener? _pendingListener;
    private bool _pendingFailure;

    private StandInAdvertisingService(Application app) => _app = app;

    /// <summary>The application's advertising service, created and joined to its frame on first use.</summary>
    public static StandInAdvertisingService For(Application app) =>
        app.Services.GetOrCreate(() =>
        {
            var service = new StandInAdvertisingService(app);
            app.AddSystem(service);
            app.Services.Set<IAdvertisingService>(service);
            return service;
        });

    public string Name => "Hedgerow stand-in ads";

    public bool IsInitialized { get; private set; }

    /// <summary>Placements shown so far, for the log and for tests.</summary>
    public int ShownCount { get; private set; }

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementMode, IAdInitializationListener listener)
    {
        _pendingListener = listener;
        _pendingFailure = string.IsNullOrWhiteSpace(gameId);
        if (!_pendingFailure) IsInitialized = true;
    }

    public bool IsReady(string placementId) => IsInitialized && !string.IsNullOrEmpty(placementId);

    public void Show(string placementId, Action<AdShowResult> onResult)
    {
        if (!IsReady(placementId))
        {
            _showing.Add((double.NegativeInfinity, AdShowResult.Failed, onResult));
            return;
        }
        ShownCount++;
        _showing.Add((_app.Time.UnscaledTimeAsDouble + PlacementSeconds, AdShowResult.Finished, onResult));
    }

    void IEngineSystem.EarlyUpdate()
    {
        if (_pendingListener is { } listener)
        {
            _pendingListener = null;
            if (_pendingFailure) listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "no game identifier");
            else listener.OnInitializationComplete();
        }
        double now = _app.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < _showing.Count; i++)
        {
            if (_showing[i].EndsAt > now) continue;
            (_, AdShowResult result, Action<AdShowResult> onResult) = _showing[i];
            _showing.RemoveAt(i--);
            try { onResult(result); }
            catch (Exception e) { _app.Log.Exception(e, "advertisement result"); }
        }
    }
}
