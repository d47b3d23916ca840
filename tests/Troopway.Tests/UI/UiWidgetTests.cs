/*
 * Tests the joystick, the progress bar and nested canvas groups by stepping an engine and reading
 * the state the widgets show. Input and value changes are made first, then frames are run, because
 * directions, animations and laid-out alpha are updated by those passes. A separate test runs the
 * pointer and text layout passes repeatedly and requires that they stop allocating once warm.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.UI;

public class UiWidgetTests
{
    /// <summary>
    /// The first number is the drag distance in joystick radii. Two radii are cut to length 1, half
    /// a radius gives 0.5, and 0.05 falls below the dead zone of 0.1 and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.05f, 0f)] // inside the dead zone
    public void JoystickDirectionIsTheHandleOffsetOverTheRadius(float radii, float expectedLength)
    {
        var pointer = new ScriptedPointer();
        using var engine = new Engine(pointerSource: pointer);
        engine.ScreenSize = new Vector2(540, 960);
        var canvas = engine.Ui.CreateCanvas("hud");
        var area = canvas.Rect.CreateChild("joystick").Stretch();
        var stick = area.AddComponent<FloatingJoystick>();
        stick.BuildDefault(new Color(0, 0, 0, 0.3f), Color.White, diameter: 260);
        stick.DeadZone = 0.1f;
        int presses = 0;
        stick.pointedDownCallback = () => presses++;
        engine.Step(1f / 60f);
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        float r = stick.Radius; // 130 canvas units = 65 px
        var at = new Vector2(200, 300);
        pointer.Press(at);
        engine.Step(1f / 60f);
        Assert.Equal(1, presses);
        Assert.True(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(at.X, stick.Background.ScreenRect.Center.X, 1);
        // The stick appears centred under the finger, so a press without movement has no offset
        // and therefore no direction.
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Drag up and to the right at 45°.
        var offsetPx = Vector2.Normalize(new Vector2(1, 1)) * (radii * r / 2f);
        pointer.MoveTo(at + offsetPx * 0.5f);
        engine.Step(1f / 60f);
        pointer.MoveTo(at + offsetPx);
        engine.Step(1f / 60f);
        Assert.Equal(expectedLength, stick.Direction.Length(), 3);
        if (expectedLength > 0)
        {
            Assert.Equal(stick.Horizontal, stick.Vertical, 3);
            Assert.True(stick.Horizontal > 0);
            // The handle stops at the rim: with a drag of two radii it sits 130 units from the
            // centre, not 260.
            Assert.Equal(expectedLength * r, stick.Handle!.AnchoredPosition.Length(), 2);
        }

        pointer.Release();
        engine.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void ProgressBarAnimatesWithEaseOutAndSetsAtOnceWhenAsked()
    {
        using var engine = new Engine();
        var canvas = engine.Ui.CreateCanvas("hud");
        var bar = canvas.Rect.CreateChild("bar").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 30)).AddComponent<UiProgressBar>();
        bar.BuildDefault(Color.Black, Color.Green, cornerRadius: 15);
        // Sets a known starting point at once, so the animation below runs from exactly 1 to 0.4.
        bar.SetValue(1f, animate: false);
        bar.AnimationSeconds = 0.5f;
        bar.SetValue(0.4f);
        // An animated change only sets the target. The displayed value moves when frames are run.
        Assert.Equal(1f, bar.DisplayedValue);
        engine.StepFrames(15); // half the time: ease-out is three quarters of the way
        // Fifteen frames are 0.25 of the 0.5 seconds. Ease-out gives 1 - (1 - 0.5)² = 0.75 of the
        // 0.6 to cover, so the bar shows 0.55.
        Assert.Equal(1f - 0.6f * 0.75f, bar.DisplayedValue, 2);
        Assert.Equal(bar.DisplayedValue, bar.Fill!.FillAmount, 4);
        // One frame beyond the 30 needed, so rounding in the summed time cannot leave the
        // animation unfinished.
        engine.StepFrames(16);
        Assert.Equal(0.4f, bar.DisplayedValue, 4);

        bar.SetValue(0.9f, animate: false);
        Assert.Equal(0.9f, bar.Fill.FillAmount, 4);
        // Values are limited to 0 to 1, and NaN counts as 0 so that it cannot reach the fill
        // amount.
        bar.SetValue(float.NaN, animate: false);
        Assert.Equal(0f, bar.Value);
        bar.SetValue(3f, animate: false);
        Assert.Equal(1f, bar.Value);

        bar.Hide();
        Assert.False(bar.IsShown);
        // Laid alpha is a result of layout, so it reflects the hiding only after this pass.
        engine.Ui.Layout();
        Assert.Equal(0f, bar.Fill.Rect.LaidAlpha);
        bar.Show();
        Assert.True(bar.IsShown);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        using var engine = new Engine();
        var canvas = engine.Ui.CreateCanvas("hud");
        var panel = canvas.Rect.CreateChild("panel");
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = panel.CreateChild("inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var leaf = inner.CreateChild("leaf");
        engine.Ui.Layout();
        // The leaf has no group of its own: 0.5 from the panel times 0.5 from the inner group
        // gives 0.25.
        Assert.Equal(0.25f, leaf.LaidAlpha, 4);
    }
}

public class UiSteadyStateTests
{
    [Fact]
    public void LayoutAndPointerPassesAllocateNothingOnceWarm()
    {
        var pointer = new Troopway.Platform.Input.ScriptedPointer();
        using var engine = new Engine(pointerSource: pointer);
        var canvas = engine.Ui.CreateCanvas("hud");
        for (int i = 0; i < 20; i++)
        {
            var b = canvas.Rect.CreateChild("b" + i).Place(new Vector2(0.5f, 0.5f), new Vector2(0, i * 60 - 600), new Vector2(300, 50));
            b.AddComponent<UiImage>();
            b.AddComponent<Button>();
            // Mixes hanzi, a sprite tag and digits, so the layout pass covers tag parsing and more
            // than one font.
            b.CreateChild("label").Stretch().AddComponent<UiText>().Text = "关卡 <sprite=0>" + i;
        }
        pointer.Press(new Vector2(270, 480));
        // Calls the passes directly instead of stepping the engine, so that allocations elsewhere
        // in a frame do not count.
        void Frame()
        {
            engine.Pointer.BeginFrame(engine);
            engine.Ui.ProcessPointer();
            var order = engine.Ui.DrawOrder;
            for (int k = 0; k < order.Count; k++) (order[k].Graphic as UiText)?.EnsureLayout();
        }
        // These frames fill caches and grow lists beforehand, which is why the probe is told to do
        // no warm-up itself.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The finger stays down and shifts by up to six pixels, so the pointer pass has
                // real movement to process.
                pointer.MoveTo(new Vector2(270, 480 + i % 7));
                Frame();
            }
        }, warmups: 0));
    }
}
