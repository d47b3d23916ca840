/*
 * Checks how a scripted finger, or held keys, becomes the steering in PlayerInput. Each test
 * builds its own Rig, which owns an engine and the camera rig's touch area and input. A finger
 * change reaches the touch area only when the engine steps; UpdateInput then blends x and y
 * towards a target and derives MoveInput from them. That order matters, so a step comes before
 * each UpdateInput. Presses and releases also act on y through the area's events, before any
 * UpdateInput. PlayerInput.canControl and GameplayManager.Run are static, so tests set them after
 * building the rig.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.Units;

public sealed class PlayerInputTests
{
    const float Frame = 1f / 60f;

    /// <summary>The gameplay rig on a bare engine: touch area, joystick and input, driven by a scripted finger.</summary>
    sealed class Rig : IDisposable
    {
        public readonly ScriptedPointer Finger = new();
        public readonly Engine Engine;
        public readonly PlayerInput Input;
        public readonly PlayerCamera Camera;
        public FixedTouchField Field => Input.fixedTouchField!;

        public Rig()
        {
            Engine = new Engine(pointerSource: Finger);
            // 540 pixels is half the 1080-unit reference width, so by default one pixel of finger
            // travel counts as two reference units.
            Engine.ScreenSize = new Vector2(540, 960);
            Camera = CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out Input);
            Engine.Step(Frame);
        }

        /// <summary>
        /// Only steps the engine and leaves UpdateInput uncalled, so whatever a test reads from
        /// Input straight after a press was set by the press event, not by a steering step.
        /// </summary>
        public void Press(Vector2 at)
        {
            Finger.Press(at);
            Engine.Step(Frame);
        }

        /// <summary>Moves the finger by a pixel offset, runs one frame of the given length, then one steering step.</summary>
        public void MoveAndSteer(Vector2 pixels, float dt = Frame, int calls = 1)
        {
            // The offset is relative to the finger's present place, so repeating the same call
            // makes a steady drag.
            Finger.MoveTo(Finger.Position + pixels);
            Engine.Step(dt);
            for (int i = 0; i < calls; i++) Input.UpdateInput();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.25f)]
    public void FingerHeldStillConvergesStraightAheadAtTheRateFive(float dt)
    {
        using var r = new Rig();
        r.Press(new Vector2(270, 300));
        // Set after the press, which has already pushed y to 1; both values must start off their
        // targets of 0 and 1 for the blend to show.
        r.Input.x = 0.6f;
        r.Input.y = 0.3f;
        // The blend of the rate 5 a second over one frame: 1 - e^(-5 dt), the same over a second at any frame rate.
        float t = 1f - MathF.Exp(-5f * dt);
        // These locals replay the blend beside the input. At dt 0.25, t is 1 - e^(-1.25) = 0.713,
        // so x goes from 0.6 to 0.172 in one step.
        float x = 0.6f, y = 0.3f;
        for (int i = 0; i < 8; i++)
        {
            r.MoveAndSteer(Vector2.Zero, dt);
            Assert.Equal(Vector2.Zero, r.Field.TouchDist);
            x += (0f - x) * t;
            y += (1f - y) * t;
            Assert.Equal(x, r.Input.x, 5);
            Assert.Equal(y, r.Input.y, 5);
        }
        for (int i = 0; i < 300; i++) r.MoveAndSteer(Vector2.Zero, dt);
        Assert.Equal(0f, r.Input.x, 4);
        Assert.Equal(1f, r.Input.y, 4);
        // Exactly zero, although x itself is only near zero by now: the dead zone cuts the
        // remainder.
        Assert.Equal(0f, r.Input.MoveInput.X);
        Assert.Equal(1f, r.Input.MoveInput.Y, 4);
    }

    // Ten reference units (1080 across the screen) a 60th of a second: 5 pixels a frame in a 540-wide window,
    // 10 in a 1080-wide one, 20 a frame at 15 frames a second. Each is TouchDist (1, 0), leaning the input to (2, 1).
    [Theory]
    [InlineData(540f, 1f / 60f, 5f)]
    [InlineData(1080f, 1f / 60f, 10f)]
    [InlineData(540f, 1f / 15f, 20f)]
    public void TenReferenceUnitsRightEverySixtiethSteersTowardsTwoToOne(float width, float dt, float pixels)
    {
        using var r = new Rig();
        r.Engine.ScreenSize = new Vector2(width, width * 16f / 9f);
        r.Press(new Vector2(100, 300));
        Assert.True(r.Field.Pressed);
        Assert.Equal(1f, r.Input.y); // the press pushes forward at once
        r.MoveAndSteer(new Vector2(pixels, 0), dt);
        Assert.Equal(1f, r.Field.TouchDist.X, 4);
        Assert.Equal(0f, r.Field.TouchDist.Y, 4);
        Assert.Equal(r.Field.TouchDist, r.Field.LastTouchDist);
        // While the finger moves the rate is 6 a second rather than the 5 of a still finger: t is
        // 0.095 at 60 frames a second and 0.330 at 15.
        float t = 1f - MathF.Exp(-dt * 6f);
        // (2, 1) scaled to length one is (0.8944, 0.4472). The blend starts from x = 0 and from y
        // = 1, which the press set, so one frame at 60 a second gives about (0.085, 0.947).
        Assert.Equal(0.8944f * t, r.Input.x, 3);
        Assert.Equal(1f + (0.4472f - 1f) * t, r.Input.y, 3);
        // The finger ends far outside the window (100 + 121 × 5 = 705 pixels of 540), and the drag
        // must still count there for x to settle at its target.
        for (int i = 0; i < 120; i++) r.MoveAndSteer(new Vector2(pixels, 0), dt);
        Assert.Equal(0.894f, r.Input.x, 3);
        Assert.Equal(0.447f, r.Input.y, 3);
    }

    // A quarter of the screen dragged right over 0.6 s, then the finger held still for 0.6 s: how far the steering
    // (after its dead zone) took the crowd sideways, in the seconds it leaned, against a 540-wide window at 60 fps.
    [Theory]
    [InlineData(540f, 15)]
    [InlineData(540f, 30)]
    [InlineData(1080f, 15)]
    [InlineData(1080f, 60)]
    [InlineData(360f, 24)]
    public void ADragOfAGivenLengthSteersAlikeAtAnyFrameRateAndWindowSize(float width, int fps)
    {
        float reference = Steered(540f, 60), steered = Steered(width, fps);
        // Guards the ratio below, which would mean nothing if the reference drag had hardly
        // steered.
        Assert.True(reference > 0.1f, $"the drag steered only {reference}");
        Assert.InRange(steered / reference, 0.9f, 1.1f);
    }

    static float Steered(float width, int fps)
    {
        using var r = new Rig();
        r.Engine.ScreenSize = new Vector2(width, width * 16f / 9f);
        float dt = 1f / fps, sum = 0f;
        r.Press(new Vector2(0.3f * width, 300));
        // Whole frames only: 0.6 s is 9 frames at 15 a second, and 14.4 rounds to 14 at 24 a
        // second, one reason the comparison allows a tenth either way.
        int frames = (int)MathF.Round(0.6f * fps);
        for (int i = 0; i < 2 * frames; i++)
        {
            // Dividing by the frame count keeps the total travel at a quarter of the width: 135
            // pixels of 540 is 15 a frame over 9 frames. The second half of the loop holds still,
            // so the steering's decay is summed too.
            r.MoveAndSteer(new Vector2(i < frames ? 0.25f * width / frames : 0f, 0), dt);
            sum += r.Input.MoveInput.X * dt;
        }
        return sum;
    }

    // Arrows or A and D held on the run steer as a finger dragging that way and run the crowd; Up or W run it
    // straight; off the run, or with both sides held, they do nothing sideways.
    [Theory]
    [InlineData(true, new[] { Key.Right }, 1)]
    [InlineData(true, new[] { Key.D }, 1)]
    [InlineData(true, new[] { Key.Left }, -1)]
    [InlineData(true, new[] { Key.A }, -1)]
    [InlineData(true, new[] { Key.Up }, 0)]
    [InlineData(true, new[] { Key.Left, Key.D }, 0)]
    [InlineData(false, new[] { Key.Right }, 0)]
    public void KeysHeldOnTheRunSteerAsADrag(bool onTheRun, Key[] held, int side)
    {
        using var r = new Rig();
        var keys = new ScriptedKeys();
        r.Engine.Keys.Source = keys;
        // Set by hand because the rig builds no gameplay manager; it decides whether held keys
        // count at all.
        troopway.managers.GameplayManager.Run = onTheRun;
        foreach (var k in held) keys.Hold(k);
        for (int i = 0; i < 90; i++)
        {
            r.Engine.Step(Frame);
            r.Input.UpdateInput();
        }
        // A held side key aims at (2 × KeySteer, 1) scaled to length one. With a KeySteer of 1
        // this would be 2/√5 = 0.894, the lean of a drag with TouchDist (1, 0).
        float lean = PlayerInput.KeySteer * 2f / MathF.Sqrt(4f * PlayerInput.KeySteer * PlayerInput.KeySteer + 1f);
        Assert.Equal(side * lean, r.Input.x, 2);
        // With a side key held, y settles at 1/√(4 × KeySteer² + 1), which stays above 0.5 only
        // while KeySteer is below about 0.87.
        Assert.Equal(onTheRun, r.Input.MoveInput.Y > 0.5f);
        foreach (var k in held) keys.Release(k);
        r.Engine.Step(Frame);
        r.Input.UpdateInput();
        Assert.Equal(Vector2.Zero, r.Input.MoveInput);
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.2f, 0.2f)] // at the dead zone is not below it
    [InlineData(0.35f, 0.35f)]
    [InlineData(-0.5f, -0.5f)]
    public void DeadZoneZeroesSmallSidewaysSteerAfterSmoothing(float smoothed, float expected)
    {
        using var r = new Rig();
        r.Press(new Vector2(270, 300));
        // Chosen so one still-finger step lands exactly on the smoothed value.
        r.Input.x = smoothed / MathF.Exp(-5f * Frame);
        // For 0.35 the start is 0.35 / 0.920 = 0.380, and one step of the still-finger blend
        // brings it back to 0.35.
        r.MoveAndSteer(Vector2.Zero);
        Assert.Equal(smoothed, r.Input.x, 5);
        // The dead zone applies to MoveInput alone; x keeps its smoothed value, so the next blend
        // carries on from there.
        Assert.Equal(expected, r.Input.MoveInput.X, 5);
        Assert.Equal(1f, r.Input.MoveInput.Y);
        Assert.True(r.Input.HasMoveInput);
    }

    [Fact]
    public void ReleaseZeroesSteeringAndKeepsTheLastInput()
    {
        using var r = new Rig();
        r.Press(new Vector2(270, 300));
        for (int i = 0; i < 10; i++) r.MoveAndSteer(new Vector2(12, 0));
        // Taken before the release, and required to be past the dead zone, so that LastMoveInput
        // is compared with a real sideways steer.
        var held = r.Input.MoveInput;
        Assert.True(held.X > 0.2f);
        r.Finger.Release();
        r.Engine.Step(Frame);
        Assert.False(r.Field.Pressed);
        // Already zero before UpdateInput runs, since the release event clears it.
        Assert.Equal(0f, r.Input.y);
        r.Input.UpdateInput();
        Assert.Equal(Vector2.Zero, r.Input.MoveInput);
        Assert.False(r.Input.HasMoveInput);
        Assert.Equal(held, r.Input.LastMoveInput);
        Assert.Equal(Vector2.Zero, r.Field.TouchDist);
        Assert.Equal(Vector2.Zero, r.Input.CameraInput);
        Assert.False(r.Input.JumpInput);
    }

    [Theory]
    [InlineData(MoveType.StopRight, 1)]
    [InlineData(MoveType.StopLeft, -1)]
    public void ASideStopHoldsUntilTheFirstSteerTheOtherWay(MoveType stop, int blockedSide)
    {
        using var r = new Rig();
        r.Input.moveType = stop;
        r.Press(new Vector2(270, 300));
        for (int i = 0; i < 20; i++)
        {
            r.MoveAndSteer(new Vector2(blockedSide * 15, 0));
            // Exactly zero on each step: the blocked side must not build up even a small smoothed
            // lean.
            Assert.Equal(0f, r.Input.x);
            Assert.Equal(stop, r.Input.moveType);
        }
        // One step the other way both steers and clears the stop; multiplying by -blockedSide
        // makes the same check serve both cases.
        r.MoveAndSteer(new Vector2(-blockedSide * 15, 0));
        Assert.True(r.Input.x * -blockedSide > 0f);
        Assert.Equal(MoveType.None, r.Input.moveType);
        // Lifted for the rest of the run: the blocked side steers again.
        for (int i = 0; i < 20; i++) r.MoveAndSteer(new Vector2(blockedSide * 15, 0));
        Assert.True(r.Input.x * blockedSide > 0.5f);
    }

    [Fact]
    public void StopAllBlocksEvenTheForwardPushOfAPress()
    {
        using var r = new Rig();
        // Set before the press, because the press event itself would push y to 1.
        r.Input.moveType = MoveType.StopAll;
        r.Press(new Vector2(270, 300));
        Assert.Equal(0f, r.Input.y);
        for (int i = 0; i < 10; i++)
        {
            r.MoveAndSteer(new Vector2(20, 0));
            Assert.Equal(0f, r.Input.x);
            Assert.Equal(0f, r.Input.y);
            Assert.Equal(Vector2.Zero, r.Input.MoveInput);
        }
        // Unlike a side stop, this one is not lifted by steering.
        Assert.Equal(MoveType.StopAll, r.Input.moveType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void EveryCallIsOneSteeringStepSoABiggerCrowdSteersFaster(int callsPerFrame)
    {
        using var r = new Rig();
        r.Press(new Vector2(270, 300));
        r.MoveAndSteer(new Vector2(5, 0), Frame, callsPerFrame);
        // TouchDist stays (1, 0) for the whole frame, so each call blends by 1 - e^(-0.1) towards 0.894.
        float expected = 0.8944f * (1f - MathF.Exp(-0.1f * callsPerFrame));
        // One call gives 0.085, two give 0.162 and five give 0.352.
        Assert.Equal(expected, r.Input.x, 3);
    }

    [Fact]
    public void WithoutControlAPressDoesNotSteerAndANewInputRestoresControl()
    {
        using var r = new Rig();
        // Must follow the rig's construction, since enabling an input sets this flag back to true.
        PlayerInput.canControl = false;
        r.Press(new Vector2(270, 300));
        for (int i = 0; i < 5; i++)
        {
            r.MoveAndSteer(new Vector2(20, 0));
            Assert.Equal(0f, r.Input.x);
            Assert.Equal(0f, r.Input.y);
            Assert.Equal(Vector2.Zero, r.Input.MoveInput);
        }
        r.Input.Enabled = false;
        r.Input.Enabled = true;
        Assert.True(PlayerInput.canControl);
        // The finger has stayed down throughout, so y rises here through the steering step and not
        // through a new press.
        r.MoveAndSteer(new Vector2(20, 0));
        Assert.True(r.Input.x > 0f);
        Assert.True(r.Input.y > 0f);
    }

    [Fact]
    public void TouchAreaRaisesItsEventsAndAnInputListensOnlyWhileEnabled()
    {
        using var r = new Rig();
        int down = 0, up = 0, hold = 0;
        r.Field.pointerDown += () => down++;
        r.Field.pointerUp += () => up++;
        r.Field.pointerHold += () => hold++;
        r.Press(new Vector2(270, 300));
        // The frame of the press already raises a hold, so three more held frames make four. The
        // release frame raises none.
        Assert.Equal((1, 0, 1), (down, up, hold));
        Assert.Equal(Pointer.Id, r.Field.PointerId);
        // Reference units × 0.1: the 540-wide window shows half the reference width.
        Assert.Equal(new Vector2(54f, 60f), r.Field.PointerOld);
        r.Engine.StepFrames(3, Frame);
        Assert.Equal(4, hold);
        r.Finger.Release();
        r.Engine.Step(Frame);
        Assert.Equal((1, 1, 4), (down, up, hold));

        r.Input.Enabled = false;
        r.Press(new Vector2(270, 300));
        Assert.Equal(0f, r.Input.y);
        r.Finger.Release();
        r.Engine.Step(Frame);
        // Enabled again only once the finger is up, so the forward push checked below can come
        // only from the new press.
        r.Input.Enabled = true;
        r.Press(new Vector2(270, 300));
        Assert.Equal(1f, r.Input.y);
    }

    [Fact]
    public void HidingTheAreaWhileHeldLetsGoSoItDoesNotStayPressed()
    {
        using var r = new Rig();
        r.Press(new Vector2(270, 300));
        Assert.Equal(1f, r.Input.y);
        // Takes effect at once: the checks below run with no engine step in between.
        r.Field.GameObject.SetActive(false);
        Assert.False(r.Field.Pressed);
        Assert.Equal(0f, r.Input.y);
        // The finger lifts while the area is hidden; showing the area again must not bring the old
        // press back.
        r.Finger.Release();
        r.Engine.Step(Frame);
        r.Field.GameObject.SetActive(true);
        r.Engine.Step(Frame);
        r.Input.UpdateInput();
        Assert.Equal(Vector2.Zero, r.Input.MoveInput);
    }

    [Fact]
    public void ButtonsAboveTheAreaTakeThePressFirst()
    {
        using var r = new Rig();
        var hud = r.Engine.Ui.CreateCanvas("hud");
        var button = hud.Rect.CreateChild("button").Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(400, 200));
        button.AddComponent<UiImage>();
        int clicks = 0;
        button.AddComponent<Button>().OnClick += () => clicks++;
        // Runs a frame with the button in place before its screen rectangle is read for the press.
        r.Engine.Step(Frame);
        var onButton = button.ScreenRect.Center;
        r.Press(onButton);
        Assert.False(r.Field.Pressed);
        r.Finger.Release();
        r.Engine.Step(Frame);
        Assert.Equal(1, clicks);
        // The same finger clear of the button reaches the touch area, which shows that the button
        // had taken the first press.
        r.Press(new Vector2(270, 800));
        Assert.True(r.Field.Pressed);
    }
}
