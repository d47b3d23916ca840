using System.Globalization;
using Troopway.Platform;
using troopway.managers;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

/// <summary>
/// Loads, keeps, expires and shows one app-open ad of the mobile-ads service, walking through up to three unit ids
/// (tiers). An ad is fresh for 4 hours after it loaded. Made on first use, one per engine, for the whole run; service
/// events reach its fields through the main-thread dispatcher.
/// </summary>
public sealed class AppOpenAdManager
{
    public const string TestUnitId = "ca-app-pub-3940256099942544/3419835294";
    public static readonly TimeSpan Freshness = TimeSpan.FromHours(4);

    public FullScreenAd? ad;
    /// <summary>When <see cref="ad"/> loaded (UTC).</summary>
    public DateTime loadTime;
    public bool isShowingAd;
    public bool showFirstOpen;
    /// <summary>Which entry of the ad controller's open-ad ids is tried next, 1 to 3.</summary>
    public int tierIndex = 1;

    bool configOpenApp = true;
    int openAdsFlag;
    FullScreenAd? loading;
    Engine? engine;

    /// <summary>The manager of the running engine, made (at tier 1) on first use.</summary>
    public static AppOpenAdManager Instance => Engine.State<AppOpenAdManager>();

    /// <summary>Whether the first-open ad is allowed.</summary>
    public static bool ConfigOpenApp { get => Instance.configOpenApp; set => Instance.configOpenApp = value; }

    /// <summary>0: nothing special; 1: a full-screen ad the game started is on screen; 2: the player left the game.</summary>
    public static int OpenAdsFlag { get => Instance.openAdsFlag; set => Instance.openAdsFlag = value; }

    /// <summary>An ad is loaded and loaded less than 4 hours ago.</summary>
    public bool IsAdAvailable => ad != null && Now() - loadTime < Freshness;

    DateTime Now() => (engine?.Services.Find<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    static bool Allowed()
    {
        if (AdsController.instance?.dontShowForTest == true) return false;
        if (AnalyticsManager.Instance is { } analytics && !analytics.IsShowOpenAds()) return false;
        return DataManager.InstanceOrNull?.userData.AdRemoved != true;
    }

    /// <summary>Starts loading an ad for the current tier, if app-open ads are allowed and no load is on its way. Main thread.</summary>
    public void LoadAd()
    {
        engine ??= Engine.Current;
        if (!Allowed() || loading != null) return;
        var service = engine.Services.Find<SimulatedMobileAds>();
        if (service == null) return;
        var controller = AdsController.instance;
        string? unit = controller == null || controller.testAds ? TestUnitId
            : tierIndex <= controller.openAdIDs.Count ? controller.openAdIDs[tierIndex - 1] : null;
        Log.Info("Start request Open App Ads Tier " + tierIndex.ToString(CultureInfo.InvariantCulture));
        if (unit == null)
        {
            // Fewer ids than the tier needs is an authoring fault: that tier fails like a load that found nothing.
            OnLoadFailed(null, new AdError(AdErrorCode.InvalidRequest, $"no app-open unit id for tier {tierIndex}"));
            return;
        }
        var next = service.CreateAppOpen(unit);
        loading = next;
        var dispatcher = MainThreadDispatcher.For(engine);
        next.Loaded += () => dispatcher.Post(() => OnLoaded(next));
        next.FailedToLoad += e => dispatcher.Post(() => OnLoadFailed(next, e));
        next.Load();
    }

    void OnLoaded(FullScreenAd loaded)
    {
        if (!ReferenceEquals(loaded, loading)) return;
        loading = null;
        ad = loaded;
        tierIndex = 1;
        loadTime = Now();
    }

    void OnLoadFailed(FullScreenAd? failed, AdError error)
    {
        if (failed != null && !ReferenceEquals(failed, loading)) return;
        loading = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0}), tier {1}", error.Message, tierIndex));
        tierIndex++;
        if (tierIndex > 3)
        {
            // Every tier failed: the next LoadAd starts from the first id again.
            tierIndex = 1;
            return;
        }
        LoadAd();
    }

    /// <summary>Shows the loaded ad if it is fresh and none is on screen.</summary>
    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd || !Allowed()) return;
        var shown = ad!;
        var dispatcher = MainThreadDispatcher.For(engine ??= Engine.Current);
        shown.Opened += () => dispatcher.Post(() =>
        {
            Log.Info("Displayed app open ad");
            AnalyticsManager.Instance?.PushEventShowOpenAds();
        });
        shown.Closed += () => dispatcher.Post(() => OnClosed(shown));
        shown.FailedToShow += e => dispatcher.Post(() => OnFailedToShow(shown, e));
        shown.ImpressionRecorded += () => Log.Info("Recorded ad impression");
        shown.Paid += v => Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", v.CurrencyCode, v.ValueMicros));
        shown.Show();
        // On screen from now: a second call in the same frame shows nothing more.
        isShowingAd = shown.State == AdSlotState.Showing;
    }

    void OnClosed(FullScreenAd shown)
    {
        Log.Info("Closed app open ad");
        if (ReferenceEquals(ad, shown)) ad = null;
        isShowingAd = false;
        LoadAd();
    }

    void OnFailedToShow(FullScreenAd shown, AdError error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        if (ReferenceEquals(ad, shown)) ad = null;
        isShowingAd = false;
        LoadAd();
    }

    /// <summary>The first-open ad: attempted at most once per run, and only when an ad has loaded by then.</summary>
    public void ShowFirst()
    {
        if (showFirstOpen || !configOpenApp) return;
        ShowAdIfAvailable();
        showFirstOpen = true;
    }

    /// <summary>Drops the loaded ad (ads were removed); one on screen plays out.</summary>
    public void Forget()
    {
        if (!isShowingAd) ad = null;
    }
}
