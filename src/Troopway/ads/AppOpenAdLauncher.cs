using Troopway.Platform;

/// <summary>
/// Watches the app going to the background and coming back. A player who left on their own gets an app-open ad on
/// return; leaving because the game put up a full-screen ad of its own does not count. Made at start-up, survives
/// scene loads; it also hands the loading screen its first-open ad.
/// </summary>
public sealed class AppOpenAdLauncher : Singleton<AppOpenAdLauncher>
{
    Action<bool>? onPause;
    AppLifecycle? listening;

    protected override void OnAwake()
    {
        onPause = OnApplicationPause;
        listening = Engine.App;
        listening.PauseChanged += onPause;
        LoadingManager.ShowFirstOpenAd = static () => AppOpenAdManager.Instance.ShowFirst();
    }

    protected internal override void OnDestroy()
    {
        if (listening != null && onPause != null) listening.PauseChanged -= onPause;
        listening = null;
        base.OnDestroy();
    }

    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (AppOpenAdManager.OpenAdsFlag != 0) return;
            AppOpenAdManager.OpenAdsFlag = 2;
            AnalyticsManager.Instance?.PushScreenLostEvent();
            return;
        }
        if (AppOpenAdManager.OpenAdsFlag == 2) AppOpenAdManager.Instance.ShowAdIfAvailable();
        AppOpenAdManager.OpenAdsFlag = 0;
    }
}
