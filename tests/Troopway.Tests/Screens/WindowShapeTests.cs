/*
 * Opens the game's screens through ScreensWorld at several window sizes and checks them both by
 * rectangle and by raycast. A test sets the engine's screen size first, steps the world so that
 * the layout follows it, and steps again after opening a further screen, because rectangles and
 * hits are read as they stand at that moment. Usable judges a single button, and Under decides
 * whether whatever a raycast hit belongs to the element that was expected there.
 */
using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

/// <summary>
/// The screens keep the reference's shape in any window: scaled by the smaller fit and centred, every button whole on
/// the screen and reached by a tap at its middle; the dimmed backdrop of the end screen covers the whole window.
/// </summary>
public sealed class WindowShapeTests
{
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1080, 1920)]
    [InlineData(640, 360)]
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    public void EveryButtonOfTheMenuAndTheEndScreenIsWholeOnTheScreenAndTakesATap(int w, int h)
    {
        using var world = new ScreensWorld(p => { p.CurrentLevel = 2; p.Gold = 5000; });
        var engine = world.Engine;
        engine.ScreenSize = new Vector2(w, h);
        world.Step(0.5f);
        var menu = world.Ui.mainMenuScreen!;
        Usable(engine, menu.atkUpgrade.btn!.Rect, "attack card");
        Usable(engine, menu.defendUpgrade.btn!.Rect, "defence card");
        Usable(engine, menu.goldUpgrade.btn!.Rect, "income card");
        Usable(engine, engine.Find("setting")!.GetComponent<UiRect>()!, "settings");
        // The UI keeps its shape: never wider or taller than the reference scaled by the smaller fit.
        var card = menu.atkUpgrade.btn!.Rect.ScreenRect;
        // The tighter side sets the scale. At 1200 × 700 it is min(1.11, 0.365) = 0.365, so the
        // reference takes about 394 pixels of the width and leaves about 403 on either side.
        float fit = MathF.Min(w / 1080f, h / 1920f);
        // Dividing the width on screen by the scale brings it back to reference units, where it
        // must match the card's own layout width to within one unit.
        Assert.InRange(card.Width / fit, menu.atkUpgrade.btn.Rect.Rect.Width - 1f, menu.atkUpgrade.btn.Rect.Rect.Width + 1f);

        world.Ui.EndGameInter(false, 50);
        world.Step(1.5f);
        var end = world.Ui.endGameScreen!;
        Usable(engine, engine.Find("videoBtn")!.GetComponent<UiRect>()!, "video button");
        Usable(engine, engine.Find("continueBtn")!.GetComponent<UiRect>()!, "continue button");
        // The dimmed backdrop reaches the window's corners, past the letterbox.
        var corner = engine.Ui.Raycast(new Vector2(1f, 1f));
        Assert.True(corner != null && corner.GetComponentInParent<EndGameScreen>() == end, $"at {w} × {h} the corner shows {corner?.GameObject.Name ?? "nothing"}, not the end screen's backdrop");
    }

    [Theory]
    [InlineData("CollectionPopup", 1200, 700)]
    [InlineData("CollectionScreen", 1200, 700)]
    [InlineData("SkinScreen", 1200, 700)]
    [InlineData("SkinScreen", 360, 800)]
    [InlineData("RewardScreen", 1920, 1080)]
    [InlineData("popupSetting", 1200, 700)]
    public void AnOverlayCoversTheWholeWindowSoTheSidesNeitherShowTheGameUndimmedNorTakeItsTaps(string overlay, int w, int h)
    {
        using var world = new ScreensWorld(p => { p.CurrentLevel = 3; p.CurrentKeys = 3; p.CurrentCollection = 4; p.CanOpenPopup = true; });
        var engine = world.Engine;
        engine.ScreenSize = new Vector2(w, h);
        world.Step(0.5f);
        var ui = world.Ui;
        switch (overlay)
        {
            case "CollectionPopup": ui.OpenCollectionPopup(); break;
            case "CollectionScreen": ui.OnClick_OpenCollectionScreen(); break;
            case "SkinScreen": ui.OpenSkinScreen(); break;
            case "RewardScreen": ui.OnRewardEndgame(); break;
            case "popupSetting": ui.OpenSetting(); break;
        }
        world.Step(1f);
        var root = engine.Find(overlay)!;
        Assert.True(root.ActiveInHierarchy, $"{overlay} did not open");
        // The window's corners and the middles of its sides, past the letterbox on the long sides.
        var points = new[] { new Vector2(1f, 1f), new Vector2(w - 1f, h - 1f), new Vector2(2f, h * 0.5f), new Vector2(w * 0.5f, 2f), new Vector2(w - 2f, h * 0.5f) };
        // The points lie one or two pixels inside the window. At 1200 × 700 those at the sides
        // fall beyond the scaled reference; at 360 × 800 the reference is only 640 high, so the
        // point at y = 2 falls in a band 80 pixels deep.
        foreach (var point in points)
        {
            var hit = engine.Ui.Raycast(point);
            Assert.True(hit != null && Under(hit.Transform, root.Transform), $"at {w} × {h} the point {point} shows {hit?.GameObject.Name ?? "nothing"}, not {overlay}'s backdrop");
        }
    }

    /// <summary>
    /// Climbs from the hit element through its parents, so the root itself and anything nested in
    /// it count; running out of parents gives false.
    /// </summary>
    static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    static void Usable(Engine engine, UiRect button, string what)
    {
        var r = button.ScreenRect;
        var size = engine.ScreenSize;
        // Half a pixel of slack on each edge absorbs rounding in the scaled rectangle.
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= size.X + 0.5f && r.Y + r.Height <= size.Y + 0.5f,
            $"the {what} at {r} is not whole on the {size.X} × {size.Y} screen");
        var hit = engine.Ui.Raycast(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        // The topmost hit may be a label or icon inside the button, so a descendant is accepted as
        // well as the button itself.
        Assert.True(hit != null && Under(hit.Transform, button.Transform),
            $"a tap on the middle of the {what} reaches {hit?.GameObject.Name ?? "nothing"}");
    }
}
