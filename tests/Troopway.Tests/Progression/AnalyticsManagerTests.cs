/*
 * Checks how AnalyticsManager records events, writes them to the log, counts ad impressions and
 * hands out its static Instance. Tests wake a manager inside a live Engine, call it directly or
 * through the static Send, then read its Events list. Since Instance is static while managers
 * belong to an engine, the last tests cover what happens to it across scene loads and after the
 * engine is disposed.
 */
using Troopway.Platform;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Progression;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// Adding the component is enough to wake the manager and, if there is none yet, to make it the
    /// Instance. An engine must already exist.
    /// </summary>
    static AnalyticsManager WakeManager() => new GameObject("Analytics").AddComponent<AnalyticsManager>();

    [Fact]
    public void AnEventKeepsItsParametersInOrderAndIsWrittenAsOneLogLine()
    {
        using var engine = new Engine();
        var manager = WakeManager();
        var lines = new List<string>();
        // Log is shared by the whole process, so the filter on level and event name keeps out
        // unrelated lines, and the lock guards the list if another thread logs.
        Action<LogLevel, string> listener = (level, line) => { if (level == LogLevel.Info && line.Contains("level_passed_check")) lock (lines) lines.Add(line); };
        Log.AddListener(listener);
        try
        {
            manager.LogEvent("level_passed_check", ("level", 3), ("placement", "Inter"), ("value", 0.5));
            // The static call goes to the same manager, which is why Events holds two entries
            // below; without parameters the line ends in empty braces.
            AnalyticsManager.Send("level_passed_check");
        }
        finally { Log.RemoveListener(listener); }

        Assert.Same(manager, AnalyticsManager.Instance);
        Assert.True(manager.GameObject.SurvivesSceneLoads);
        Assert.Equal(new[] { "analytics: level_passed_check {level=3, placement=Inter, value=0.5}", "analytics: level_passed_check {}" }, lines);
        Assert.Equal(2, manager.Events.Count);
        // The int 3 comes back as the long 3L, while text and double keep their types.
        Assert.Equal(new object[] { 3L, "Inter", 0.5 }, manager.Events[0].Parameters.Select(p => p.Value));
        Assert.Equal(new[] { "level", "placement", "value" }, manager.Events[0].Parameters.Select(p => p.Key));
        Assert.Empty(manager.Events[1].Parameters);
    }

    /// <summary>
    /// Rows with an empty event name are operations that must record nothing. The battle results
    /// carry the level inside the event name, whereas the level events carry it as a parameter.
    /// </summary>
    public static TheoryData<string, string, string> Operations => new()
    {
        // operation, event name, parameters as key=value
        { "PushButtonBattleEvent", "Button_Battle", "" },
        { "PushUnlockStandEvent", "Unlock_Stand", "" },
        { "PushUnlockStandAdsEvent", "Unlock_Stand_Ads", "" },
        { "PushWinBattleEvent", "Win_level_Battle_12", "" },
        { "PushLoseBattleEvent", "Lose_level_Battle_12", "" },
        { "PushEventLevelStart", "level_start", "level=12" },
        { "PushEventLevelPassed", "level_passed", "level=12" },
        { "PushEventLevelFailed", "level_failed", "level=12" },
        { "PushScreenLostEvent", "screen_Lost", "" },
        { "PushBtnX3Event", "btn_X3", "" },
        { "PushEventShowInter", "show_interstitial_ads", "placement=Inter" },
        { "PushEventShowRewarded", "show_rewarded_ads", "placement=Rewarded" },
        { "PushEventShowOpenAds", "show_opened_ads", "placement=OpenAds" },
        { "PushStartLevelEvent", "", "" },
        { "PushWinLevelEvent", "", "" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachEventOperationLogsItsNameAndParameters(string operation, string name, string parameters)
    {
        using var engine = new Engine();
        var manager = WakeManager();
        var method = typeof(AnalyticsManager).GetMethod(operation)!;
        // Operations are found by name at run time. One that takes a parameter gets level 12; null
        // means a call without arguments.
        method.Invoke(manager, method.GetParameters().Length == 1 ? new object[] { 12 } : null);
        if (name == "")
        {
            Assert.Empty(manager.Events);
            return;
        }
        var e = Assert.Single(manager.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameters, string.Join(",", e.Parameters.Select(p => p.ToString())));
        // Level numbers are integers in the file, not texts.
        if (parameters.StartsWith("level=")) Assert.Equal(AnalyticsParameterKind.Integer, e.Parameters[0].Kind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFifthImpressionLogsItsMilestoneWithTheCount(bool inter)
    {
        using var engine = new Engine();
        var manager = WakeManager();
        var logged = new List<long>();
        for (int call = 1; call <= 12; call++)
        {
            int before = manager.Events.Count;
            if (inter) manager.PushEventImpdauInter();
            else manager.PushEventImpdauReward();
            // Calls that log nothing are skipped, so only milestones reach the checks below.
            if (manager.Events.Count == before) continue;
            var e = manager.Events[^1];
            Assert.Equal(inter ? "impdau_inter_passed" : "impdau_reward_passed", e.Name);
            // The value is the running count, 5 and then 10, not the number of the milestone. It
            // is unboxed as long because integers are stored that way.
            Assert.Equal(call, (long)e.Parameter("ImpdauPassed")!);
            logged.Add(call);
        }
        Assert.Equal(new long[] { 5, 10 }, logged);
        Assert.Equal(12, inter ? manager.interCounter : manager.rewardCounter);
        // The two kinds of ad count separately: twelve calls of one leave the other at 0.
        Assert.Equal(0, inter ? manager.rewardCounter : manager.interCounter);
    }

    [Fact]
    public void ASecondManagerIsNotUsedAndTheFirstSurvivesALoad()
    {
        using var engine = new Engine();
        // The scene's builder wakes a manager on every load, so the second load brings a second
        // one beside the survivor.
        engine.Scenes.Register("loading", () => WakeManager(), 0);
        engine.Scenes.LoadScene(0);
        engine.Step(1f / 60f);
        var first = AnalyticsManager.Instance;
        Assert.NotNull(first);
        AnalyticsManager.Send("before_reload");

        engine.Scenes.LoadScene(0);
        engine.StepFrames(2);

        Assert.Same(first, AnalyticsManager.Instance);
        // The event sent before the reload is still there, so the first manager kept its data as
        // well as its place.
        Assert.Equal("before_reload", Assert.Single(first!.Events).Name);
        var alive = new List<AnalyticsManager>();
        engine.FindObjectsOfType(alive);
        // The later manager is not destroyed; it stays alive but is not the Instance.
        Assert.Equal(2, alive.Count);
    }

    [Fact]
    public void TheInstanceEndsWithItsEngine()
    {
        // The engine is disposed at the end of this statement, before the first check. A new
        // engine must not bring the old manager back either.
        using (new Engine()) WakeManager();
        Assert.Null(AnalyticsManager.Instance);
        using var engine = new Engine();
        Assert.Null(AnalyticsManager.Instance);
        var manager = WakeManager();
        Assert.Same(manager, AnalyticsManager.Instance);
    }
}
