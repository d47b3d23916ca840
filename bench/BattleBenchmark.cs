using System.Diagnostics;
using System.Globalization;
using Troopway.Harness;

namespace Troopway.Bench;

/// <summary>Frame time and allocations of the headless game during a platform battle, for a small and a large army.</summary>
public static class BattleBenchmark
{
    /// <summary>Ten seconds of fighting first: hit and dust effects live five seconds, so their pools fill by then.</summary>
    public const int WarmupFrames = 600;
    public const int MeasuredFrames = 600;

    /// <summary>What one battle measured.</summary>
    public readonly record struct Result(int Units, double MsPerFrame, long BytesPerFrame, int Defenders, int Striking,
        long DamageToDefenders, long DamageToArmy, long BossBlowBytes);

    public static Result Run(int units) => BenchGame.OnFreshThread(() =>
    {
        using var battle = new PlatformBattle(units);
        var engine = battle.World.Engine;
        for (int i = 0; i < WarmupFrames; i++) engine.Step(GameHost.Frame);
        var before = battle.DamageDealt();

        var watch = new Stopwatch();
        long bytes = AllocationProbe.Bytes(() =>
        {
            watch.Start();
            for (int i = 0; i < MeasuredFrames; i++) engine.Step(GameHost.Frame);
            watch.Stop();
        });

        var after = battle.DamageDealt();
        if (!battle.Platform.inBattle || battle.Defenders == 0)
            throw new InvalidOperationException($"the battle of {units} units ended inside the measured window");
        return new Result(units, watch.Elapsed.TotalMilliseconds / MeasuredFrames, bytes / MeasuredFrames, battle.Defenders,
            battle.Striking(), after.ToDefenders - before.ToDefenders, after.ToArmy - before.ToArmy, PlatformBattle.BossBlowBytes());
    });

    public static string Describe(Result r) => string.Create(CultureInfo.InvariantCulture,
        $"battle: units={r.Units} defenders={r.Defenders} striking={r.Striking} frames={MeasuredFrames} after {WarmupFrames} warm-up, " +
        $"ms/frame={r.MsPerFrame:F4} bytes/frame={r.BytesPerFrame} armour lost: defenders={r.DamageToDefenders} army={r.DamageToArmy}; " +
        $"profile save of a boss blow={r.BossBlowBytes} bytes");
}
