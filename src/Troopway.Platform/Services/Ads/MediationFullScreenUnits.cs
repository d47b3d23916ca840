namespace Troopway.Platform.Services.Ads;

/// <summary>
/// The interstitial or the rewarded units of the simulated mediation service, by unit id: load, ask whether ready,
/// show. After an ad leaves the screen (or fails to show) the unit is empty until the next load. Events come on the
/// service thread.
/// </summary>
public sealed class MediationFullScreenUnits : IAdSlotListener
{
    readonly AdSimulation sim;
    readonly Dictionary<string, AdSlot> units = new(StringComparer.Ordinal);

    internal MediationFullScreenUnits(AdSimulation sim, AdFormat format)
    {
        this.sim = sim;
        Format = format;
    }

    public AdFormat Format { get; }
    /// <summary>What a rewarded unit pays when watched to the end.</summary>
    public AdReward Reward { get; set; } = new("reward", 1);

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<MediationAdInfo>? Displayed;
    public event Action<MediationAdInfo, AdError>? DisplayFailed;
    /// <summary>The ad left the screen (dismissed, played out or closed early).</summary>
    public event Action<MediationAdInfo>? Hidden;
    public event Action<MediationAdInfo>? Clicked;
    public event Action<MediationAdInfo>? RevenuePaid;
    /// <summary>Rewarded units only, when watched to the end; raised before <see cref="Hidden"/>.</summary>
    public event Action<MediationAdInfo, AdReward>? RewardReceived;

    AdSlot Unit(string unitId)
    {
        unitId ??= "";
        lock (sim.Gate)
        {
            if (!units.TryGetValue(unitId, out var slot))
            {
                slot = new AdSlot(sim, this, Format, unitId, reusable: true);
                units.Add(unitId, slot);
            }
            return slot;
        }
    }

    /// <summary>Safe from any thread; does nothing while the unit loads or holds an ad.</summary>
    public void Load(string unitId) => Unit(unitId).Load();

    public bool IsReady(string unitId) => Unit(unitId).IsLoaded;

    /// <summary>Main thread; <see cref="DisplayFailed"/> when nothing is ready or another ad is on screen.</summary>
    public void Show(string unitId) => Unit(unitId).Show();

    static MediationAdInfo Info(AdSlot s) => new(s.UnitId, s.Format, s.Network, s.Value.Value);

    void IAdSlotListener.OnLoaded(AdSlot s)
    {
        var info = Info(s);
        sim.Thread.Raise(() => Loaded?.Invoke(info.UnitId, info));
    }

    void IAdSlotListener.OnLoadFailed(AdSlot s, AdError error)
    {
        var id = s.UnitId;
        sim.Thread.Raise(() => LoadFailed?.Invoke(id, error));
    }

    void IAdSlotListener.OnShown(AdSlot s)
    {
        var info = Info(s);
        sim.Thread.Raise(() => Displayed?.Invoke(info));
        sim.Thread.Raise(() => RevenuePaid?.Invoke(info));
    }

    void IAdSlotListener.OnShowFailed(AdSlot s, AdError error)
    {
        var info = new MediationAdInfo(s.UnitId, s.Format, s.Network, 0);
        sim.Thread.Raise(() => DisplayFailed?.Invoke(info, error));
    }

    void IAdSlotListener.OnClicked(AdSlot s)
    {
        var info = Info(s);
        sim.Thread.Raise(() => Clicked?.Invoke(info));
    }

    void IAdSlotListener.OnFinished(AdSlot s, bool watchedToEnd)
    {
        var info = Info(s);
        if (watchedToEnd && Format == AdFormat.Rewarded)
        {
            var reward = Reward;
            sim.Thread.Raise(() => RewardReceived?.Invoke(info, reward));
        }
        sim.Thread.Raise(() => Hidden?.Invoke(info));
    }
}
