/*
 * Checks RemoteConfigSource, which reads a JSON file from a folder, waits a simulated latency and
 * then applies the values that fit their definitions. Fetch holds the engine, the source and the
 * log listener, and its Run method takes one fetch from start to callback. Each test then compares
 * the result, the warnings and the values read back. The tests share only the temporary folder
 * path, which is new for each instance.
 */
using System.Collections.Concurrent;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Services;

public sealed class RemoteConfigSourceTests : IDisposable
{
    /// <summary>
    /// Half a second is 30 frames at 60 a second, the count Run steps through.
    /// </summary>
    const float Latency = 0.5f;
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-remote-" + Guid.NewGuid().ToString("N"));

    sealed class Fetch : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly RemoteConfigSource Remote;
        public readonly ConcurrentQueue<string> Warnings = new();
        readonly Action<LogLevel, string> listen;
        public RemoteFetchResult? Result;
        public int Thread;

        public Fetch(string folder)
        {
            // Log is shared by the whole process, so filtering on this test's unique folder name
            // keeps out warnings from tests running beside it.
            listen = (level, m) => { if (level == LogLevel.Warning && m.Contains(folder, StringComparison.Ordinal)) Warnings.Enqueue(m); };
            Log.AddListener(listen);
            Remote = new RemoteConfigSource(new ServiceThread(Engine), folder, Latency);
            Remote.DefineBool("show_open_ads", true);
            Remote.DefineBool("spam_inters", false);
            Remote.DefineNumber("time_show_inters", 0, 0, 600);
            Remote.DefineInteger("open_ad_tiers", 3, 1, 3);
            Remote.DefineText("greeting", "hello", 10);
        }

        /// <summary>
        /// Starts a fetch and pins its timing: Round(0.5 * 60) - 1 = 29 frames bring no callback
        /// and leave the default in force, and frame 30 delivers the result. The callback must have
        /// run on another thread than the one stepping the engine.
        /// </summary>
        public void Run()
        {
            Remote.FetchAndActivate(r => { Thread = Environment.CurrentManagedThreadId; Result = r; });
            Assert.Equal(RemoteFetchStatus.Pending, Remote.LastFetchStatus);
            Engine.StepFrames((int)MathF.Round(Latency * 60) - 1);
            Assert.Null(Result);
            Assert.Equal(0.0, Remote.GetNumber("time_show_inters"));
            Engine.StepFrames(1);
            Assert.NotNull(Result);
            Assert.NotEqual(Environment.CurrentManagedThreadId, Thread);
        }

        public (bool, bool, double, long, string) Values =>
            (Remote.GetBool("show_open_ads"), Remote.GetBool("spam_inters"), Remote.GetNumber("time_show_inters"), Remote.GetInteger("open_ad_tiers"), Remote.GetText("greeting"));

        public void Dispose()
        {
            Log.RemoveListener(listen);
            Engine.Dispose();
        }
    }

    /// <summary>
    /// The values defined in the Fetch constructor, in the order Values returns them; change both
    /// together.
    /// </summary>
    static readonly (bool, bool, double, long, string) Defaults = (true, false, 0.0, 3L, "hello");

    public static TheoryData<string, bool, string[]> Files => new()
    {
        // The file, whether the fetch succeeds, the keys refused.
        { """{ "show_open_ads": false, "spam_inters": true, "time_show_inters": 45.5, "open_ad_tiers": 2, "greeting": "hi" }""", true, [] },
        { """{ "time_show_inters": -5, "spam_inters": "yes", "open_ad_tiers": 2.5, "greeting": "far too long", "show_open_ads": false, "extra": 1 }""", true, ["spam_inters", "time_show_inters", "open_ad_tiers", "greeting"] },
        { """{ "time_show_inters": 1e9 }""", true, ["time_show_inters"] },
        { """{ "time_show_inters": 30, """, false, [] },
        { """[ 1, 2 ]""", false, [] },
        { "", false, [] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ValuesComeThroughAfterTheLatencyAndBadOnesKeepTheirDefaults(string json, bool succeeds, string[] refused)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, RemoteConfigSource.FileName), json);
        using var f = new Fetch(dir);
        f.Run();
        var r = f.Result!;
        Assert.Equal(succeeds, r.Succeeded);
        Assert.Equal(succeeds ? RemoteFetchStatus.Success : RemoteFetchStatus.Failure, f.Remote.LastFetchStatus);
        // Both sides are sorted, so the order in which keys are refused does not matter.
        Assert.Equal(refused.OrderBy(k => k), r.FailedKeys.OrderBy(k => k));
        if (!succeeds)
        {
            Assert.Contains(RemoteConfigSource.FileName, r.Error);
            Assert.Equal(Defaults, f.Values);
            // An unreadable file gives one warning for the whole fetch, while a readable one gives
            // a warning per refused key.
            Assert.Single(f.Warnings);
            return;
        }
        Assert.Equal(refused.Length, f.Warnings.Count);
        // The count of refused keys picks the expectation. None means the first row; one means
        // 1e9, above the limit of 600, so nothing changed; otherwise four were refused (-5 is
        // below 0, "yes" is no bool, 2.5 is not whole, "far too long" has 12 characters against
        // 10) and only show_open_ads was taken. A new row with another mix needs its own branch.
        var expected = refused.Length == 0 ? (false, true, 45.5, 2L, "hi")
            : refused.Length == 1 ? Defaults
            : (false, false, 0.0, 3L, "hello");
        Assert.Equal(expected, f.Values);
        Assert.Equal(refused.Length == 0, f.Remote.IsFromRemote("time_show_inters"));
    }

    [Fact]
    public void NoFileIsASuccessfulFetchThatChangesNothing()
    {
        // The folder is not created here, so the source must cope with a missing directory as well
        // as a missing file.
        using var f = new Fetch(dir);
        f.Run();
        Assert.True(f.Result!.Succeeded);
        Assert.Equal(Defaults, f.Values);
        Assert.Empty(f.Warnings);
        // An undefined key and a key read as the wrong type are caller errors and throw instead of
        // giving a default.
        Assert.Throws<KeyNotFoundException>(() => f.Remote.GetBool("missing"));
        Assert.Throws<InvalidOperationException>(() => f.Remote.GetNumber("spam_inters"));
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the test without a file never creates
        // one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
