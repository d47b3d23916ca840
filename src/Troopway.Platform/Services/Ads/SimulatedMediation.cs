namespace Troopway.Platform.Services.Ads;

/// <summary>
/// Stand-in for an ad-mediation SDK: initialised with its SDK key (a setting, never logged), then interstitial,
/// rewarded and banner units by unit id, with ad info (network, revenue) on every event. Same settings, screen and
/// worker-thread delivery as <see cref="SimulatedMobileAds"/>, with its own seeded random source.
/// </summary>
public sealed class SimulatedMediation
{
    public const float InitializationSeconds = 0.5f;

    readonly AdSimulation sim;
    bool initializing;

    public SimulatedMediation(ServiceThread thread, AdScreen screen, AdSettings? settings = null, int seed = 0)
    {
        sim = new AdSimulation(thread, screen, settings ?? AdSettings.Default, seed);
        Interstitials = new MediationFullScreenUnits(sim, AdFormat.Interstitial);
        RewardedAds = new MediationFullScreenUnits(sim, AdFormat.Rewarded);
        Banners = new MediationBanners(sim);
    }

    public AdSettings Settings { get => sim.Settings; set => sim.Settings = value; }
    public bool IsInitialized { get { lock (sim.Gate) return sim.Initialized; } }
    public bool IsShowingAd => sim.Screen.IsShowingFullScreenAd;
    public AdScreen Screen => sim.Screen;

    public MediationFullScreenUnits Interstitials { get; }
    public MediationFullScreenUnits RewardedAds { get; }
    public MediationBanners Banners { get; }

    /// <summary>The initialisation notification, on the service thread; subscribe before <see cref="Initialize"/>.</summary>
    public event Action<MediationInitResult>? Initialized;

    /// <summary>
    /// Starts the service with its SDK key. A missing or malformed key still answers, with a failure, and every load
    /// then fails as not initialised.
    /// </summary>
    public void Initialize(string sdkKey)
    {
        bool valid = MediationSettings.IsValidSdkKey(sdkKey);
        lock (sim.Gate)
        {
            if (initializing) return;
            initializing = true;
        }
        if (!valid) Log.Warning("mediation: the SDK key is missing or malformed; no ads will load");
        sim.Thread.After(InitializationSeconds, () =>
        {
            lock (sim.Gate) sim.Initialized = valid;
            var result = valid
                ? new MediationInitResult(true, "initialised")
                : new MediationInitResult(false, $"the SDK key must be {MediationSettings.SdkKeyLength} letters, digits, '-' or '_'");
            sim.Thread.Raise(() => Initialized?.Invoke(result));
        });
    }
}
