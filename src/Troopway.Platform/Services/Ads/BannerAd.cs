namespace Troopway.Platform.Services.Ads;

/// <summary>
/// A banner of the simulated mobile-ads service: after <see cref="Load"/> it shows as a strip (unless hidden) and
/// refreshes itself while visible. Events come on the service's worker thread.
/// </summary>
public sealed class BannerAd : IBannerListener
{
    readonly AdSimulation sim;
    readonly BannerSlot slot;

    internal BannerAd(AdSimulation sim, string unitId, BannerPosition position)
    {
        this.sim = sim;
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

    void IBannerListener.OnLoaded(BannerSlot b) => sim.Thread.Raise(() => Loaded?.Invoke());

    void IBannerListener.OnLoadFailed(BannerSlot b, AdError error) => sim.Thread.Raise(() => FailedToLoad?.Invoke(error));

    void IBannerListener.OnImpression(BannerSlot b)
    {
        var value = b.Value;
        sim.Thread.Raise(() => ImpressionRecorded?.Invoke());
        sim.Thread.Raise(() => Paid?.Invoke(value));
    }

    void IBannerListener.OnClicked(BannerSlot b) => sim.Thread.Raise(() => Clicked?.Invoke());
}
