using troopway.managers;
using troopway.util;
using Troopway.Harness;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Bench;

/// <summary>
/// The benchmarks' game: the test harness's host on an in-memory profile, at a level of the first endgame map, built
/// and run on a thread of its own (<see cref="OnFreshThread"/>).
/// </summary>
internal static class BenchGame
{
    /// <param name="prepareStore">Writes into the store before the game reads it (e.g. a platform's stored defenders).</param>
    /// <param name="content">Changes the authored content (a map built for the benchmark) before the game first reads it.</param>
    public static GameHost Open(int level, int seed, Action<KeyValueStore>? prepareStore = null, Action<GameConfig>? content = null)
    {
        Log.WriteToConsole = false;
        var store = KeyValueStore.InMemory();
        prepareStore?.Invoke(store);
        var host = new GameHost(seed, store, content: content);
        host.Profile(p =>
        {
            p.CurrentLevel = level;
            p.CurrentEndgameID = 0;
            p.CurrentPlatformID = 0;
        });
        host.OpenLevel();
        return host;
    }

    /// <summary>Runs <paramref name="work"/> on a new thread and hands back its result (or rethrows its failure).</summary>
    public static T OnFreshThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException($"benchmark failed: {failure.Message}", failure);
        return result;
    }
}
