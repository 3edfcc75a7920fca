using Hedgerow.Engine.Core;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The game's own advertising: with no advertising network on this platform, a placement is a short house advert
/// for the game drawn over the screen (<see cref="HouseAdvert"/>), skippable after a moment. It starts at once for
/// any non-empty game identifier and reports its start at the next frame, as a network would.
/// </summary>
public sealed class HouseAdvertisingService : IAdvertisingService, IEngineSystem
{
    private readonly Application _app;
    private IAdInitializationListener? _pending;
    private bool _pendingFailure;
    private readonly List<Action<AdShowResult>> _failures = new();

    private HouseAdvertisingService(Application app) => _app = app;

    /// <summary>The application's house advertising, created, registered and joined to its frame on first use.</summary>
    public static HouseAdvertisingService For(Application app) =>
        app.Services.GetOrCreate(() =>
        {
            var service = new HouseAdvertisingService(app);
            app.AddSystem(service);
            app.Services.Set<IAdvertisingService>(service);
            return service;
        });

    public string Name => "Hedgerow house ads";

    public bool IsInitialized { get; private set; }

    /// <summary>The advert on screen now, if any.</summary>
    public HouseAdvert? Showing { get; private set; }

    public int ShownCount { get; private set; }

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementMode, IAdInitializationListener listener)
    {
        _pending = listener;
        _pendingFailure = string.IsNullOrWhiteSpace(gameId);
        IsInitialized = !_pendingFailure;
    }

    public bool IsReady(string placementId) => IsInitialized && !string.IsNullOrEmpty(placementId) && Showing == null;

    public void Show(string placementId, Action<AdShowResult> onResult)
    {
        if (!IsReady(placementId))
        {
            _failures.Add(onResult);
            return;
        }
        ShownCount++;
        Showing = HouseAdvert.Create(_app, placementId, result =>
        {
            Showing = null;
            onResult(result);
        });
    }

    void IEngineSystem.EarlyUpdate()
    {
        if (_pending is { } listener)
        {
            _pending = null;
            if (_pendingFailure) listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "no game identifier");
            else listener.OnInitializationComplete();
        }
        if (_failures.Count == 0) return;
        var failed = _failures.ToArray();
        _failures.Clear();
        foreach (var onResult in failed)
        {
            try { onResult(AdShowResult.Failed); }
            catch (Exception e) { _app.Log.Exception(e, "advertisement result"); }
        }
    }
}
