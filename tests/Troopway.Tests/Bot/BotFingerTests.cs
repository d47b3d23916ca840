/*
 * Drives the bot's finger against a live Engine through one shared ScriptedPointer and checks what
 * the rest of the game sees of it. Each test gets the pair from World, starts a tap, drag or hold,
 * and then advances engine and finger until the effect shows in a button, the pointer or the touch
 * input. The engine reads the pointer during its own step, so the order of the two steps decides
 * which frame carries a press or a release.
 */
using System.Numerics;
using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.Bot;

public sealed class BotFingerTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Engine and finger must get the same pointer instance, or the finger's moves never reach the
    /// engine. The caller disposes the engine.
    /// </summary>
    static (Engine engine, BotFinger finger) World()
    {
        var pointer = new ScriptedPointer();
        var engine = new Engine(pointerSource: pointer);
        engine.ScreenSize = new Vector2(540, 960);
        return (engine, new BotFinger(pointer));
    }

    static void Step(Engine engine, BotFinger finger, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Frame);
            finger.Step();
        }
    }

    [Fact]
    public void ATapOnAButtonClicksItOnceAndTheFingerRestsAfterwards()
    {
        var (engine, finger) = World();
        using var _ = engine;
        var canvas = engine.Ui.CreateCanvas("canvas");
        var rect = canvas.Rect.CreateChild("button").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        rect.AddComponent<UiImage>().RaycastTarget = true;
        var button = rect.AddComponent<Button>();
        engine.Step(Frame);
        Assert.True(ScreenAim.TryButton(engine, button, out var at));
        finger.Tap(at);
        Assert.True(finger.Busy);
        // The two extra frames let the release get through; a count of exactly one then also rules
        // out a repeated click.
        Step(engine, finger, BotFinger.TapFrames + 2);
        Assert.Equal(1, button.ClickCount);
        Assert.False(finger.IsDown);
        Step(engine, finger, BotFinger.RestFrames + 1);
        Assert.False(finger.Busy);
    }

    [Fact]
    public void ADragPressesAtTheStartSlidesToTheEndAndLetsGoThere()
    {
        var (engine, finger) = World();
        using var _ = engine;
        var from = new Vector2(100f, 200f);
        var to = new Vector2(400f, 500f);
        finger.Drag(from, to, slideFrames: 10, settleFrames: 4);
        // The engine steps before the finger here, so the press is seen at the start point before
        // the slide moves it.
        engine.Step(Frame);
        Assert.True(engine.Pointer.PressedThisFrame);
        Assert.Equal(from, engine.Pointer.Position);
        bool released = false;
        // Slide and settle take 14 frames, so 30 is ample, and a finger that never lets go fails
        // the assertion below instead of hanging the loop.
        for (int i = 0; i < 30 && !released; i++)
        {
            finger.Step();
            engine.Step(Frame);
            if (engine.Pointer.ReleasedThisFrame) released = true;
        }
        Assert.True(released);
        Assert.Equal(to, engine.Pointer.Position);
        Assert.Equal(1, finger.Drags);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.6f)]
    [InlineData(-0.6f)]
    [InlineData(0.85f)]
    public void MovingAHeldFingerByTheSteeringsPixelsLeansTheTouchInputThatWay(float steer)
    {
        var (engine, finger) = World();
        using var _ = engine;
        CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out var input);
        engine.Step(Frame);
        var at = new Vector2(270f, 330f);
        finger.Hold(at);
        engine.Step(Frame);
        for (int i = 0; i < 60; i++)
        {
            // The pixels are one frame's share and add up in the held position over 60 frames,
            // which is one second.
            at.X += AutoplayBot.FingerPixels(steer, input.fixedTouchField!.PixelsPerUnit, Frame);
            finger.MoveTo(at);
            engine.Step(Frame);
            input.UpdateInput();
        }
        Assert.InRange(input.x, steer - 0.05f, steer + 0.05f);
        // The input is expected on the unit circle: a steer of 0.6 or -0.6 leaves sqrt(1 - 0.36) =
        // 0.8 forward, so y must lie between 0.75 and 0.85.
        Assert.InRange(input.y, MathF.Sqrt(1f - steer * steer) - 0.05f, MathF.Sqrt(1f - steer * steer) + 0.05f);
    }
}
