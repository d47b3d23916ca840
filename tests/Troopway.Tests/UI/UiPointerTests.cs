/*
 * Exercises pointer handling of the UI by feeding scripted presses, moves and releases to an
 * engine and checking which element reacts. Most tests build a Scene, whose full-screen touch
 * field lies behind any buttons added later, so each press shows whether a button took it or it
 * fell through. Pointer positions are window pixels while elements are laid out in canvas units,
 * and Px converts between them. A scripted change takes effect only when the engine is stepped,
 * either by the test or inside PointerScript. The lifecycle test builds its own engine at a screen
 * size where the two units coincide.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// Counts what reaches the area behind the buttons. A count that stays at zero after a tap
    /// proves that something in front took the pointer.
    /// </summary>
    sealed class TouchField : Component, IPointerHandler
    {
        public int Downs, Ups, Drags;
        public Vector2 LastPosition;
        public void OnPointerDown(PointerEventData e) { Downs++; LastPosition = e.Position; }
        public void OnPointerUp(PointerEventData e) => Ups++;
        public void OnDrag(PointerEventData e) => Drags++;
    }

    sealed class Scene
    {
        public readonly ScriptedPointer Pointer = new();
        public readonly Engine Engine;
        public readonly PointerScript Script;
        public readonly Canvas Hud;
        public readonly TouchField Field;

        /// <summary>
        /// The touch field is created before any button, so buttons added to the same canvas later
        /// are drawn over it and get the pointer first.
        /// </summary>
        public Scene()
        {
            Engine = new Engine(pointerSource: Pointer);
            Engine.ScreenSize = new Vector2(540, 960);
            Script = new PointerScript(Engine, Pointer);
            Hud = Engine.Ui.CreateCanvas("hud");
            // The play area: an invisible full-screen element behind the buttons.
            var field = Hud.Rect.CreateChild("touch").Stretch();
            // The clear image gives the field a graphic to be hit while drawing nothing visible.
            field.AddComponent<UiImage>().Color = Color.Clear;
            Field = field.AddComponent<TouchField>();
        }

        /// <summary>
        /// With the pivot in the middle, the given centre really is the button's centre: centre
        /// (540, 400) and size (400, 150) cover x 340 to 740 and y 325 to 475 in canvas units.
        /// Tests choose points inside or outside that range.
        /// </summary>
        public Button AddButton(Canvas canvas, string name, Vector2 center, Vector2 size, Action onClick)
        {
            var r = canvas.Rect.CreateChild(name).Place(Vector2.Zero, center, size);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AddComponent<UiImage>().Color = Color.White;
            var b = r.AddComponent<Button>();
            b.OnClick += onClick;
            return b;
        }
    }

    // Canvas units are twice the window pixels at 540 × 960.
    static Vector2 Px(float cx, float cy) => new(cx / 2f, cy / 2f);

    [Fact]
    public void TapOnAButtonClicksItAndNotTheTouchFieldBehind()
    {
        var s = new Scene();
        int clicks = 0;
        s.AddButton(s.Hud, "play", new Vector2(540, 400), new Vector2(400, 150), () => clicks++);
        s.Script.Tap(Px(540, 400));
        Assert.Equal(1, clicks);
        Assert.Equal(0, s.Field.Downs);
        // At y 1500 the tap is far above the button's upper edge of 475, so only the field can
        // receive it.
        s.Script.Tap(Px(540, 1500));
        Assert.Equal(1, clicks);
        Assert.Equal(1, s.Field.Downs);
        Assert.Equal(1, s.Field.Ups);
        // The event position is in canvas units: the tap was sent at pixel (270, 750) and arrives
        // as (540, 1500).
        Assert.Equal(540, s.Field.LastPosition.X, 1);
        Assert.Equal(1500, s.Field.LastPosition.Y, 1);
    }

    [Theory]
    [InlineData(540, 400, 540, 400, 1)]   // press and release on the button
    [InlineData(540, 400, 540, 1200, 0)]  // slid off before release
    [InlineData(540, 1200, 540, 400, 0)]  // press elsewhere, release on it
    public void ClickNeedsPressAndReleaseOverTheSameButton(float px, float py, float rx, float ry, int expected)
    {
        var s = new Scene();
        int clicks = 0;
        s.AddButton(s.Hud, "play", new Vector2(540, 400), new Vector2(400, 150), () => clicks++);
        s.Pointer.Press(Px(px, py));
        // Frames run between press, move and release so that each is seen as a separate pointer
        // state. Without them the press and the slide could merge into one.
        s.Engine.StepFrames(3);
        s.Pointer.MoveTo(Px(rx, ry));
        s.Engine.StepFrames(2);
        s.Pointer.Release();
        s.Engine.Step(1f / 60f);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void TopElementTakesThePressAndAGroupThatDoesNotBlockLetsItThrough()
    {
        var s = new Scene();
        // The higher sort order puts this canvas above the hud, whatever order the buttons were
        // created in.
        var popups = s.Engine.Ui.CreateCanvas("popups", sortOrder: 5);
        int under = 0, over = 0, sameCanvasTop = 0;
        s.AddButton(s.Hud, "under", new Vector2(540, 960), new Vector2(300, 300), () => under++);
        s.AddButton(s.Hud, "drawnLater", new Vector2(540, 960), new Vector2(300, 300), () => sameCanvasTop++);
        var top = s.AddButton(popups, "over", new Vector2(540, 960), new Vector2(300, 300), () => over++);
        s.Script.Tap(Px(540, 960));
        // Three buttons share the same spot and only the one on the popup canvas clicks, so a
        // press goes to one element and is not passed on.
        Assert.Equal((0, 1, 0), (under, over, sameCanvasTop));

        // The group lets the pointer through although its button is still visible and active. The
        // counts are not reset, so the second tap must add one to a single hud button and leave
        // the popup's at 1.
        top.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        s.Script.Tap(Px(540, 960));
        // Through the popup canvas, the later sibling of the hud is on top.
        Assert.Equal((0, 1, 1), (under, over, sameCanvasTop));
    }

    [Fact]
    public void NonInteractableButtonsDoNotClickButStillBlockWhatIsBehind()
    {
        var s = new Scene();
        int clicks = 0;
        var b = s.AddButton(s.Hud, "buy", new Vector2(540, 400), new Vector2(400, 150), () => clicks++);
        b.Interactable = false;
        s.Script.Tap(Px(540, 400));
        Assert.Equal(0, clicks);
        // A disabled button still swallows the press. If it did not, tapping a greyed-out button
        // would act on the play area behind it.
        Assert.Equal(0, s.Field.Downs);

        // The button's own flag is restored first, so that the group alone is what stops the next
        // click.
        b.Interactable = true;
        var group = b.AddComponent<CanvasGroup>();
        group.Interactable = false;
        s.Script.Tap(Px(540, 400));
        Assert.Equal(0, clicks);
        group.Interactable = true;
        s.Script.Tap(Px(540, 400));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerOverUiFollowsWhatTakesThePointerAndDragsReachThePressedElement()
    {
        var s = new Scene();
        // The field covers the whole screen, so while it is active no position would count as
        // being off the UI.
        s.Field.GameObject.SetActive(false);
        s.AddButton(s.Hud, "play", new Vector2(540, 400), new Vector2(400, 150), () => { });
        s.Pointer.MoveTo(Px(540, 1500));
        s.Engine.Step(1f / 60f);
        Assert.False(s.Engine.Ui.IsPointerOverUi);
        Assert.False(s.Engine.Pointer.OverUi);
        s.Pointer.MoveTo(Px(540, 400));
        s.Engine.Step(1f / 60f);
        Assert.True(s.Engine.Ui.IsPointerOverUi);
        Assert.True(s.Engine.Pointer.OverUi);

        s.Field.GameObject.SetActive(true);
        // Keeps the field behind the button after it is switched on again.
        s.Field.GameObject.Transform.SetAsFirstSibling();
        s.Script.Drag(Px(100, 1500), Px(900, 1500), 0.25f);
        Assert.Equal(1, s.Field.Downs);
        // A quarter of a second is about 15 frames at 60 per second, so ten drags leave some slack
        // while still proving that drags arrive continuously.
        Assert.True(s.Field.Drags >= 10, $"drags {s.Field.Drags}");
        Assert.Equal(1, s.Field.Ups);
    }

    [Fact]
    public void HeldButtonShrinksAndComesBackOnRelease()
    {
        var s = new Scene();
        var b = s.AddButton(s.Hud, "play", new Vector2(540, 400), new Vector2(400, 150), () => { });
        s.Pointer.Press(Px(540, 400));
        // Ten frames are enough for the shrink to settle, since the scale is compared to three
        // decimals. The way back gets the same time.
        s.Engine.StepFrames(10);
        Assert.True(b.IsPressed);
        Assert.Equal(0.92f, b.Rect.VisualScale, 3);
        s.Pointer.Release();
        s.Engine.StepFrames(10);
        Assert.Equal(1f, b.Rect.VisualScale, 3);
    }

    [Theory]
    [InlineData(ErrorMode.KeepRunning)]
    [InlineData(ErrorMode.Throw)]
    public void FailingClickHandlerIsRecordedAndThrownOnlyWhenAskedTo(ErrorMode mode)
    {
        var s = new Scene();
        s.Engine.Errors.Mode = mode;
        s.AddButton(s.Hud, "bad", new Vector2(540, 400), new Vector2(400, 150), () => throw new InvalidOperationException("boom"));
        // The two extra frames belong to the checked action, so an exception counts whether it
        // surfaces during the tap or just after it.
        void Tap() { s.Script.Tap(Px(540, 400)); s.Engine.StepFrames(2); }
        if (mode == ErrorMode.Throw) Assert.Equal("boom", Assert.Throws<InvalidOperationException>(Tap).Message);
        else Tap();
        // Holds in both modes: throwing does not replace the record, and the failure is listed
        // once, not once per frame.
        var error = Assert.Single(s.Engine.Errors.Errors);
        Assert.Contains("on 'bad' failed on pointer Click", error.Where);
    }
}

/// <summary>
/// Covers a button that is switched off while a finger holds it, when the release arrives only
/// after it is back.
/// </summary>
public class UiPointerLifecycleTests
{
    [Fact]
    public void ButtonHiddenDuringAPressNeitherClicksNorKeepsItsPressedLook()
    {
        var pointer = new ScriptedPointer();
        using var engine = new Engine(pointerSource: pointer);
        // At this size one canvas unit is one pixel, so the centre-anchored button is hit at (540,
        // 960) without conversion.
        engine.ScreenSize = new Vector2(1080, 1920);
        var canvas = engine.Ui.CreateCanvas("hud");
        var r = canvas.Rect.CreateChild("ok").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        r.AddComponent<UiImage>();
        var b = r.AddComponent<Button>();
        int clicks = 0;
        b.OnClick += () => clicks++;
        pointer.Press(new Vector2(540, 960));
        engine.StepFrames(5);
        r.GameObject.SetActive(false);
        // This step lets the engine see the button while it is hidden. Switching it off and on
        // between two steps could go unnoticed.
        engine.Step(1f / 60f);
        r.GameObject.SetActive(true);
        // The finger is over the visible button again at release, so a click here would mean that
        // the old press had survived the hiding.
        pointer.Release();
        engine.Step(1f / 60f);
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
        // Compared exactly after a single step, so the pressed scale must be dropped at once and
        // not eased back over several frames.
        Assert.Equal(1f, r.VisualScale);
        // Back under a still finger it is hovered again, so the next press shrinks it.
        pointer.Press(new Vector2(540, 960));
        engine.StepFrames(10);
        Assert.True(b.IsHovered);
        Assert.Equal(0.92f, r.VisualScale, 3);
        pointer.Release();
        engine.Step(1f / 60f);
        // The total is one, so the interrupted press added nothing and left the button able to
        // click again.
        Assert.Equal(1, clicks);
    }
}
