namespace Troopway.Platform.Services.Ads;

/// <summary>
/// An interstitial, rewarded or app-open ad of the simulated mobile-ads service, for one unit id. Load it, wait for
/// <see cref="Loaded"/>, show it once; make a new one for the next ad. Every event is raised on the service's worker
/// thread: hand anything that touches game state to the main-thread dispatcher.
/// </summary>
public sealed class FullScreenAd : IAdSlotListener
{
    /// <summary>What a rewarded ad pays when watched to the end.</summary>
    public static readonly AdReward DefaultReward = new("reward", 1);

    readonly AdSimulation sim;
    readonly AdSlot slot;
    // The calls the service raises, made with the ad: a load that completes in the middle of a fight makes none.
    readonly Action raiseLoaded, raiseOpened, raiseImpression, raisePaid, raiseClicked, raiseClosed;
    // What each raised payment pays, in raising order; taken as the payments are delivered.
    readonly Queue<AdValue> payments = new(2);

    internal FullScreenAd(AdSimulation sim, AdFormat format, string unitId)
    {
        this.sim = sim;
        raiseLoaded = () => Loaded?.Invoke();
        raiseOpened = () => Opened?.Invoke();
        raiseImpression = () => ImpressionRecorded?.Invoke();
        raisePaid = () => Paid?.Invoke(AdPayments.Take(payments));
        raiseClicked = () => Clicked?.Invoke();
        raiseClosed = () => Closed?.Invoke();
        slot = new AdSlot(sim, this, format, unitId, reusable: false);
    }

    public AdFormat Format => slot.Format;
    public string UnitId => slot.UnitId;
    public AdSlotState State => slot.State;
    public bool IsLoaded => slot.IsLoaded;
    public AdReward Reward { get; init; } = DefaultReward;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    /// <summary>The ad took the screen.</summary>
    public event Action? Opened;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;
    public event Action? Clicked;
    public event Action<AdError>? FailedToShow;
    /// <summary>Rewarded ads only, and only when watched to the end; raised before <see cref="Closed"/>.</summary>
    public event Action<AdReward>? RewardEarned;
    /// <summary>The ad left the screen (played out or closed by the player).</summary>
    public event Action? Closed;

    /// <summary>Requests an ad; safe from any thread. A second load while one runs or an ad is ready does nothing.</summary>
    public void Load() => slot.Load();

    /// <summary>Shows the loaded ad over the game (main thread); raises <see cref="FailedToShow"/> when it cannot.</summary>
    public void Show() => slot.Show();

    public void Destroy() => slot.Destroy();

    void IAdSlotListener.OnLoaded(AdSlot s) => sim.Thread.Raise(raiseLoaded);

    void IAdSlotListener.OnLoadFailed(AdSlot s, AdError error) => sim.Thread.Raise(() => FailedToLoad?.Invoke(error));

    void IAdSlotListener.OnShown(AdSlot s)
    {
        AdPayments.Put(payments, s.Value);
        sim.Thread.Raise(raiseOpened);
        sim.Thread.Raise(raiseImpression);
        sim.Thread.Raise(raisePaid);
    }

    void IAdSlotListener.OnShowFailed(AdSlot s, AdError error) => sim.Thread.Raise(() => FailedToShow?.Invoke(error));

    void IAdSlotListener.OnClicked(AdSlot s) => sim.Thread.Raise(raiseClicked);

    void IAdSlotListener.OnFinished(AdSlot s, bool watchedToEnd)
    {
        if (watchedToEnd && s.Format == AdFormat.Rewarded)
        {
            var reward = Reward;
            sim.Thread.Raise(() => RewardEarned?.Invoke(reward));
        }
        sim.Thread.Raise(raiseClosed);
    }
}
