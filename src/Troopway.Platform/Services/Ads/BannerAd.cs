namespace Troopway.Platform.Services.Ads;

/// <summary>
/// A banner of the simulated mobile-ads service: after <see cref="Load"/> it shows as a strip (unless hidden) and
/// refreshes itself while visible. Events come on the service's worker thread.
/// </summary>
public sealed class BannerAd : IBannerListener
{
    readonly AdSimulation sim;
    readonly BannerSlot slot;
    // The calls the service raises, made once with the banner: each refresh raises them again without making any.
    readonly Action raiseLoaded, raiseImpression, raisePaid, raiseClicked;
    // What each raised payment pays, in raising order; taken as the payments are delivered.
    readonly Queue<AdValue> payments = new(4);

    internal BannerAd(AdSimulation sim, string unitId, BannerPosition position)
    {
        this.sim = sim;
        raiseLoaded = () => Loaded?.Invoke();
        raiseImpression = () => ImpressionRecorded?.Invoke();
        raisePaid = () => Paid?.Invoke(AdPayments.Take(payments));
        raiseClicked = () => Clicked?.Invoke();
        slot = new BannerSlot(sim, this, unitId, position, visibleOnLoad: true);
    }

    public string UnitId => slot.UnitId;
    public bool IsVisible => slot.IsVisible;
    public BannerStrip Strip => slot.Strip;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;
    public event Action? Clicked;

    public void Load() => slot.Load();
    public void Show() => slot.Show();
    public void Hide() => slot.Hide();
    public void Destroy() => slot.Destroy();

    void IBannerListener.OnLoaded(BannerSlot b) => sim.Thread.Raise(raiseLoaded);

    void IBannerListener.OnLoadFailed(BannerSlot b, AdError error) => sim.Thread.Raise(() => FailedToLoad?.Invoke(error));

    void IBannerListener.OnImpression(BannerSlot b)
    {
        AdPayments.Put(payments, b.Value);
        sim.Thread.Raise(raiseImpression);
        sim.Thread.Raise(raisePaid);
    }

    void IBannerListener.OnClicked(BannerSlot b) => sim.Thread.Raise(raiseClicked);
}
