using Troopway.Platform;

/// <summary>
/// The one place screens ask for advertisements. No ad network is wired in yet, so every placement reports "no ad
/// ready": interstitials continue at once, rewarded videos grant nothing. Survives scene loads; one per game.
/// </summary>
public sealed class AdsController : Component
{
    public const string INTERS_ELIGIBLE = "inters_ad_eligible";
    public const string INTERS_CALLED = "inters_api_called";
    public const string INTERS_DISPLAYED = "inters_displayed";
    public const string REWARDED_ELIGIBLE = "rewarded_ad_eligible";
    public const string REWARDED_CALLED = "rewarded_api_called";
    public const string REWARDED_DISPLAYED = "rewarded_displayed";

    /// <summary>Serve through the mediation manager; kept for the ad network that will serve.</summary>
    public bool useMax;
    public bool testAds;
    /// <summary>Never show ads: rewards are granted at once, interstitials skipped, no banner.</summary>
    public bool dontShowForTest;
    /// <summary>Seconds left of the interstitial cool-down.</summary>
    public float timeShowInterValue;
    public Action? rewardCallback;
    public Action? interCallback;

    /// <summary>The controller every caller uses, or none before one wakes.</summary>
    public static AdsController? instance => Engine.Service<AdsController>();

    /// <summary>The live controller, made (and kept across scene loads) when none exists yet.</summary>
    public static AdsController Ensure()
    {
        var c = instance;
        if (c != null) return c;
        var go = new GameObject("AdsController");
        return go.AddComponent<AdsController>();
    }

    /// <summary>Interstitials asked for since the game started (skips included).</summary>
    public int InterRequests { get; private set; }
    /// <summary>Rewarded videos asked for since the game started.</summary>
    public int RewardRequests { get; private set; }
    public int BannerRequests { get; private set; }

    protected internal override void Awake()
    {
        if (!Engine.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    protected internal override void Update()
    {
        timeShowInterValue = MathF.Max(timeShowInterValue - Time.FrameDeltaTime, 0f);
    }

    /// <summary>Tries a rewarded video; <paramref name="callback"/> runs only when the reward is earned.</summary>
    public bool ShowReward(Action? callback)
    {
        RewardRequests++;
        if (dontShowForTest)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(REWARDED_ELIGIBLE);
        rewardCallback = callback;
        Log.Info("Orvane: rewarded video requested, none is loaded");
        rewardCallback = null;
        return false;
    }

    /// <summary>Tries an interstitial; <paramref name="callback"/> runs in every case, at once when no ad shows.</summary>
    public bool ShowInter(Action? callback, bool isClickBtn)
    {
        InterRequests++;
        if (dontShowForTest || isClickBtn || timeShowInterValue > 0f)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(INTERS_ELIGIBLE);
        Log.Info("Orvane: interstitial requested, none is loaded");
        callback?.Invoke();
        return false;
    }

    public void RequestBanner()
    {
        BannerRequests++;
        if (dontShowForTest) return;
        Log.Info("Orvane: banner requested, none is loaded");
    }

    public void HideBanner() { }

    /// <summary>Reports a funnel step to analytics.</summary>
    public void TrackEvent(string eventName) => AnalyticsManager.Send(eventName);
}
