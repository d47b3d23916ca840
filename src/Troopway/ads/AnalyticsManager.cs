using System.Globalization;
using System.Text;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Analytics;

/// <summary>
/// The game's gateway to the analytics service and its remote configuration. At wake it has the service check its
/// dependencies, then fetches the three values that steer advertising (interstitial cool-down, interstitials on
/// button presses, app-open ads); every event of the game is one line of the service's file (and a log line).
/// Made with the other managers that survive scene loads; the first one is the instance, a later one stays inert.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string ShowOpenAdsKey = "show_open_ads";
    public const string SpamIntersKey = "spam_inters";
    public const string TimeShowIntersKey = "time_show_inters";
    /// <summary>
    /// The longest interstitial cool-down the remote configuration may set. A value outside 0 to this is refused for
    /// that key, so a negative or absurd number can neither switch the cool-down off nor keep ads away for good.
    /// </summary>
    public const double MaxTimeShowInters = 600;

    public bool spamInters;
    public float timeShowInters;
    public bool showOpenAds = true;
    public int interCounter, rewardCounter;
    public AnalyticsDependencyStatus dependencyStatus = AnalyticsDependencyStatus.UnavailableOther;
    public RemoteConfigSource? remoteConfig;

    AnalyticsSink sink = null!;
    MainThreadDispatcher? dispatcher;
    bool first;

    /// <summary>The manager of the running engine, or none before one wakes.</summary>
    public static AnalyticsManager? Instance => Engine.Service<AnalyticsManager>();

    /// <summary>The latest events written through the service, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => sink.Events;

    /// <summary>The remote fetch has ended (successfully or not) or will never start; the fields hold what they will hold.</summary>
    public bool RemoteSettled { get; private set; }

    protected internal override void Awake()
    {
        // The analytics service of the game; a bare engine (tests of one screen) gets one in memory.
        sink = Engine.Services.Find<AnalyticsSink>() ?? new AnalyticsSink(null, Engine.Time);
        // A second manager is neither used nor destroyed: the first keeps its state across scene loads.
        if (!Engine.Services.Claim(this)) return;
        first = true;
        GameObject.DontDestroyOnLoad(GameObject);
        interCounter = rewardCounter = 0;
        showOpenAds = true;
        CheckDependencies();
    }

    protected internal override void OnDestroy()
    {
        if (first) Engine.Services.Release(this);
    }

    void CheckDependencies()
    {
        var thread = Engine.Services.Find<ServiceThread>();
        if (thread == null)
        {
            Log.Info("analytics: no service thread, so no analytics platform; the remote values keep their defaults");
            RemoteSettled = true;
            return;
        }
        var check = Engine.Services.Find<AnalyticsDependencies>() ?? new AnalyticsDependencies(thread);
        dispatcher = MainThreadDispatcher.For(Engine);
        var post = dispatcher;
        check.CheckAndFixDependencies(status => post.Post(() => OnDependencies(status)));
    }

    void OnDependencies(AnalyticsDependencyStatus status)
    {
        if (IsDestroyed) return;
        dependencyStatus = status;
        if (status != AnalyticsDependencyStatus.Available)
        {
            Log.Error($"Could not resolve all analytics dependencies: {status}");
            RemoteSettled = true;
            return;
        }
        Log.Info("Analytics dependencies resolved; fetching the remote configuration");
        FetchRemote();
    }

    void FetchRemote()
    {
        remoteConfig = Engine.Services.Find<RemoteConfigSource>();
        if (remoteConfig == null)
        {
            Log.Warning("analytics: no remote configuration service; the remote values keep their defaults");
            RemoteSettled = true;
            return;
        }
        remoteConfig.DefineBool(ShowOpenAdsKey, true);
        remoteConfig.DefineBool(SpamIntersKey, false);
        remoteConfig.DefineNumber(TimeShowIntersKey, 0, 0, MaxTimeShowInters);
        var post = dispatcher!;
        remoteConfig.FetchAndActivate(result => post.Post(() => OnFetched(result)));
    }

    void OnFetched(RemoteFetchResult result)
    {
        if (IsDestroyed || remoteConfig == null) return;
        Log.Info(result.Succeeded ? "Fetch completed successfully!" : "Fetch encountered an error.");
        switch (remoteConfig.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", remoteConfig.LastFetchTime.ToString("u", CultureInfo.InvariantCulture)));
                // A key the file lacks or that was refused leaves its field as it is.
                if (remoteConfig.IsFromRemote(ShowOpenAdsKey)) showOpenAds = remoteConfig.GetBool(ShowOpenAdsKey);
                if (remoteConfig.IsFromRemote(SpamIntersKey)) spamInters = remoteConfig.GetBool(SpamIntersKey);
                if (remoteConfig.IsFromRemote(TimeShowIntersKey)) timeShowInters = (float)remoteConfig.GetNumber(TimeShowIntersKey);
                break;
            case RemoteFetchStatus.Failure:
                Log.Info("Fetch failed for unknown reason");
                break;
            case RemoteFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
        RemoteSettled = true;
    }

    /// <summary>Whether app-open ads may be loaded: always, whatever the remote "show_open_ads" says.</summary>
    public bool IsShowOpenAds() => true;

    public void PushButtonBattleEvent() => LogEvent("Button_Battle");
    public void PushUnlockStandEvent() => LogEvent("Unlock_Stand");
    public void PushUnlockStandAdsEvent() => LogEvent("Unlock_Stand_Ads");
    public void PushWinBattleEvent(int level) => LogEvent("Win_level_Battle_" + level.ToString(CultureInfo.InvariantCulture));
    public void PushLoseBattleEvent(int level) => LogEvent("Lose_level_Battle_" + level.ToString(CultureInfo.InvariantCulture));
    public void PushEventLevelStart(int currentLv) => Write("level_start", AnalyticsParameter.Of("level", currentLv));
    public void PushEventLevelPassed(int currentLv) => Write("level_passed", AnalyticsParameter.Of("level", currentLv));
    public void PushEventLevelFailed(int currentLv) => Write("level_failed", AnalyticsParameter.Of("level", currentLv));
    public void PushScreenLostEvent() => LogEvent("screen_Lost");
    public void PushBtnX3Event() => LogEvent("btn_X3");
    public void PushEventShowInter() => Write("show_interstitial_ads", AnalyticsParameter.Of("placement", "Inter"));
    public void PushEventShowRewarded() => Write("show_rewarded_ads", AnalyticsParameter.Of("placement", "Rewarded"));
    public void PushEventShowOpenAds() => Write("show_opened_ads", AnalyticsParameter.Of("placement", "OpenAds"));

    public void PushEventImpdauInter()
    {
        interCounter++;
        if (interCounter % 5 == 0) Write("impdau_inter_passed", AnalyticsParameter.Of("ImpdauPassed", interCounter));
    }

    public void PushEventImpdauReward()
    {
        rewardCounter++;
        if (rewardCounter % 5 == 0) Write("impdau_reward_passed", AnalyticsParameter.Of("ImpdauPassed", rewardCounter));
    }

    public void PushStartLevelEvent() { }
    public void PushWinLevelEvent() { }

    /// <summary>
    /// The analytics service's standard ad-impression event, its parameters in the service's order. The unit id goes
    /// to the service only: it is a setting, and the log line leaves it out.
    /// </summary>
    public void LogAdImpression(string adPlatform, string adUnitName, string adFormat, double value, string currency, string adSource)
    {
        sink.LogAdImpression(adPlatform, adUnitName, adFormat, value, currency, adSource);
        if (Log.IsHeard) Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"analytics: {AnalyticsSink.AdImpressionEvent} {{ad_platform={adPlatform}, ad_format={adFormat}, value={value}, currency={currency}, ad_source={adSource}}}"));
    }

    /// <summary>One event with its parameters in the order given (numbers, texts and booleans).</summary>
    public void LogEvent(string name, params (string key, object value)[] parameters)
    {
        if (parameters == null || parameters.Length == 0)
        {
            Write(name);
            return;
        }
        var converted = new AnalyticsParameter[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) converted[i] = Convert(parameters[i].key, parameters[i].value);
        Write(name, converted);
    }

    public void Write(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        sink.LogEvent(name, parameters);
        if (Log.IsHeard) Log.Info(FormatLine(name, parameters));
    }

    /// <summary>Logs through the live manager; with none awake the event still gets its log line and is otherwise dropped.</summary>
    public static void Send(string name, params (string key, object value)[] parameters)
    {
        var manager = Instance;
        if (manager != null) manager.LogEvent(name, parameters);
        else if (Log.IsHeard) Log.Info(FormatLine(name, ConvertAll(parameters ?? Array.Empty<(string, object)>())) + " (no analytics manager awake)");
    }

    public void ClearEvents() => sink.ClearEvents();

    static AnalyticsParameter[] ConvertAll((string key, object value)[] parameters)
    {
        var converted = new AnalyticsParameter[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) converted[i] = Convert(parameters[i].key, parameters[i].value);
        return converted;
    }

    static AnalyticsParameter Convert(string key, object value) => value switch
    {
        int n => AnalyticsParameter.Of(key, n),
        long n => AnalyticsParameter.Of(key, n),
        float f => AnalyticsParameter.Of(key, (double)f),
        double d => AnalyticsParameter.Of(key, d),
        bool b => AnalyticsParameter.Of(key, b),
        _ => AnalyticsParameter.Of(key, System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    static string FormatLine(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var line = new StringBuilder("analytics: ").Append(name).Append(" {");
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(parameters[i].ToString());
        }
        return line.Append('}').ToString();
    }
}
