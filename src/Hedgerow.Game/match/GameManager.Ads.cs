using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Match;

// The advertisement after the match, asked for at most once per match controller.
public sealed partial class GameManager
{
    public const string AdPlacement = "rewardedVideo";

    /// <summary>The local soldier has been removed: the user left or was disconnected.</summary>
    public void ShowAD()
    {
        SetLowpassCutoff(22000f);
        if (watchedAdsOnce) return;
        watchedAdsOnce = true;
        App.Log.Info(LogPrefix + "ADs called");
        IAdvertisingService? ads = App.Services.Get<IAdvertisingService>();
        if (ads is not null && ads.IsReady(AdPlacement)) ads.Show(AdPlacement, HandleShowResult);
        else App.Log.Info(LogPrefix + "ADs not ready");
    }

    /// <summary>Only logged: no reward is given.</summary>
    public void HandleShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Failed: App.Log.Warning("Video failed to show"); break;
            case AdShowResult.Skipped: App.Log.Warning("Video was skipped"); break;
            case AdShowResult.Finished: App.Log.Info("Video completed"); break;
        }
    }
}
