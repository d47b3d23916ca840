/*
 * Runs a batch of bot-played levels, or reads the report of an earlier batch, and prints the
 * pacing table on standard output. Main turns the arguments into either Play or Replay, and its
 * return value is the process exit code: 0 for success, 1 for a failed or stalled run or an
 * unreadable report, 2 for bad arguments. Play builds the game, hooks the table to the watcher and
 * hands the engine to RunUntilDone, which steps it until it asks to quit or a level stalls. On a
 * stall, StallPicture and Units describe the state of the game.
 */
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

    /// <summary>
    /// Options are read in pairs of name and value, so help is recognised only where a name is
    /// expected: in "--report -h" the "-h" becomes the file name. A repeated option takes its last
    /// value.
    /// </summary>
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
            // Comes before the value is read, since the name may be the last argument.
            if (i + 1 >= args.Length) return Fail($"{arg} needs a value");
            string value = args[++i];
            switch (arg)
            {
                // A failed guard falls through to the default case, so "--levels 0" and "--levels
                // ten" both end in Fail with exit code 2. The invariant culture keeps parsing the
                // same on every machine.
                case "--levels" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out levels) && levels >= 1: break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): break;
                case "--report": report = value; break;
                case "--from": from = value; break;
                default: return Fail($"'{arg} {value}' is not understood");
            }
        }
        // A --from path wins over the playing options, which are then ignored.
        return from != null ? Replay(from) : Play(levels, seed, report);
    }

    /// <summary>Game seconds a level may run without an outcome before the run is given up as stalled.</summary>
    const float StallSeconds = 600f;

    /// <summary>Steps the game until it asks to quit; true when a level ran past <see cref="StallSeconds"/> and the run was stopped.</summary>
    static bool RunUntilDone(Engine engine, LevelWatcher watcher, AutoplayBot? bot)
    {
        // The count at the last check; a difference from the watcher's count means a level has
        // ended and the stall clock restarts.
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
            // Measured in game time, not wall time, so a slow machine does not cause a stall. If
            // the last level ended at 1000 s, the run is given up at the first step that reaches
            // 1600 s.
            if (engine.Time.Time - since < StallSeconds) continue;
            // Stays -1 when there is no data manager to ask.
            int level = DataManager.InstanceOrNull?.userData.CurrentLevel ?? -1;
            Console.WriteLine($"play {ended + 1}, level {level}: no outcome after {StallSeconds:0} s of game time; the run stops here");
            Console.WriteLine(StallPicture(bot));
            return true;
        }
        return false;
    }

    /// <summary>Where a stalled level stands: what the bot is playing and where the units of both sides are.</summary>
    static string StallPicture(AutoplayBot? bot)
    {
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"  bot: {bot?.Phase.ToString() ?? "none"} for {bot?.PhaseTime ?? 0f:0.0} s");
        var manager = GameplayManager.Instance;
        // A static instance can outlive its scene, so a destroyed manager counts as no scene too.
        if (manager == null || manager.IsDestroyed) return text.Append("; no gameplay scene").ToString();
        text.Append(CultureInfo.InvariantCulture, $"; run {GameplayManager.Run}, endgame {GameplayManager.EndGame}, main menu {GameplayManager.MainMenu}");
        var ui = UIManager.Instance;
        // Parts of the UI that are missing leave a blank after their label instead of failing the
        // report.
        if (ui != null)
            text.Append(CultureInfo.InvariantCulture, $"; ready button {ui.readyBtn?.ActiveInHierarchy}, buy button {ui.buyBtn?.GameObject.ActiveInHierarchy}, chest {ui.rewardScreen?.GameObject.ActiveInHierarchy}, end screen {ui.endGameScreen?.GameObject.ActiveInHierarchy}, outcome {ui.LastOutcome}");
        if (bot != null)
            text.Append(CultureInfo.InvariantCulture, $"; bot's merge drags {bot.MergeDrags}, units bought {bot.UnitsBought}, finger busy {bot.Finger.Busy}, holding {bot.Finger.Holding}");
        var board = manager.endgame?.mergeController;
        if (board != null)
        {
            int settled = 0, arriving = 0, walking = 0, free = 0;
            foreach (var row in board.rows)
                foreach (var cell in row.grids)
                {
                    if (cell == null) continue;
                    // The order of these tests decides the count: an arriving cell is counted as
                    // arriving even if it already has a unit, and a cell with a unit assigned but
                    // hasCharacter unset counts as walking.
                    if (cell.IsArriving)
                    {
                        arriving++;
                        var holder = cell.obj;
                        text.Append(CultureInfo.InvariantCulture, $"\n  arriving at '{cell.Name}' (has a unit {cell.hasCharacter}, its unit {cell.character?.Name} active {cell.character?.ActiveInHierarchy}):");
                        if (holder != null)
                            for (int c = 0; c < holder.ChildCount; c++)
                            {
                                var child = holder.GetChild(c);
                                text.Append(CultureInfo.InvariantCulture, $" [{child.GameObject.Name} active {child.GameObject.ActiveInHierarchy} at {child.LocalPosition}]");
                            }
                    }
                    else if (cell.hasCharacter) settled++;
                    else if (cell.character != null) walking++;
                    else free++;
                }
            text.Append(CultureInfo.InvariantCulture, $"\n  board: {settled} settled, {arriving} arriving, {walking} walking to their cells, {free} free; shown {board.board?.ActiveInHierarchy}");
        }
        Units(text, "players", manager.playersList);
        Units(text, "enemies", manager.enemiesList);
        return text.ToString();
    }

    /// <summary>
    /// The heading gives the size of the list, while destroyed entries are left out below it, so it
    /// can exceed the number of units printed.
    /// </summary>
    static void Units(System.Text.StringBuilder text, string name, List<Strider.Controller> units)
    {
        text.Append(CultureInfo.InvariantCulture, $"\n  {name} {units.Count}:");
        foreach (var u in units)
        {
            if (u.IsDestroyed) continue;
            var p = u.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $" [{u.GetType().Name} id {u.id} {u.state} hp {u.armor} at {p.X:0.0},{p.Y:0.0},{p.Z:0.0}{(u.GameObject.ActiveInHierarchy ? "" : " hidden")}]");
        }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"pacing: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static int Replay(string path)
    {
        // All records are collected before printing, so a bad line gives an error and no partial
        // table.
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
        // The level limit is passed to the game here; RunUntilDone counts no levels against it and
        // waits for the engine's quit request.
        var autoplay = new AutoplaySettings { Autoplay = true, Levels = levels, ReportPath = report };
        try
        {
            using var game = new GameSetup(options, KeyValueStore.InMemory(), autoplay);
            // A failing frame stops the run: figures measured past a fault would tune the data to the fault.
            game.Engine.Errors.Mode = ErrorMode.Throw;
            var watcher = game.Session.Watcher!;
            Console.WriteLine(PacingTable.Header);
            // Subscribed before the first scene opens, so that no ended level can miss its row.
            watcher.LevelEnded += r => Console.WriteLine(PacingTable.Row(watcher.LevelsEnded, r));
            game.OpenFirstScene();
            bool stalled = RunUntilDone(game.Engine, watcher, game.Session.Bot);
            // Printed after a stall as well, then covering the levels recorded up to that point.
            Console.WriteLine(PacingSummary.Of(watcher.Records).Line());
            return stalled ? 1 : 0;
        }
        catch (Exception e) when (e is not GameStartException)
        {
            // Prints the whole exception with its stack trace, whereas a GameStartException below
            // gives its message alone.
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
