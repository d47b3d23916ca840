using System.Diagnostics;
using System.Globalization;
using Troopway.Harness;
using Troopway.Platform;

namespace Troopway.Bench;

/// <summary>
/// Frame time and allocations of the headless game in an open battle (<see cref="OpenBattle"/>), each frame followed
/// by the read of every drawn part's world matrix, as the window's renderer reads them: a steady fight with armour
/// raised for armies of several sizes, and a real fight with the tables' armour from the first blow to the victory.
/// </summary>
public static class BattleBenchmark
{
    /// <summary>Five seconds: the fronts meet, and hit and dust effects (five seconds of life) fill their pools.</summary>
    public const int WarmupFrames = 300;
    public const int Windows = 5;
    public const int WindowFrames = 120;
    /// <summary>A real fight ends within this much game time or the benchmark fails.</summary>
    const float FightSeconds = 120f;
    /// <summary>Frames measured after the victory: the cheer, the flag, the confetti and the end screen.</summary>
    const int AfterFrames = 120;

    /// <summary>What a steady fight measured: the median of its windows (wall and thread time) and its bytes per frame.</summary>
    public readonly record struct Steady(int Units, int Defenders, double MsPerFrame, double CpuMsPerFrame, double ReadMsPerFrame, long BytesPerFrame, float Striking, int Parts);

    /// <summary>What a real fight measured from its first frame to a little after its end.</summary>
    public readonly record struct Fight(int Units, int Defenders, int Frames, double MsPerFrame, long BytesPerFrame, long MostBytesInASecond,
        int ArmyFallen, int DefendersFallen, bool Victory);

    public static Steady RunSteady(int units) => BenchGame.OnFreshThread(() =>
    {
        using var battle = new OpenBattle(units);
        battle.MakeEndless();
        var engine = battle.Engine;
        for (int i = 0; i < WarmupFrames; i++) Frame(engine);
        float striking = battle.CheckEngaged();

        var wall = new double[Windows];
        var cpu = new double[Windows];
        var read = new double[Windows];
        long bytes = 0;
        var watch = new Stopwatch();
        for (int w = 0; w < Windows; w++)
        {
            watch.Restart();
            readTicks = 0;
            double cpuStart = ThreadClock.Milliseconds();
            bytes += AllocationProbe.Bytes(() =>
            {
                for (int i = 0; i < WindowFrames; i++) Frame(engine);
            });
            cpu[w] = (ThreadClock.Milliseconds() - cpuStart) / WindowFrames;
            wall[w] = watch.Elapsed.TotalMilliseconds / WindowFrames;
            read[w] = readTicks * 1000.0 / Stopwatch.Frequency / WindowFrames;
        }
        battle.CheckEngaged();
        if (!battle.Platform.inBattle || battle.DefendersLeft != battle.DefendersAtStart || battle.ArmyLeft != units)
            throw new InvalidOperationException($"someone fell in the steady battle of {units} units");
        return new Steady(units, battle.DefendersAtStart, Median(wall), Median(cpu), Median(read), bytes / (Windows * WindowFrames), striking, engine.Renderers.Meshes.Count);
    });

    public static Fight RunFight(int units) => BenchGame.OnFreshThread(() =>
    {
        using var battle = new OpenBattle(units);
        var engine = battle.Engine;
        int frames = 0;
        long most = 0;
        var watch = new Stopwatch();
        long bytes = 0;
        float end = engine.Time.Time + FightSeconds;
        int after = 0;
        while (after < AfterFrames)
        {
            if (engine.Time.Time >= end)
                throw new InvalidOperationException($"the real battle of {units} units did not end in {FightSeconds} s: {battle.ArmyLeft} heroes and {battle.DefendersLeft} defenders stand; {battle.Describe()}");
            long second = 0;
            // One second at a time, to find the worst second's allocations.
            watch.Start();
            second = AllocationProbe.Bytes(() =>
            {
                for (int i = 0; i < 60 && after < AfterFrames; i++)
                {
                    Frame(engine);
                    frames++;
                    if (battle.DefendersLeft == 0 || battle.ArmyLeft == 0) after++;
                }
            });
            watch.Stop();
            bytes += second;
            most = Math.Max(most, second);
        }
        bool victory = battle.DefendersLeft == 0;
        return new Fight(units, battle.DefendersAtStart, frames, watch.Elapsed.TotalMilliseconds / frames, bytes / frames, most,
            units - battle.ArmyLeft, battle.DefendersAtStart - battle.DefendersLeft, victory);
    });

    static double sink;
    // Time spent reading matrices since the counter was last cleared, to tell the read from the step.
    static long readTicks;

    /// <summary>One frame as the window runs it, less the drawing: the step, then every drawn part's world matrix.</summary>
    public static void Frame(Engine engine)
    {
        engine.Step(GameHost.Frame);
        long start = Stopwatch.GetTimestamp();
        sink += MatrixRead.All(engine);
        readTicks += Stopwatch.GetTimestamp() - start;
    }

    static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    public static string Describe(Steady r) => string.Create(CultureInfo.InvariantCulture,
        $"battle: units={r.Units} defenders={r.Defenders} striking={r.Striking:P0} parts={r.Parts} armour raised, {WarmupFrames} warm-up frames, median of {Windows}×{WindowFrames} frames: " +
        $"ms/frame={r.MsPerFrame:F4} (thread cpu {r.CpuMsPerFrame:F4}, matrix read {r.ReadMsPerFrame:F4}) bytes/frame={r.BytesPerFrame}");

    public static string Describe(Fight r) => string.Create(CultureInfo.InvariantCulture,
        $"fight: units={r.Units} defenders={r.Defenders} real armour, {(r.Victory ? "victory" : "defeat")} after {r.Frames} frames (with {AfterFrames} after the end): " +
        $"fallen army={r.ArmyFallen} defenders={r.DefendersFallen}, ms/frame={r.MsPerFrame:F4} bytes/frame={r.BytesPerFrame} worst second={r.MostBytesInASecond} bytes");
}
