using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>The demo's screen UI: the level panel with gold and hero level at the top, the stick and its hint at the bottom.</summary>
public static class DemoHud
{
    public const string LevelText = "关卡. 1";
    public const string GoldText = "<sprite=0> 1250";
    public const string HeroLevelText = "等级 3";
    /// <summary>The caption under the resting stick.</summary>
    public const string HintCaption = "drag";

    /// <summary>Height of the stick's touch area at the bottom, in canvas units.</summary>
    public const float StickAreaHeight = 640f;
    const float RingSize = 230f, KnobSize = 100f;

    /// <summary>Builds both canvases; returns the stick, and its resting hint through <paramref name="hint"/>.</summary>
    public static FloatingJoystick Build(out GameObject hint)
    {
        var engine = Engine.Current;
        var canvas = engine.Ui.CreateCanvas("Demo HUD", sortOrder: 10);
        var root = canvas.Rect;
        TopPanel(root);
        return Stick(root, out hint);
    }

    static void TopPanel(UiRect root)
    {
        var top = new Vector2(0.5f, 1f);
        var panel = UiKit.Panel(root, "Top Panel", top, new Vector2(0f, -28f), new Vector2(1024f, 236f), Palette.Panel, 44f);
        var rect = panel.Rect;
        UiKit.Label(rect, "Level", LevelText, new Vector2(0f, 1f), new Vector2(40f, -14f), new Vector2(460f, 120f), 84f, Palette.TextLight, TextAnchor.MiddleLeft);

        var goldBack = UiKit.Panel(rect, "Gold", new Vector2(1f, 1f), new Vector2(-26f, -22f), new Vector2(390f, 104f), Palette.TextOutline, 52f);
        var goldLabel = UiKit.Label(goldBack.Rect, "Gold Text", GoldText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 96f), 70f, Palette.Gold);
        goldLabel.OutlineWidth = 5f;

        var badge = UiKit.Panel(rect, "Hero Level", new Vector2(0f, 0f), new Vector2(28f, 22f), new Vector2(250f, 82f), Palette.ButtonOrange, 41f);
        UiKit.Label(badge.Rect, "Hero Level Text", HeroLevelText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 80f), 54f, Palette.TextLight);

        var bar = UiKit.FillBar(rect, "Hero Progress", new Vector2(0f, 0f), new Vector2(300f, 30f), new Vector2(694f, 66f), Palette.ButtonGreen, out _);
        bar.FillAmount = 0.62f;
    }

    static FloatingJoystick Stick(UiRect root, out GameObject hint)
    {
        var area = root.CreateChild("Joystick Area");
        area.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        area.Pivot = new Vector2(0.5f, 0f);
        area.SizeDelta = new Vector2(0f, StickAreaHeight);
        area.AnchoredPosition = Vector2.Zero;
        var stick = area.AddComponent<FloatingJoystick>();
        stick.BuildDefault(Palette.Panel.WithAlpha(0.55f), Palette.ButtonGreen, RingSize, KnobSize);
        stick.DeadZone = 0.08f;

        // A resting stick drawn where a thumb would start, with a word of what to do.
        var rest = root.CreateChild("Joystick Hint").Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(600f, RingSize + 84f));
        hint = rest.GameObject;
        var ring = UiKit.Panel(rest, "Ring", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RingSize, RingSize), Palette.Panel.WithAlpha(0.55f), RingSize * 0.5f);
        UiKit.Panel(ring.Rect, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize), Palette.ButtonGreen, KnobSize * 0.5f);
        UiKit.CaptionLabel(rest, "Hint Text", HintCaption, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 80f), 50f, Palette.TextLight);
        return stick;
    }
}
