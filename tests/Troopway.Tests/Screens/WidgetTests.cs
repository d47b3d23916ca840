/*
 * Checks the small UI pieces on a bare engine, without opening a level: popups, the pulsing hint,
 * buttons, picture and edge helpers, and the skin progress panel. Each animated test builds its
 * objects on the engine, steps frames, and compares scale, alpha or text at chosen moments.
 * Several keep an object inactive until its fields are set, because its component starts work when
 * it is enabled. Button tests share a ScriptedPointer with the engine to act as the finger.
 */
using System.Numerics;
using Orvane.UI;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

public sealed class WidgetTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Tests that need to move the finger pass their own pointer and keep a reference to it. The
    /// others get one that nobody touches.
    /// </summary>
    static Engine NewEngine(ScriptedPointer? finger = null)
    {
        var engine = new Engine(0, null, finger ?? new ScriptedPointer());
        GameStartup.Configure(engine);
        return engine;
    }

    /// <summary>
    /// Counts the two hooks so that the test can tell that opening and closing each call theirs
    /// exactly once.
    /// </summary>
    sealed class CountingPopup : BasePopup
    {
        public int Shows, Closes;
        public override void OnShow() => Shows++;
        public override void OnClose() => Closes++;
    }

    [Fact]
    public void APopupDimsInAndSettlesThenShrinksAwayAndHidesItself()
    {
        using var engine = NewEngine();
        var canvas = engine.Ui.CreateCanvas("c");
        var root = canvas.Rect.CreateChild("popup").Stretch();
        // Kept inactive while dim and panel are assigned, so that the opening animation finds both
        // when the object is switched on.
        root.GameObject.SetActive(false);
        var popup = root.AddComponent<CountingPopup>();
        var dim = root.CreateChild("dim").Stretch().AddComponent<UiImage>();
        dim.Color = new Color(0, 0, 0, 1);
        var panel = root.CreateChild("panel");
        popup.backgound = dim;
        popup.popup = panel.Transform;

        root.GameObject.SetActive(true);
        Assert.Equal(1, popup.Shows);
        Assert.Equal(0f, dim.Alpha);
        Assert.Equal(1.15f, panel.Transform.LocalScale.X, 4);
        // Time is frozen, so the popup must animate on unscaled time. After 31 frames the dimming
        // rests at alpha 0.5, although the image was given 1, and the panel has shrunk from 1.15
        // to 1.
        engine.Time.TimeScale = 0f;
        engine.StepFrames(31);
        Assert.Equal(0.5f, dim.Alpha, 3);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);

        popup.OnClick_Close();
        Assert.Equal(1, popup.Closes);
        // Closing only starts the shrink, so the object is still active here. It hides itself at
        // the end, when the panel is down to a tenth of its size.
        Assert.True(root.GameObject.ActiveSelf);
        engine.StepFrames(14);
        Assert.False(root.GameObject.ActiveSelf);
        Assert.Equal(0.1f, panel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ScaleOnEnableBreathesBetweenNinetyPercentAndFullSize()
    {
        using var engine = NewEngine();
        var go = new GameObject("hint");
        go.SetActive(false);
        var pulse = go.AddComponent<ScaleOnEnable>();
        // Set before activation because the pulse takes its size when enabled: 90% of 2 is the
        // starting 1.8, and full size is 2. The ranges below leave room for frames that do not
        // land exactly on either end.
        pulse.scale = 2f;
        go.SetActive(true);
        Assert.Equal(1.8f, go.Transform.LocalScale.X, 4);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            engine.Step(Frame);
            min = MathF.Min(min, go.Transform.LocalScale.X);
            max = MathF.Max(max, go.Transform.LocalScale.X);
        }
        Assert.InRange(min, 1.79f, 1.82f);
        Assert.InRange(max, 1.98f, 2.0001f);
        // A tween still alive after 120 frames shows that the pulse repeats rather than stopping
        // after one pass.
        Assert.True(Troopway.Platform.Tween.Tweens.IsTweening(go.Transform));
    }

    static UIButton MakeButton(Engine engine, out UiRect rect)
    {
        var canvas = engine.Ui.CreateCanvas("c");
        // Centred on the canvas, so a press at half the screen size lands on the button.
        rect = canvas.Rect.CreateChild("btn").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        rect.AddComponent<UiImage>();
        return rect.AddComponent<UIButton>();
    }

    [Theory]
    [InlineData(true, 0.95f)]
    [InlineData(false, 1f)]
    public void AButtonSinksWhilePressedOnlyWhenItCanBePressed(bool interactable, float pressedScale)
    {
        var finger = new ScriptedPointer();
        using var engine = NewEngine(finger);
        var button = MakeButton(engine, out var rect);
        int clicks = 0;
        button.OnClick += () => clicks++;
        // One call both sets the alpha and decides whether presses count: a false value gives 0.5,
        // no sinking and no click.
        button.OnSetButtonColor(interactable);
        Assert.Equal(interactable ? 1f : 0.5f, rect.GetComponent<UiImage>()!.Alpha);
        engine.Step(Frame);
        finger.Press(engine.ScreenSize / 2);
        engine.StepFrames(12);
        Assert.Equal(pressedScale, button.Transform.LocalScale.X, 3);
        // The sinking is applied to the transform's own scale, and VisualScale must stay at 1
        // meanwhile.
        Assert.Equal(1f, rect.VisualScale);
        finger.Release();
        engine.StepFrames(12);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(interactable ? 1 : 0, clicks);
    }

    [Fact]
    public void AHoverChildShowsOnlyWhileTheFingerIsOver()
    {
        var finger = new ScriptedPointer();
        using var engine = NewEngine(finger);
        var canvas = engine.Ui.CreateCanvas("c");
        var rect = canvas.Rect.CreateChild("btn").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Inactive while the parts are added, so the button wakes with its hover child in place.
        // The test never assigns button.hover, so the button must find the child itself.
        rect.GameObject.SetActive(false);
        rect.AddComponent<UiImage>();
        var hover = rect.CreateChild("hover").Stretch().AddComponent<UiImage>();
        // The overlay must not catch the pointer, or it would come between the finger and the
        // button under it.
        hover.RaycastTarget = false;
        var button = rect.AddComponent<UIButton>();
        rect.GameObject.SetActive(true);
        Assert.Same(hover, button.hover);
        Assert.False(hover.GameObject.ActiveSelf);
        finger.MoveTo(engine.ScreenSize / 2);
        engine.StepFrames(20);
        Assert.True(hover.GameObject.ActiveSelf);
        finger.MoveTo(Vector2.One);
        engine.StepFrames(10);
        Assert.False(hover.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The scale is the smallest of box width over picture width, box height over picture height,
    /// and 1. For 400 by 200 in a 100 by 100 box that is 0.25, giving 100 by 50. A 60 by 30 picture
    /// already fits and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 100, 100, 100, 50)]
    [InlineData(200, 400, 100, 100, 50, 100)]
    [InlineData(60, 30, 100, 100, 60, 30)]
    [InlineData(300, 300, 200, 100, 100, 100)]
    public void FixedScaleFitsThePictureInsideTheBoxKeepingItsShape(int w, int h, float boxW, float boxH, float wantW, float wantH)
    {
        using var engine = NewEngine();
        var image = engine.Ui.CreateCanvas("c").Rect.CreateChild("img").AddComponent<UiImage>();
        var sprite = new Sprite(SpriteTexture.FromPixels("p", w, h, new byte[w * h * 4]));
        Utils.FixedScale(image, sprite, new Vector2(boxW, boxH));
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(wantW, image.Rect.SizeDelta.X, 3);
        Assert.Equal(wantH, image.Rect.SizeDelta.Y, 3);
    }

    [Fact]
    public void LeftAndRightEdgesMoveAlone()
    {
        using var engine = NewEngine();
        var parent = engine.Ui.CreateCanvas("c").Rect.CreateChild("bar").Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 50));
        var fill = parent.CreateChild("fill").Stretch();
        // The 7 is there to show that SetLeft leaves the vertical offset alone. The right inset is
        // stored as a negative offset, so the width is 500 - 40 - 60 = 400.
        fill.OffsetMin = new Vector2(5, 7);
        Utils.SetLeft(fill, 40);
        Utils.SetRight(fill, 60);
        Assert.Equal(new Vector2(40, 7), fill.OffsetMin);
        Assert.Equal(-60, fill.OffsetMax.X);
        Assert.Equal(400, fill.Rect.Width, 3);
        Assert.Equal(new Vector3(9, 2, 3), Utils.SetX(new Vector3(1, 2, 3), 9));
        Assert.Equal(new Vector3(1, 9, 3), Utils.SetY(new Vector3(1, 2, 3), 9));
        Assert.Equal(new Vector3(1, 2, 9), Utils.SetZ(new Vector3(1, 2, 3), 9));
        Assert.Equal(Utils.PropertyId("_BaseMap"), Utils.SHADER_BASE_MAP);
    }

    /// <summary>
    /// The text is the count over max, kept between 0% and 100%: 1 of 4 gives 25% and -2 of 5 gives
    /// 0%. A max of zero counts as full instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, "25%", "75%")]
    [InlineData(0, 2, 2, "0%", "100%")]
    [InlineData(-2, -1, 5, "0%", "0%")]
    [InlineData(1, 2, 0, "100%", "100%")]
    public void TheSkinPanelHoldsThenFillsFromBeforeToAfter(int from, int to, int max, string first, string last)
    {
        using var engine = NewEngine();
        var rect = engine.Ui.CreateCanvas("c").Rect.CreateChild("skin");
        rect.GameObject.SetActive(false);
        var panel = rect.AddComponent<SkinRewardScreen>();
        panel.process = rect.CreateChild("fill").AddComponent<UiImage>();
        panel.processText = rect.CreateChild("text").AddComponent<UiText>();
        // Load comes before activation so that the panel has its numbers when it starts.
        panel.Load(3, from, to, max);
        rect.GameObject.SetActive(true);
        Assert.Equal(first, panel.processText.Text);
        // The old value must still stand after 85 frames, which proves the pause before filling. A
        // further 100 frames are enough to reach the new one.
        engine.StepFrames(85);
        Assert.Equal(first, panel.processText.Text);
        engine.StepFrames(100);
        Assert.Equal(last, panel.processText.Text);
        Assert.Same(ScreenIcons.Hero, panel.process.Sprite);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 13.5 up to 14, since a half goes to the even neighbour. Ordinary
    /// rounding up would show 13% for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void PercentagesRoundHalvesToEven(float fill, string text) => Assert.Equal(text, SkinRewardScreen.Percent(fill));
}
