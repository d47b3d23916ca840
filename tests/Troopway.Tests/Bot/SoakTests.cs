using System.Text;
using troopway.managers;
using Troopway.Bot;

namespace Troopway.Tests.Bot;

/// <summary>Runs alone, so the process's managed memory is this game's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    const int Levels = 10;
    /// <summary>Game time a level may take before the soak counts it as stuck.</summary>
    const float LevelBudgetSeconds = 240f;
    /// <summary>Managed memory may grow by at most this much from the end of level 2 to the end of the last level.</summary>
    const long MaxGrowthBytes = 16L * 1024 * 1024;
    /// <summary>No pool queue or stack may hold this many entries.</summary>
    const int MaxPoolEntries = 400;
    [Fact]
    public void TenLevelsAutoplayedHeadlessEndWithoutFaultsAndKeepPoolsAndMemoryBounded()
    {
        using var game = new GameHost(seed: 7, autoplay: new AutoplaySettings { Autoplay = true, Levels = Levels });
        game.OpenLoading();
        long afterLevel2 = 0;
        int largestPool = 0;
        var log = new StringBuilder();
        game.Watcher.LevelEnded += record =>
        {
            largestPool = Math.Max(largestPool, LargestPool());
            if (game.Watcher.LevelsEnded == 2) afterLevel2 = GC.GetTotalMemory(forceFullCollection: true);
            log.AppendLine(LevelReport.ToJson(record));
        };
        bool finished = game.StepUntil(() => game.Engine.QuitRequested, Levels * LevelBudgetSeconds);
        long atEnd = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine(log.ToString());
        output.WriteLine($"memory after level 2 {afterLevel2 / 1024} KiB, at the end {atEnd / 1024} KiB; largest pool {largestPool}");

        Assert.True(finished, $"only {game.Watcher.LevelsEnded} of {Levels} levels ended");
        Assert.Equal(Levels, game.Watcher.LevelsEnded);
        var records = game.Watcher.Records;
        // A won level moves on; a bonus level in between moves on to no other level.
        for (int i = 1; i < records.Count; i++)
            Assert.Equal(records[i - 1].Level + (records[i - 1].IsWin && records[i - 1].Form != LevelWatcher.CannonForm ? 1 : 0), records[i].Level);
        Assert.All(records, r => Assert.True((r.CrowdMax >= 1 || r.Form == LevelWatcher.CannonForm) && r.Seconds > 0f));
        Assert.True(atEnd - afterLevel2 < MaxGrowthBytes, $"managed memory grew by {(atEnd - afterLevel2) / 1024} KiB");
        Assert.True(largestPool < MaxPoolEntries, $"a pool held {largestPool} entries");
        Assert.True(LargestPool() < MaxPoolEntries);
    }

    static int LargestPool()
    {
        int largest = 0;
        foreach (var q in ObjectPool.poolingMap.Values) largest = Math.Max(largest, q.Count);
        foreach (var s in ObjectPool.poolingMapStr.Values) largest = Math.Max(largest, s.Count);
        return largest;
    }
}
