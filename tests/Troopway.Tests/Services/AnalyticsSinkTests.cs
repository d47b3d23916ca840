/*
 * Checks the sinks that record analytics and attribution events, and the delayed dependency check
 * beside them. AnalyticsSink writes each event as a JSON line and also keeps the latest ones in
 * memory; AttributionSink writes to a file of its own. Tests that read a file back dispose of the
 * sink first, then parse the lines. Files go into a temporary folder that belongs to the test
 * instance and is deleted in Dispose.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Services;

public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases apart. The
    /// field only names the folder; some tests leave creating it to the sink.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A clock that stands still unless Now is changed, which makes the utc stamp predictable while
    /// game time moves on with the engine's frames.
    /// </summary>
    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void EachEventIsOneJsonLineInOrderAndALaterRunAppendsAfterALineCutShort()
    {
        using var engine = new Engine();
        var utc = new FixedTime(new DateTimeOffset(2030, 5, 6, 7, 8, 9, 250, TimeSpan.Zero));
        using (var sink = new AnalyticsSink(dir, engine.Time, utc))
        {
            sink.LogEvent("level_start", AnalyticsParameter.Of("level", 3));
            // 90 frames at 60 a second put the following events at a game time of 1.5 seconds.
            engine.StepFrames(90);
            sink.LogEvent("Win_level_Battle_12");
            sink.LogEvent("show_rewarded_ads", AnalyticsParameter.Of("placement", "Rewarded"), AnalyticsParameter.Of("ratio", 0.5), AnalyticsParameter.Of("first", true), AnalyticsParameter.Of("bad", double.NaN));
            sink.LogAdImpression("SimMediation", "00000000000000a1", "INTER", 0.0125, "USD", "SimVideo");
            Assert.Equal(4, sink.Events.Count);
            // Whole numbers are kept as long, so the int 3 comes back as 3L; comparing the boxed
            // value with an int would fail.
            Assert.Equal(3L, sink.Events[0].Parameter("level"));
        }
        string path = Path.Combine(dir, AnalyticsSink.FileName);
        // A crash in the middle of a line: the next run closes it before adding its own.
        File.AppendAllText(path, "{\"name\":\"cut");
        // Four lines, the broken one and this one make six. The broken line stays as it was at
        // index 4, and the new event must not be glued to its end.
        using (var again = new AnalyticsSink(dir, engine.Time, utc)) again.LogEvent("level_passed", AnalyticsParameter.Of("level", 3));

        var lines = File.ReadAllLines(path);
        Assert.Equal(6, lines.Length);
        Assert.Equal("{\"name\":\"cut", lines[4]);
        // The cut line isn't valid JSON, so it is left out before parsing.
        var docs = lines.Where((_, i) => i != 4).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "level_start", "Win_level_Battle_12", "show_rewarded_ads", AnalyticsSink.AdImpressionEvent, "level_passed" }, docs.Select(d => d.GetProperty("name").GetString()));
        Assert.All(docs, d => Assert.Equal(new[] { "name", "params", "game_time", "utc" }, d.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(3, docs[0].GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal(0.0, docs[0].GetProperty("game_time").GetDouble());
        Assert.Equal(1.5, docs[1].GetProperty("game_time").GetDouble(), 3);
        Assert.Equal(utc.Now.UtcDateTime, docs[1].GetProperty("utc").GetDateTime().ToUniversalTime());
        Assert.Equal(new[] { "placement", "ratio", "first", "bad" }, docs[2].GetProperty("params").EnumerateObject().Select(p => p.Name));
        // JSON has no NaN, so the value is written as null and the parameter keeps its name and
        // place.
        Assert.Equal(JsonValueKind.Null, docs[2].GetProperty("params").GetProperty("bad").ValueKind);
        Assert.Equal(new[] { "ad_platform", "ad_unit_name", "ad_format", "value", "currency", "ad_source" }, docs[3].GetProperty("params").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.0125, docs[3].GetProperty("params").GetProperty("value").GetDouble());
    }

    /// <summary>
    /// The three cases fail at different points: the folder can't be made, the file can't be
    /// opened, or the file opens and the write itself fails.
    /// </summary>
    public static TheoryData<string> Unwritable => new() { "folder is a file", "file is a folder", "disk full" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AFileThatCannotBeWrittenIsLoggedOnceAndTheEventsStayInMemory(string how)
    {
        Directory.CreateDirectory(dir);
        string folder = dir;
        switch (how)
        {
            case "folder is a file":
                folder = Path.Combine(dir, "plain");
                File.WriteAllText(folder, "not a folder");
                break;
            case "file is a folder":
                Directory.CreateDirectory(Path.Combine(dir, AnalyticsSink.FileName));
                break;
            default:
                Assert.True(File.Exists("/dev/full"), "this case needs the Linux /dev/full device");
                // Writing to /dev/full always reports that no space is left, so the link imitates
                // a full disk without filling one.
                File.CreateSymbolicLink(Path.Combine(dir, AnalyticsSink.FileName), "/dev/full");
                break;
        }
        var warnings = new ConcurrentQueue<string>();
        // The log is shared by the whole process, so only warnings that name this test's folder
        // are counted. The delegate is kept in a variable so that the same one can be removed
        // later.
        Action<LogLevel, string> listen = (level, m) => { if (level == LogLevel.Warning && m.Contains(folder)) warnings.Enqueue(m); };
        Log.AddListener(listen);
        try
        {
            using var engine = new Engine();
            using var sink = new AnalyticsSink(folder, engine.Time);
            for (int i = 0; i < 5; i++) sink.LogEvent("level_start", AnalyticsParameter.Of("level", i));
            Assert.True(sink.FileFailed);
            // No line counts as written, yet all five events can still be read from memory, and
            // five failed events give one warning, not five.
            Assert.Equal(0, sink.LinesWritten);
            Assert.Equal(5, sink.Events.Count);
            Assert.Single(warnings);
        }
        finally { Log.RemoveListener(listen); }
    }

    [Theory]
    [InlineData(4, 0, 10)]
    [InlineData(4, 1, 10)]
    [InlineData(4, 3, 10)]
    [InlineData(4, 6, 3)]
    [InlineData(1, 20, 1)]
    public void TheLatestEventsAreKeptWithTheirOwnParametersAndKeepingThemAllocatesNothing(int kept, int parameters, int events)
    {
        using var engine = new Engine();
        // Room for two parameters an event: events with more keep fewer of the oldest, never another's parameters.
        using var sink = new AnalyticsSink(null, engine.Time, keptEvents: kept);
        var values = new AnalyticsParameter[parameters];
        // The value encodes both event and position: parameter 2 of event 8 is 802. The same array
        // is refilled for each event, so a sink that kept the reference would show the last
        // event's values everywhere.
        void Write(int n)
        {
            for (int k = 0; k < parameters; k++) values[k] = AnalyticsParameter.Of("p" + k, n * 100 + k);
            sink.LogEvent("event", values);
        }
        for (int n = 0; n < events; n++) Write(n);
        var latest = sink.Events;
        // The parameter store has max(8, 2 × kept) places. With 4 kept and 3 parameters, 8 / 3
        // leaves room for 2 events; with 20 parameters the quotient is 0, but the latest event is
        // kept all the same. Events without parameters are limited only by the count, which also
        // avoids dividing by zero.
        int expected = Math.Min(Math.Min(kept, events), parameters == 0 ? kept : Math.Max(1, Math.Max(8, kept * 2) / parameters));
        Assert.Equal(expected, latest.Count);
        for (int i = 0; i < latest.Count; i++)
        {
            // Events are listed oldest first. With 10 written and 2 kept, index 0 is event 8 and
            // index 1 is event 9.
            int n = events - latest.Count + i;
            Assert.Equal(parameters, latest[i].Parameters.Length);
            for (int k = 0; k < parameters; k++) Assert.Equal((long)(n * 100 + k), latest[i].Parameter("p" + k));
        }
        for (int k = 0; k < parameters; k++) values[k] = AnalyticsParameter.Of("p" + k, k);
        // The array is filled beforehand, so the probe measures logging alone, with the store
        // already in use and old events being pushed out.
        Assert.Equal(0, AllocationProbe.Least(() => { for (int n = 0; n < 50; n++) sink.LogEvent("event", values); }));
    }

    [Fact]
    public void AttributionGetsItsOwnFileOfFunnelTokensAndRevenueRecords()
    {
        using var engine = new Engine();
        using (var attribution = new AttributionSink(dir, engine.Time))
        {
            attribution.TrackEvent("inters_ad_eligible");
            // The amount is given in whole units of currency: 12,500 millionths are 0.0125.
            attribution.TrackAdRevenue("SimMobileAds", 12_500 / 1_000_000.0, "USD", "SimExchange", "inter-ad");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, AttributionSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "inters_ad_eligible", AttributionSink.AdRevenueEvent }, lines.Select(d => d.GetProperty("name").GetString()));
        var revenue = lines[1].GetProperty("params");
        Assert.Equal(new[] { "source", "revenue", "currency", "network", "placement" }, revenue.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.0125, revenue.GetProperty("revenue").GetDouble());
        // Attribution records must not leak into the analytics file, which shouldn't even exist
        // here.
        Assert.False(File.Exists(Path.Combine(dir, AnalyticsSink.FileName)));
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available)]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing)]
    public void TheDependencyCheckAnswersOnTheServiceThreadAfterItsDelay(AnalyticsDependencyStatus answer)
    {
        using var engine = new Engine();
        var thread = new ServiceThread(engine);
        var check = new AnalyticsDependencies(thread, answer);
        // Starts as null to tell "no answer yet" from every status, including the default one.
        AnalyticsDependencyStatus? got = null;
        int on = 0;
        check.CheckAndFixDependencies(s => { got = s; on = Environment.CurrentManagedThreadId; });
        // Stops one frame before the delay is over, so an early answer would show; the two frames
        // after it go just past the delay. The result is read right after stepping, so the test
        // counts on the callback having run by the time StepFrames returns.
        engine.StepFrames((int)(AnalyticsDependencies.CheckSeconds * 60) - 1);
        Assert.Null(got);
        engine.StepFrames(2);
        Assert.Equal(answer, got);
        Assert.NotEqual(Environment.CurrentManagedThreadId, on);
        // The enum's zero value is a failure, so a status nobody has set can't pass for Available.
        Assert.Equal(AnalyticsDependencyStatus.UnavailableOther, default(AnalyticsDependencyStatus));
    }

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw. Where it
        // holds the link to /dev/full, only the link is removed.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
