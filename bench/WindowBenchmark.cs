using System.Globalization;
using Troopway.Harness;
using Troopway.Platform.Host;

namespace Troopway.Bench;

/// <summary>
/// Frames per second of the real window drawing the open battle of 300 heroes and their 75 defenders, armour raised
/// (game steps, scene and screens), next to a bare instanced draw of the same figure parts, in one window of
/// 540 × 960 with no frame cap. Both take turns twice, after a warm-up.
/// </summary>
public static class WindowBenchmark
{
    public const int Units = 300;
    public const int WarmupFrames = 30;
    public const int MeasuredFrames = 150;
    public const int Rounds = 2;

    public readonly record struct Result(bool Measured, double GameFps, double BareFps, int GameInstances, int BareInstances,
        int GameDrawCalls, int BareDrawCalls, string Problem);

    public static Result Run() => BenchGame.OnFreshThread(() =>
    {
        using var timer = FrameTimer.TryOpen(540, 960, out string problem);
        if (timer == null) return new Result(false, 0, 0, 0, 0, 0, 0, problem);
        using var battle = new OpenBattle(Units);
        battle.MakeEndless();
        var game = battle.Engine;
        // The battle runs a little first so the fronts have met and the camera has settled before the parts are copied.
        battle.World.Step(BattleBenchmark.WarmupFrames);
        battle.CheckEngaged();
        using var bare = new BareFigures(game, battle.Fighters());

        timer.Measure(game, WarmupFrames, GameHost.Frame, drawUi: true);
        timer.Measure(bare.Engine, WarmupFrames, 0f, drawUi: false);
        double gameSeconds = 0, bareSeconds = 0;
        int gameInstances = 0, bareInstances = 0, gameCalls = 0, bareCalls = 0;
        for (int round = 0; round < Rounds; round++)
        {
            gameSeconds += MeasuredFrames / timer.Measure(game, MeasuredFrames, GameHost.Frame, drawUi: true);
            gameInstances = timer.LastInstances;
            gameCalls = timer.LastDrawCalls;
            bareSeconds += MeasuredFrames / timer.Measure(bare.Engine, MeasuredFrames, 0f, drawUi: false);
            bareInstances = timer.LastInstances;
            bareCalls = timer.LastDrawCalls;
        }
        game.MakeCurrent();
        if (!battle.Platform.inBattle) throw new InvalidOperationException("the battle ended while the window was measured");
        int frames = MeasuredFrames * Rounds;
        return new Result(true, frames / gameSeconds, frames / bareSeconds, gameInstances, bareInstances, gameCalls, bareCalls, "");
    });

    public static string Describe(Result r) => !r.Measured
        ? $"window: not measured: {r.Problem}"
        : string.Create(CultureInfo.InvariantCulture,
            $"window: {Units} units, {MeasuredFrames * Rounds} frames each; game {r.GameFps:F1} fps ({r.GameInstances} instances, {r.GameDrawCalls} draw calls), " +
            $"bare figures {r.BareFps:F1} fps ({r.BareInstances} instances, {r.BareDrawCalls} draw calls)");
}
