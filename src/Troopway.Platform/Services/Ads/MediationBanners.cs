namespace Troopway.Platform.Services.Ads;

/// <summary>
/// Banners of the simulated mediation service by unit id: made (and loading) with <see cref="Create"/>, hidden until
/// <see cref="Show"/>. The service refreshes and retries them by itself. Events come on the service thread.
/// </summary>
public sealed class MediationBanners : IBannerListener
{
    readonly AdSimulation sim;
    readonly Dictionary<string, BannerSlot> banners = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    internal MediationBanners(AdSimulation sim) => this.sim = sim;

    public event Action<MediationAdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<MediationAdInfo>? Clicked;
    public event Action<MediationAdInfo>? RevenuePaid;

    /// <summary>Main thread. A second call for the same unit keeps the first banner.</summary>
    public void Create(string unitId, BannerPosition position = BannerPosition.Bottom)
    {
        unitId ??= "";
        if (banners.ContainsKey(unitId)) return;
        var slot = new BannerSlot(sim, this, unitId, position, visibleOnLoad: false);
        banners.Add(unitId, slot);
        slot.Load();
    }

    public void SetBackgroundColor(string unitId, Color color)
    {
        if (banners.TryGetValue(unitId, out var b)) b.Strip.Background = color;
    }

    /// <summary>Kept for the unit; the simulation itself has no use for them.</summary>
    public void SetExtraParameter(string unitId, string key, string value) => extras[unitId + "/" + key] = value;

    public string? ExtraParameter(string unitId, string key) => extras.TryGetValue(unitId + "/" + key, out var v) ? v : null;

    public void Show(string unitId) { if (banners.TryGetValue(unitId, out var b)) b.Show(); }
    public void Hide(string unitId) { if (banners.TryGetValue(unitId, out var b)) b.Hide(); }

    public void Destroy(string unitId)
    {
        if (!banners.Remove(unitId, out var b)) return;
        b.Destroy();
    }

    public bool IsVisible(string unitId) => banners.TryGetValue(unitId, out var b) && b.IsVisible;

    /// <summary>The strip of a unit's banner, when made (tests and the bot look at it).</summary>
    public BannerStrip? Strip(string unitId) => banners.TryGetValue(unitId, out var b) ? b.Strip : null;

    static MediationAdInfo Info(BannerSlot b) => new(b.UnitId, AdFormat.Banner, b.Network, b.Value.Value);

    void IBannerListener.OnLoaded(BannerSlot b)
    {
        var info = Info(b);
        sim.Thread.Raise(() => Loaded?.Invoke(info));
    }

    void IBannerListener.OnLoadFailed(BannerSlot b, AdError error)
    {
        var id = b.UnitId;
        sim.Thread.Raise(() => LoadFailed?.Invoke(id, error));
    }

    void IBannerListener.OnImpression(BannerSlot b)
    {
        var info = Info(b);
        sim.Thread.Raise(() => RevenuePaid?.Invoke(info));
    }

    void IBannerListener.OnClicked(BannerSlot b)
    {
        var info = Info(b);
        sim.Thread.Raise(() => Clicked?.Invoke(info));
    }
}
