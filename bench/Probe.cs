/*
 * Measures how much screen area the UI covers in an endless battle after 300 frames, printing the
 * total and the largest graphics to the console.
 */
using Troopway.Platform;
using Troopway.Platform.UI;
namespace Troopway.Bench;
internal static class Probe
{
    public static void Run(int units) => BenchGame.OnFreshThread(() =>
    {
        using var battle = new OpenBattle(units);
        battle.MakeEndless();
        var engine = battle.Engine;
        for (int i = 0; i < 300; i++) BattleBenchmark.Frame(engine);
        engine.Ui.Layout();
        var order = engine.Ui.DrawOrder;
        int n = 0; double area = 0;
        var big = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i]; var g = rect.Graphic;
            if (g == null || !g.IsActiveAndEnabled || rect.LaidAlpha <= 0f) continue;
            n++;
            // Abs keeps a mirrored graphic, whose scale is negative, from subtracting from the
            // sum; overlaps count in full, so the total can pass one screen.
            var r = rect.LaidRect; double a = Math.Abs(r.Width * rect.DrawScale.X * r.Height * rect.DrawScale.Y);
            area += a;
            // The bar is 5% of 540 × 960, or 25,920: a 270 × 96 graphic equals it and is not
            // listed.
            if (a > 540 * 960 * 0.05) big.Add($"{rect.GameObject.Name}[{(g as UiImage)?.Color} sprite={(g as UiImage)?.Sprite != null}]({g.GetType().Name} {a / (540 * 960):P0} alpha {rect.LaidAlpha:F2})");
        }
        Console.WriteLine($"probe: ui drawn={n} area={area / (540 * 960):F2} screens; big: {string.Join(", ", big)}");
        return 0;
    });
}
