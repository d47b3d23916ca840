namespace Troopway.Platform.Services.Ads;

/// <summary>
/// One simulated full-screen ad: a load answered after the latency, filled at the fill rate and priced; a show that
/// puts it on the shared overlay. A one-shot ad is spent after it shows; a reusable one (mediation units) loads again.
/// </summary>
internal sealed class AdSlot : IAdPresentation
{
    readonly AdSimulation sim;
    readonly IAdSlotListener listener;
    readonly bool reusable;
    AdSlotState state;
    int generation;
    bool destroyWhenDone;
    // The load timer's callback, made with the ad, so its load (and a reusable unit's next ones) makes nothing new.
    readonly Action<int> loadDue;

    public AdSlot(AdSimulation sim, IAdSlotListener listener, AdFormat format, string unitId, bool reusable)
    {
        this.sim = sim;
        this.listener = listener;
        this.reusable = reusable;
        Format = format;
        UnitId = unitId ?? "";
        loadDue = gen => Complete(gen, null);
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    /// <summary>The price of the loaded ad, paid when it shows.</summary>
    public AdValue Value { get; private set; }
    /// <summary>The network that filled the loaded ad.</summary>
    public string Network { get; private set; } = "";

    public AdSlotState State { get { lock (sim.Gate) return state; } }

    /// <summary>Starts a load unless one is running or an ad is ready; safe from any thread.</summary>
    public void Load()
    {
        AdError? failNow = null;
        int gen;
        float latency;
        lock (sim.Gate)
        {
            if (state is AdSlotState.Loading or AdSlotState.Loaded or AdSlotState.Showing or AdSlotState.Destroyed) return;
            if (state == AdSlotState.Used) { failNow = new AdError(AdErrorCode.AlreadyUsed, "this ad was shown already; make a new one to load again"); gen = 0; latency = 0; }
            else
            {
                state = AdSlotState.Loading;
                gen = ++generation;
                latency = (float)sim.Settings.LatencySeconds;
                if (!sim.Initialized) { failNow = new AdError(AdErrorCode.NotInitialized, "the ad service is not initialised yet"); latency = 0; }
                else if (string.IsNullOrWhiteSpace(UnitId)) { failNow = new AdError(AdErrorCode.InvalidRequest, "the ad unit id is empty"); latency = 0; }
            }
        }
        if (gen == 0)
        {
            FailLater(failNow!);
            return;
        }
        if (failNow == null) sim.Thread.After(latency, loadDue, gen);
        else CompleteLater(latency, gen, failNow);
    }

    void FailLater(AdError error) => sim.Thread.After(0f, () => listener.OnLoadFailed(this, error));

    // Apart from Load, so the closure of a load refused at once is made only then, not on every load.
    void CompleteLater(float latency, int gen, AdError forced) => sim.Thread.After(latency, () => Complete(gen, forced));

    void Complete(int gen, AdError? forced)
    {
        AdError? error = forced;
        lock (sim.Gate)
        {
            if (state != AdSlotState.Loading || gen != generation) return;
            if (error == null && !sim.DrawFill(sim.Settings.FillRate)) error = new AdError(AdErrorCode.NoFill, "no ad to show for this request");
            if (error != null) state = AdSlotState.Idle;
            else
            {
                state = AdSlotState.Loaded;
                Value = new AdValue(sim.DrawValueMicros(Format), AdSimulation.Currency);
                Network = sim.DrawNetwork();
            }
        }
        if (error != null) listener.OnLoadFailed(this, error);
        else listener.OnLoaded(this);
    }

    public bool IsLoaded => State == AdSlotState.Loaded;

    /// <summary>Puts the loaded ad on screen, or reports why it cannot show. Main thread.</summary>
    public void Show()
    {
        sim.RequireMainThread("Showing an ad");
        AdError? error = null;
        float duration = 0, closeAfter = 0;
        lock (sim.Gate)
        {
            var s = sim.Settings;
            if (state == AdSlotState.Showing) error = new AdError(AdErrorCode.AlreadyShowing, "this ad is on screen already");
            else if (state == AdSlotState.Used) error = new AdError(AdErrorCode.AlreadyUsed, "this ad was shown already");
            else if (state != AdSlotState.Loaded) error = new AdError(AdErrorCode.NotReady, "no ad is loaded");
            else if (sim.Screen.IsShowingFullScreenAd) error = new AdError(AdErrorCode.AlreadyShowing, "another full-screen ad is on screen");
            else if (s.ShowFailureRate > 0 && sim.DrawFill(s.ShowFailureRate))
            {
                error = new AdError(AdErrorCode.InternalError, "the ad could not be presented");
                state = reusable ? AdSlotState.Idle : AdSlotState.Used;
            }
            else
            {
                state = AdSlotState.Showing;
                duration = (float)s.DurationSeconds;
                closeAfter = (float)Math.Min(s.CloseAfterSeconds, 1e6);
            }
        }
        if (error != null)
        {
            listener.OnShowFailed(this, error);
            return;
        }
        sim.Screen.TryPresent(this, Format, duration, closeAfter);
        listener.OnShown(this);
    }

    void IAdPresentation.OnAdClicked() => listener.OnClicked(this);

    void IAdPresentation.OnAdFinished(bool watchedToEnd)
    {
        lock (sim.Gate)
        {
            state = destroyWhenDone ? AdSlotState.Destroyed : reusable ? AdSlotState.Idle : AdSlotState.Used;
        }
        listener.OnFinished(this, watchedToEnd);
    }

    /// <summary>Forgets the ad; one on screen still plays to its end or close.</summary>
    public void Destroy()
    {
        lock (sim.Gate)
        {
            if (state == AdSlotState.Showing) destroyWhenDone = true;
            else state = AdSlotState.Destroyed;
        }
    }
}
