/*
 * Checks where UI elements land, in what order they draw and which one takes a press. The tests
 * set a window size, build a canvas and its child rects, and compare the resulting rectangles with
 * hand-computed ones; Y grows upwards and a rectangle's X and Y are its lower-left corner. Canvas
 * units refer to a 1080 × 1920 layout that is scaled to the window. ScreenRect can be read
 * straight after building, whereas draw order, hit data and raycasts are read after a Layout or
 * Step.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace Troopway.Tests.UI;

public class UiLayoutTests
{
    static void AssertRect(RectF expected, RectF actual, float tol = 0.01f)
    {
        // The four numbers are compared separately, so one edge that is off cannot be hidden by
        // the others.
        Assert.True(MathF.Abs(expected.X - actual.X) <= tol && MathF.Abs(expected.Y - actual.Y) <= tol
            && MathF.Abs(expected.Width - actual.Width) <= tol && MathF.Abs(expected.Height - actual.Height) <= tol,
            $"expected {expected}, got {actual}");
    }

    // A 200 × 100 badge 20 units in from the top-right corner: letterboxed (the smaller fit, centred) at five window
    // shapes, and matched to the width, the height or a blend without the letterbox.
    [Theory]
    [InlineData(540, 960, true, 0f, 430f, 900f, 100f, 50f)]
    [InlineData(1080, 1920, true, 0f, 860f, 1800f, 200f, 100f)]
    [InlineData(1920, 1080, true, 0f, 1140f, 1012.5f, 112.5f, 56.25f)]
    [InlineData(1200, 700, true, 0f, 716.6667f, 656.25f, 72.91667f, 36.45833f)]
    [InlineData(720, 1920, true, 0f, 573.3333f, 1520f, 133.3333f, 66.66667f)]
    [InlineData(1920, 1080, false, 0f, 1528.889f, 866.667f, 355.556f, 177.778f)]
    [InlineData(1920, 1080, false, 1f, 1796.25f, 1012.5f, 112.5f, 56.25f)]
    [InlineData(720, 1920, false, 0.5f, 540.3708f, 1822.0204f, 163.2993f, 81.6497f)]
    public void TopRightBadgeLandsOnTheExpectedPixels(int w, int h, bool letterbox, float match, float x, float y, float rw, float rh)
    {
        // At 1920 × 1080 with the letterbox the scale is 1080 / 1920 = 0.5625, the box is 607.5
        // wide and starts at 656.25, so X is 656.25 + 860 × 0.5625 = 1140.
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(w, h);
        var canvas = engine.Ui.CreateCanvas("hud");
        canvas.Letterbox = letterbox;
        // Without the letterbox, 0 scales by width, 1 by height, and values between blend the two
        // as powers. At 720 × 1920 the scales are 0.6667 and 1; their half blend is √0.6667 =
        // 0.8165, which makes the badge 163.3 wide, where a plain average would give 166.7.
        canvas.Match = match;
        var badge = canvas.Rect.CreateChild("badge").Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        AssertRect(new RectF(x, y, rw, rh), badge.ScreenRect, 0.01f);
        engine.Step(1f / 60f);
        // Pointer hits use their own scale and offset on the laid-out rect. They have to give the
        // same pixels as ScreenRect, or presses would miss what is seen.
        AssertRect(new RectF(x, y, rw, rh), RectF.FromMinMax(badge.LaidRect.Min * badge.HitScale + badge.HitOffset, badge.LaidRect.Max * badge.HitScale + badge.HitOffset));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(360, 640)]
    [InlineData(1200, 700)]
    public void StretchedPanelWithInsetAndAChildAnchoredAtTheBottomCentre(int w, int h)
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(w, h);
        var canvas = engine.Ui.CreateCanvas("menu");
        // The smaller ratio makes the whole layout fit, and the space left over is split evenly
        // between the two sides.
        float s = MathF.Min(w / 1080f, h / 1920f);
        float ox = (w - 1080f * s) / 2f, oy = (h - 1920f * s) / 2f;
        var panel = canvas.Rect.CreateChild("panel").Stretch(40);
        AssertRect(new RectF(ox + 40 * s, oy + 40 * s, 1000 * s, 1840 * s), panel.ScreenRect, 0.02f);
        var button = panel.CreateChild("play").Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 150));
        // The anchor given to Place also serves as the pivot: the button's bottom centre sits 100
        // above the panel's bottom edge, so X is 540 - 200 = 340 and Y is 40 + 100 = 140.
        AssertRect(new RectF(ox + 340 * s, oy + 140 * s, 400 * s, 150 * s), button.ScreenRect, 0.02f);
    }

    // A letterboxed screen's backdrop still dims and takes the whole window, bands included; its content stays in the box.
    [Theory]
    [InlineData(1200, 700)]
    [InlineData(540, 1200)]
    [InlineData(540, 960)]
    public void ABackdropFillsTheWindowPastTheLetterboxAndTakesAPressThere(int w, int h)
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(w, h);
        var canvas = engine.Ui.CreateCanvas("popup");
        var popup = canvas.Rect.CreateChild("popup").Stretch();
        // A popup caught in the middle of a scale animation. The backdrop must cancel this scale
        // as well as the letterbox, or its edges would pull in from the window's.
        popup.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var dim = popup.CreateChild("dim").FillWindow();
        dim.AddComponent<UiImage>().RaycastTarget = true;
        var card = popup.CreateChild("card").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        card.AddComponent<UiImage>().RaycastTarget = true;
        AssertRect(new RectF(0, 0, w, h), dim.ScreenRect, 0.05f);
        engine.Step(1f / 60f);
        // At 1200 × 700 the box is only about 394 wide, so this corner lies well inside a side
        // band. The card is created after the backdrop and lies above it, so it takes the press at
        // the centre.
        Assert.Same(dim, engine.Ui.Raycast(new Vector2(2f, 2f)));
        Assert.Same(dim, engine.Ui.Raycast(new Vector2(w - 2f, h - 2f)));
        Assert.Same(card, engine.Ui.Raycast(new Vector2(w / 2f, h / 2f)));
    }

    [Fact]
    public void OffsetsMoveTheEdgesLikeAnchoredPositionAndSizeDelta()
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(1080, 1920);
        var canvas = engine.Ui.CreateCanvas("c");
        var bar = canvas.Rect.CreateChild("bar");
        bar.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        bar.SizeDelta = new Vector2(0, 40);
        // Moving one edge must leave the opposite one in place, so the size has to change with it.
        // The untouched Y is passed back to keep the height at 40.
        bar.OffsetMin = new Vector2(100, bar.OffsetMin.Y);
        bar.OffsetMax = new Vector2(-50, bar.OffsetMax.Y);
        // The left edge is at 100 and the right at 1080 - 50 = 1030, so the width is 930; a height
        // of 40 about the middle line at 960 starts at 940.
        AssertRect(new RectF(100, 940, 930, 40), bar.Rect);
        Assert.Equal(100, bar.OffsetMin.X, 3);
        Assert.Equal(-50, bar.OffsetMax.X, 3);
    }

    [Fact]
    public void ParentScaleShrinksChildrenAboutThePivotAndPositionTweensMoveElements()
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(1080, 1920);
        var canvas = engine.Ui.CreateCanvas("c");
        var popup = canvas.Rect.CreateChild("popup").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        var close = popup.CreateChild("close").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Popup spans 140..940 × 660..1260, centred on (540, 960); halved about that centre the close button's corner sits at (740, 1110).
        AssertRect(new RectF(690, 1060, 50, 50), close.ScreenRect);
        // LocalPosition counts from the anchor point, where the button was placed at zero, and in
        // the parent's units: 100 up under a scale of 0.5 moves it 50 pixels.
        close.Transform.LocalPosition = new Vector3(0, 100, 0);
        AssertRect(new RectF(690, 1110, 50, 50), close.ScreenRect);
    }

    [Fact]
    public void WorldCanvasProjectsThroughTheMainCameraAndHidesBehindIt()
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var unit = new GameObject("unit");
        var bar = engine.Ui.CreateWorldCanvas("bar", new Vector2(200, 30), unit.Transform);
        var fill = bar.Rect.CreateChild("fill").Stretch();
        fill.AddComponent<UiImage>();
        engine.Ui.Layout();
        Assert.Contains(fill, engine.Ui.DrawOrder);
        // Drawing has its own scale and offset, separate from those for hits; for a world canvas
        // they carry the camera's projection.
        var r = RectF.FromMinMax(fill.LaidRect.Min * fill.DrawScale + fill.DrawOffset, fill.LaidRect.Max * fill.DrawScale + fill.DrawOffset);
        // 2 world units wide at 10 units in front: 960 / (2 tan 30° × 10) pixels per unit.
        float ppu = 960f / (2f * MathF.Tan(MathF.PI / 6f) * 10f);
        // The last argument is a number of decimal places and not a tolerance, so these must agree
        // to about a tenth of a pixel.
        Assert.Equal(270f, r.Center.X, 1);
        Assert.Equal(480f, r.Center.Y, 1);
        Assert.Equal(2f * ppu, r.Width, 1);
        // The camera stands at Z -10 and looks towards positive Z, so -20 is behind it. The
        // element must leave the draw order, as a point behind the camera has no valid place on
        // the screen.
        unit.Transform.Position = new Vector3(0, 0, -20);
        engine.Ui.Layout();
        Assert.DoesNotContain(fill, engine.Ui.DrawOrder);
    }

    [Fact]
    public void ScreenCanvasesDrawBySortOrderThenHierarchy()
    {
        using var engine = new Engine();
        // The canvas that draws last is created first, so creation order alone would give the
        // wrong result.
        var top = engine.Ui.CreateCanvas("popups", sortOrder: 10);
        var under = engine.Ui.CreateCanvas("hud", sortOrder: 0);
        var a = under.Rect.CreateChild("a");
        var b = a.CreateChild("b");
        var c = under.Rect.CreateChild("c");
        var p = top.Rect.CreateChild("p");
        engine.Ui.Layout();
        var order = engine.Ui.DrawOrder.Select(r => r.Name).ToArray();
        // Within a canvas a parent comes before its children, and a whole branch before the next
        // sibling, so b precedes c. Later entries are drawn on top.
        Assert.Equal(new[] { "hud", "a", "b", "c", "popups", "p" }, order);
    }
}
