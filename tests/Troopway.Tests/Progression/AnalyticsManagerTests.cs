using Troopway.Platform;

namespace Troopway.Tests.Progression;

public sealed class AnalyticsManagerTests
{
    static AnalyticsManager WakeManager() => new GameObject("Analytics").AddComponent<AnalyticsManager>();

    [Fact]
    public void AnEventIsKeptAndWrittenAsOneLogLine()
    {
        using var engine = new Engine();
        var manager = WakeManager();
        var lines = new List<string>();
        Action<LogLevel, string> listener = (level, line) => { if (level == LogLevel.Info && line.Contains("level_passed_check")) lock (lines) lines.Add(line); };
        Log.AddListener(listener);
        try
        {
            manager.LogEvent("level_passed_check", ("level", 3), ("placement", "Inter"), ("value", 0.5));
            AnalyticsManager.Send("level_passed_check");
        }
        finally { Log.RemoveListener(listener); }

        Assert.Same(manager, AnalyticsManager.Instance);
        Assert.True(manager.GameObject.SurvivesSceneLoads);
        Assert.Equal(new[] { "analytics: level_passed_check {level=3, placement=Inter, value=0.5}", "analytics: level_passed_check {}" }, lines);
        Assert.Equal(2, manager.Events.Count);
        Assert.Equal(new (string, object)[] { ("level", 3), ("placement", "Inter"), ("value", 0.5) }, manager.Events[0].Parameters);
        Assert.Empty(manager.Events[1].Parameters);
    }

    [Fact]
    public void OnlyTheLatestEventsAreKept()
    {
        using var engine = new Engine();
        var manager = WakeManager();
        for (int i = 0; i < AnalyticsManager.KeptEvents + 5; i++) manager.LogEvent("e" + i);
        Assert.Equal(AnalyticsManager.KeptEvents, manager.Events.Count);
        Assert.Equal("e5", manager.Events[0].Name);
        Assert.Equal("e" + (AnalyticsManager.KeptEvents + 4), manager.Events[^1].Name);
    }

    [Fact]
    public void ASecondManagerIsNotUsedAndTheFirstSurvivesALoad()
    {
        using var engine = new Engine();
        engine.Scenes.Register("loading", () => WakeManager(), 0);
        engine.Scenes.LoadScene(0);
        engine.Step(1f / 60f);
        var first = AnalyticsManager.Instance;
        Assert.NotNull(first);
        AnalyticsManager.Send("before_reload");

        engine.Scenes.LoadScene(0);
        engine.StepFrames(2);

        Assert.Same(first, AnalyticsManager.Instance);
        Assert.Equal("before_reload", Assert.Single(first!.Events).Name);
        var alive = new List<AnalyticsManager>();
        engine.FindObjectsOfType(alive);
        Assert.Equal(2, alive.Count);
    }

    [Fact]
    public void TheInstanceEndsWithItsEngine()
    {
        using (new Engine()) WakeManager();
        Assert.Null(AnalyticsManager.Instance);
        using var engine = new Engine();
        Assert.Null(AnalyticsManager.Instance);
        var manager = WakeManager();
        Assert.Same(manager, AnalyticsManager.Instance);
    }
}
