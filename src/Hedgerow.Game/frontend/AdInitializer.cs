using Hedgerow.Engine.Core;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Starts the advertising service when its scene starts. A failure is only logged: the game runs without adverts.
/// Without a service of the platform's own, the game's house adverts stand in (<see cref="HouseAdvertisingService"/>).
/// </summary>
public sealed class AdInitializer : Component, IAdInitializationListener
{
    public string _androidGameId = "hedgerow";
    public bool _testMode;
    public bool _enablePerPlacementMode;

    private IAdvertisingService? _service;

    protected override void Awake() => InitializeAds();

    public void InitializeAds()
    {
        _service = App.Services.Get<IAdvertisingService>() ?? HouseAdvertisingService.For(App);
        if (_service.IsInitialized) return;
        _service.Initialize(_androidGameId, _testMode, _enablePerPlacementMode, this);
    }

    public void OnInitializationComplete() =>
        App.Log.Info("[Ads] " + (_service?.Name ?? "advertising") + " initialization complete.");

    public void OnInitializationFailed(AdInitializationError error, string message) =>
        App.Log.Warning("[Ads] " + (_service?.Name ?? "advertising") + " Initialization Failed: " + error + " - " + message);
}
