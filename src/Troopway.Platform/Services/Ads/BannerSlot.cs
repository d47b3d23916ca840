namespace Troopway.Platform.Services.Ads;

/// <summary>
/// One simulated banner: loads like any ad, shows as a strip while it has a creative and is not hidden, counts one
/// impression per creative seen, and loads a fresh creative every <see cref="RefreshSeconds"/> while visible (also
/// after a failed load, as banner SDKs retry by themselves).
/// </summary>
internal sealed class BannerSlot
{
    public const float RefreshSeconds = 30f;

    readonly AdSimulation sim;
    readonly IBannerListener listener;
    readonly BannerStrip strip;
    bool loading, hasCreative, impressionCounted, wantVisible, destroyed, refreshMissed;
    int generation;
    // The timers' callbacks, made with the banner: refreshing every half minute makes nothing new each time.
    readonly Action<int> loadDue, refreshDue;

    /// <summary>Main thread: the strip is made now, hidden until a creative is loaded and the banner is shown.</summary>
    public BannerSlot(AdSimulation sim, IBannerListener listener, string unitId, BannerPosition position, bool visibleOnLoad)
    {
        sim.RequireMainThread("Creating a banner");
        this.sim = sim;
        this.listener = listener;
        UnitId = unitId ?? "";
        wantVisible = visibleOnLoad;
        loadDue = gen => Complete(gen, null);
        refreshDue = RefreshDue;
        strip = sim.Screen.CreateBanner(position, () => listener.OnClicked(this));
    }

    public string UnitId { get; }
    public AdValue Value { get; private set; }
    public string Network { get; private set; } = "";
    public BannerStrip Strip => strip;
    public bool IsVisible => !destroyed && strip.IsVisible;

    /// <summary>Safe from any thread.</summary>
    public void Load()
    {
        int gen;
        float latency;
        AdError? failNow = null;
        lock (sim.Gate)
        {
            if (loading || destroyed) return;
            loading = true;
            gen = ++generation;
            latency = (float)sim.Settings.LatencySeconds;
            if (!sim.Initialized) { failNow = new AdError(AdErrorCode.NotInitialized, "the ad service is not initialised yet"); latency = 0; }
            else if (string.IsNullOrWhiteSpace(UnitId)) { failNow = new AdError(AdErrorCode.InvalidRequest, "the ad unit id is empty"); latency = 0; }
        }
        if (failNow == null) sim.Thread.After(latency, loadDue, gen);
        else CompleteLater(latency, gen, failNow);
    }

    // Apart from Load, so the closure of a load refused at once is made only then, not on every load.
    void CompleteLater(float latency, int gen, AdError forced) => sim.Thread.After(latency, () => Complete(gen, forced));

    void Complete(int gen, AdError? forced)
    {
        AdError? error = forced;
        lock (sim.Gate)
        {
            if (destroyed || gen != generation) return;
            loading = false;
            if (error == null && !sim.DrawFill(sim.Settings.FillRate)) error = new AdError(AdErrorCode.NoFill, "no banner to show for this request");
            if (error == null)
            {
                hasCreative = true;
                impressionCounted = false;
                Value = new AdValue(sim.DrawValueMicros(AdFormat.Banner), AdSimulation.Currency);
                Network = sim.DrawNetwork();
            }
        }
        if (error != null) listener.OnLoadFailed(this, error);
        else listener.OnLoaded(this);
        // Configuration errors are not retried; a missed fill is, at the next refresh.
        if (forced == null) sim.Thread.After(RefreshSeconds, refreshDue, gen);
        Apply();
    }

    void RefreshDue(int gen)
    {
        bool load;
        lock (sim.Gate)
        {
            if (destroyed || gen != generation || loading) return;
            load = wantVisible;
            refreshMissed = !wantVisible;
        }
        if (load) Load();
    }

    /// <summary>Main thread.</summary>
    public void Show()
    {
        sim.RequireMainThread("Showing a banner");
        bool reload;
        lock (sim.Gate)
        {
            if (destroyed) return;
            wantVisible = true;
            reload = refreshMissed;
            refreshMissed = false;
        }
        Apply();
        if (reload) Load();
    }

    /// <summary>Main thread.</summary>
    public void Hide()
    {
        sim.RequireMainThread("Hiding a banner");
        lock (sim.Gate) wantVisible = false;
        Apply();
    }

    /// <summary>Main thread.</summary>
    public void Destroy()
    {
        sim.RequireMainThread("Destroying a banner");
        lock (sim.Gate)
        {
            if (destroyed) return;
            destroyed = true;
        }
        sim.Screen.RemoveBanner(strip);
    }

    void Apply()
    {
        bool visible, impression = false;
        lock (sim.Gate)
        {
            visible = !destroyed && wantVisible && hasCreative;
            if (visible && !impressionCounted) { impressionCounted = true; impression = true; }
        }
        if (destroyed || strip.IsDestroyed) return;
        strip.SetVisible(visible);
        if (impression) listener.OnImpression(this);
    }
}
