namespace Troopway.Platform.Services.Ads;

/// <summary>
/// Stand-in for a mobile-ads SDK: initialise once, then make interstitial, rewarded, app-open and banner ads per unit
/// id. Loads answer after <see cref="AdSettings.LatencySeconds"/> of unscaled time and fill at
/// <see cref="AdSettings.FillRate"/> (drawn from this service's own seeded source); full-screen ads play on the shared
/// <see cref="AdScreen"/>. Every callback arrives on the service thread, never on the main thread.
/// </summary>
public sealed class SimulatedMobileAds
{
    public const float InitializationSeconds = 0.3f;

    readonly AdSimulation sim;
    bool initializing;

    public SimulatedMobileAds(ServiceThread thread, AdScreen screen, AdSettings? settings = null, int seed = 0)
    {
        sim = new AdSimulation(thread, screen, settings ?? AdSettings.Default, seed);
    }

    public AdSettings Settings { get => sim.Settings; set => sim.Settings = value; }
    public bool IsInitialized { get { lock (sim.Gate) return sim.Initialized; } }
    /// <summary>A full-screen ad (of any service on the same screen) is on screen.</summary>
    public bool IsShowingAd => sim.Screen.IsShowingFullScreenAd;
    public AdScreen Screen => sim.Screen;

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the service thread when it is ready. A second call only adds its callback.</summary>
    public void Initialize(Action? onComplete)
    {
        bool start;
        lock (sim.Gate)
        {
            if (sim.Initialized)
            {
                if (onComplete != null) sim.Thread.Raise(onComplete);
                return;
            }
            start = !initializing;
            initializing = true;
        }
        sim.Thread.After(InitializationSeconds, () =>
        {
            lock (sim.Gate) sim.Initialized = true;
            if (onComplete != null) sim.Thread.Raise(onComplete);
        });
        if (start) Log.Info("mobile ads: initialising (simulated)");
    }

    public FullScreenAd CreateInterstitial(string unitId) => new(sim, AdFormat.Interstitial, unitId);
    public FullScreenAd CreateRewarded(string unitId) => new(sim, AdFormat.Rewarded, unitId);
    public FullScreenAd CreateAppOpen(string unitId) => new(sim, AdFormat.AppOpen, unitId);

    /// <summary>A standard banner strip at the bottom (or top) of the window; main thread.</summary>
    public BannerAd CreateBanner(string unitId, BannerPosition position = BannerPosition.Bottom) => new(sim, unitId, position);
}
