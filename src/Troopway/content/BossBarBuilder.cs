using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>Builds the boss's bar under the top bar, on a canvas of its own between the HUD and the end screens.</summary>
public static class BossBarBuilder
{
    /// <summary>The battle view while a boss fights: lower and nearer than the whole-formation view.</summary>
    public static readonly Vector3 BossOffset = new(0f, 13f, -11.5f);

    public static BossBar Build(Engine engine, VirtualCamera? battleCamera)
    {
        var canvas = engine.Ui.CreateCanvas("BossBarCanvas", ScreensBuilder.HudOrder + 1);
        var root = canvas.Rect.CreateChild("BossBar").Stretch();
        var bar = root.AddComponent<BossBar>();
        var panel = root.CreateChild("panel").Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(940f, 170f));
        bar.panel = panel.GameObject;
        UiKit.Panel(panel, "plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 170f), Palette.BarBack, 40f);
        bar.nameText = UiKit.Label(panel, "name", "", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(880f, 70f), 54f, Palette.TextLight, outline: 6f);
        bar.fill = UiKit.FillBar(panel, "armour", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(880f, 50f), Palette.Enemy, out _);
        bar.fill.FillAmount = 1f;
        bar.battleCamera = battleCamera;
        if (battleCamera != null) bar.battleOffset = battleCamera.FollowOffset;
        bar.bossOffset = BossOffset;
        return bar;
    }
}
