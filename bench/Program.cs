using System.Globalization;

namespace Troopway.Bench;

/// <summary>
/// Runs every benchmark: physics first, then the game's battle, run and window figures; the last line sums up the
/// game's figures. Each game benchmark builds its world on a thread of its own. "--only physics|battle|run|window"
/// runs one of them and leaves out the summary.
/// </summary>
public static class Program
{
    static readonly string[] Names = { "physics", "battle", "run", "window" };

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
        BattleBenchmark.Result small = default, large = default;
        if (All("battle"))
        {
            // The large battle goes first: by the small one's window every method the game runs is fully compiled.
            large = BattleBenchmark.Run(300);
            Console.WriteLine(BattleBenchmark.Describe(large));
            small = BattleBenchmark.Run(30);
            Console.WriteLine(BattleBenchmark.Describe(small));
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
        if (only != null) return 0;

        string fps = window.Measured && window.BareFps > 0
            ? string.Create(CultureInfo.InvariantCulture, $"fps_game={window.GameFps:F1} fps_bare={window.BareFps:F1} fps_ratio={window.GameFps / window.BareFps:F2}")
            : "fps_game=0 fps_bare=0 fps_ratio=0";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim_ms_300={large.MsPerFrame:F4} sim_ratio_300_30={large.MsPerFrame / small.MsPerFrame:F2} " +
            $"alloc_run={run.BytesPerFrame} alloc_battle={large.BytesPerFrame} {fps}"));
        return 0;
    }
}
