using System.Globalization;
using Troopway;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;
using troopway.managers;
using troopway.util;

namespace Troopway.Pacing;

/// <summary>
/// Plays N levels with the bot, headless, from a new profile held in memory, and prints a row per ended level and a
/// summary line; or prints the same for a level report written earlier (--from).
/// </summary>
public static class Program
{
    const string Usage = "usage: pacing [--levels N] [--seed N] [--report FILE] | pacing --from FILE\n" +
        "  --levels N     levels to play (default 100)\n" +
        "  --seed N       seed of the game's random source (default 1)\n" +
        "  --report FILE  also write the level report (one JSON line per level) to FILE\n" +
        "  --from FILE    print the table and summary of an existing level report instead of playing";

    public static int Main(string[] args)
    {
        Log.Prefix = "pacing";
        int levels = 100, seed = 1;
        string? report = null, from = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (i + 1 >= args.Length) return Fail($"{arg} needs a value");
            string value = args[++i];
            switch (arg)
            {
                case "--levels" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out levels) && levels >= 1: break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): break;
                case "--report": report = value; break;
                case "--from": from = value; break;
                default: return Fail($"'{arg} {value}' is not understood");
            }
        }
        return from != null ? Replay(from) : Play(levels, seed, report);
    }

    /// <summary>Game seconds a level may run without an outcome before the run is given up as stalled.</summary>
    const float StallSeconds = 600f;

    /// <summary>Steps the game until it asks to quit; true when a level ran past <see cref="StallSeconds"/> and the run was stopped.</summary>
    static bool RunUntilDone(Engine engine, LevelWatcher watcher)
    {
        int ended = 0;
        float since = engine.Time.Time;
        while (!engine.QuitRequested)
        {
            engine.Step(HeadlessHost.FrameSeconds);
            if (watcher.LevelsEnded != ended)
            {
                ended = watcher.LevelsEnded;
                since = engine.Time.Time;
                continue;
            }
            if (engine.Time.Time - since < StallSeconds) continue;
            int level = DataManager.InstanceOrNull?.userData.CurrentLevel ?? -1;
            Console.WriteLine($"play {ended + 1}, level {level}: no outcome after {StallSeconds:0} s of game time; the run stops here");
            return true;
        }
        return false;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"pacing: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static int Replay(string path)
    {
        var records = new List<LevelRecord>();
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length > 0) records.Add(LevelReport.FromJson(line));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"pacing: cannot read '{path}': {e.Message}");
            return 1;
        }
        PacingTable.Write(Console.Out, records);
        return 0;
    }

    static int Play(int levels, int seed, string? report)
    {
        // The table alone goes to stdout; of the game's own log only warnings and errors, to stderr.
        Log.WriteToConsole = false;
        Log.AddListener((level, message) => { if (level != LogLevel.Info) Console.Error.WriteLine($"pacing: {message}"); });
        var options = new HostOptions { Headless = true, Seed = seed, Language = "en" };
        var autoplay = new AutoplaySettings { Autoplay = true, Levels = levels, ReportPath = report };
        try
        {
            using var game = new GameSetup(options, KeyValueStore.InMemory(), autoplay);
            // A failing frame stops the run: figures measured past a fault would tune the data to the fault.
            game.Engine.Errors.Mode = ErrorMode.Throw;
            var watcher = game.Session.Watcher!;
            Console.WriteLine(PacingTable.Header);
            watcher.LevelEnded += r => Console.WriteLine(PacingTable.Row(watcher.LevelsEnded, r));
            game.OpenFirstScene();
            bool stalled = RunUntilDone(game.Engine, watcher);
            Console.WriteLine(PacingSummary.Of(watcher.Records).Line());
            return stalled ? 1 : 0;
        }
        catch (Exception e) when (e is not GameStartException)
        {
            Console.Error.WriteLine($"pacing: the game failed: {e}");
            return 1;
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"pacing: {e.Message}");
            return 1;
        }
    }
}
