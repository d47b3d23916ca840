using System.Globalization;

namespace Troopway.Bench;

/// <summary>
/// Runs every benchmark: physics first, then the game's open battles (steady, at four sizes, and a real fight to the
/// victory), the run, the window and the start; the last lines sum up the game's figures. Each game benchmark builds
/// its world on a thread of its own. "--only physics|battle|fight|run|window|start" runs one of them and leaves out
/// the summary; "--only battle --units N" runs one steady battle of N heroes.
/// </summary>
public static class Program
{
    static readonly string[] Names = { "physics", "battle", "fight", "run", "window", "start" };
    static readonly int[] Sizes = { 30, 300, 1000, 3000 };

    public static int Main(string[] args)
    {
        string? only = null;
        int at = Array.IndexOf(args, "--only");
        if (at >= 0)
        {
            only = at + 1 < args.Length ? args[at + 1] : "";
            if (Array.IndexOf(Names, only) < 0)
            {
                Console.Error.WriteLine($"bench: --only takes one of {string.Join(", ", Names)}");
                return 2;
            }
        }
        bool All(string name) => only == null || only == name;

        if (All("physics")) PhysicsBenchmark.Run(args);
        var steady = new BattleBenchmark.Steady[Sizes.Length];
        int unitsAt = Array.IndexOf(args, "--units");
        if (only == "battle" && unitsAt >= 0 && unitsAt + 1 < args.Length && int.TryParse(args[unitsAt + 1], out int units) && units >= 4)
        {
            // One steady battle of a size of one's own, for profiling.
            Console.WriteLine(BattleBenchmark.Describe(BattleBenchmark.RunSteady(units)));
            return 0;
        }
        if (All("battle"))
        {
            // The 300-unit battle goes first: by the others' windows every method the game runs is fully compiled.
            steady[1] = BattleBenchmark.RunSteady(Sizes[1]);
            Console.WriteLine(BattleBenchmark.Describe(steady[1]));
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (i == 1) continue;
                steady[i] = BattleBenchmark.RunSteady(Sizes[i]);
                Console.WriteLine(BattleBenchmark.Describe(steady[i]));
            }
        }
        BattleBenchmark.Fight fight = default;
        if (All("fight"))
        {
            fight = BattleBenchmark.RunFight(300);
            Console.WriteLine(BattleBenchmark.Describe(fight));
        }
        RunBenchmark.Result run = default;
        if (All("run"))
        {
            run = RunBenchmark.Run();
            Console.WriteLine(RunBenchmark.Describe(run));
        }
        WindowBenchmark.Result window = default;
        if (All("window"))
        {
            window = WindowBenchmark.Run();
            Console.WriteLine(WindowBenchmark.Describe(window));
            if (!window.Measured) Console.Error.WriteLine($"bench: no window, so fps figures are 0: {window.Problem}");
        }
        StartBenchmark.Result start = default;
        if (All("start"))
        {
            start = StartBenchmark.Run();
            Console.WriteLine(StartBenchmark.Describe(start));
            if (!start.Measured) Console.Error.WriteLine($"bench: start figures are 0: {start.Problem}");
        }
        if (only != null) return 0;

        double growth = steady[1].MsPerFrame > 0 ? steady[3].MsPerFrame / steady[1].MsPerFrame : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim_ms_30={steady[0].MsPerFrame:F4} sim_ms_300={steady[1].MsPerFrame:F4} sim_ms_1000={steady[2].MsPerFrame:F4} sim_ms_3000={steady[3].MsPerFrame:F4} growth={growth:F2}"));
        string fps = window.Measured && window.BareFps > 0
            ? string.Create(CultureInfo.InvariantCulture, $"fps_game={window.GameFps:F1} fps_bare={window.BareFps:F1} fps_ratio={window.GameFps / window.BareFps:F2}")
            : "fps_game=0 fps_bare=0 fps_ratio=0";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc_run={run.BytesPerFrame} alloc_battle={steady[1].BytesPerFrame} alloc_fight={fight.BytesPerFrame} {fps} " +
            $"start_first_frame_s={start.FirstFrameSeconds:F3} start_menu_after_bar_s={start.MenuAfterBarSeconds:F3}"));
        return 0;
    }
}
