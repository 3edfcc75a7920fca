namespace Hedgerow.Game.Platform;

/// <summary>How a shown advertisement ended.</summary>
public enum AdShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Why the advertising service could not start.</summary>
public enum AdInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}

/// <summary>Told once whether the advertising service has started.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdInitializationError error, string message);
}

/// <summary>
/// The advertising service as the game reaches it: started once with the game's identifier, asked whether an
/// advertisement is ready, and asked to show a placement, whose end comes back on the main thread.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>The service's name, as the log lines give it.</summary>
    string Name { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, bool enablePerPlacementMode, IAdInitializationListener listener);

    /// <summary>Whether the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement; <paramref name="onResult"/> runs once when it ends, also when it fails to show.</summary>
    void Show(string placementId, Action<AdShowResult> onResult);
}
