using System.Numerics;
using Troopway.Platform.Input;

namespace Troopway.Bot;

/// <summary>
/// The bot's one finger on a scripted pointer: taps, drags and a held press, played out frame by frame. The bot
/// advances it once per frame; the engine reads the pointer at the start of the next frame, as it reads a real finger.
/// </summary>
public sealed class BotFinger
{
    /// <summary>Frames a tap stays down: long enough for the press and the release to land in different frames.</summary>
    public const int TapFrames = 2;
    /// <summary>Frames the finger rests after a tap or a drop, so the screen can answer before the next gesture.</summary>
    public const int RestFrames = 6;

    enum Gesture { None, Tap, Drag, Hold }

    readonly ScriptedPointer pointer;
    Gesture gesture;
    Vector2 from, to;
    int moved, moveFrames, waitFrames, restFrames, settle = RestFrames;

    public BotFinger(ScriptedPointer pointer) => this.pointer = pointer;

    public ScriptedPointer Pointer => pointer;
    public Vector2 Position => pointer.Position;
    public bool IsDown => pointer.Down;
    /// <summary>A tap or a drag is under way, or the finger is resting after one.</summary>
    public bool Busy => gesture is Gesture.Tap or Gesture.Drag || restFrames > 0;
    /// <summary>The finger is held down for steering (a run or the joystick).</summary>
    public bool Holding => gesture == Gesture.Hold;
    public int Taps { get; private set; }
    public int Drags { get; private set; }

    public void Tap(Vector2 at)
    {
        pointer.Press(at);
        gesture = Gesture.Tap;
        waitFrames = TapFrames;
        Taps++;
    }

    /// <summary>Presses at <paramref name="start"/>, slides to <paramref name="end"/> over the given frames, stays a moment, lets go.</summary>
    public void Drag(Vector2 start, Vector2 end, int slideFrames, int settleFrames)
    {
        from = start;
        to = end;
        moved = 0;
        moveFrames = Math.Max(1, slideFrames);
        waitFrames = 3;
        restFrames = 0;
        pointer.Press(start);
        gesture = Gesture.Drag;
        settle = Math.Max(RestFrames, settleFrames);
        Drags++;
    }

    /// <summary>Puts the finger down and keeps it there (a press starts only when it was up).</summary>
    public void Hold(Vector2 at)
    {
        if (!pointer.Down) pointer.Press(at);
        gesture = Gesture.Hold;
        restFrames = 0;
    }

    /// <summary>Moves a held finger; the touch area reads the movement of every frame.</summary>
    public void MoveTo(Vector2 at)
    {
        if (gesture == Gesture.Hold) pointer.MoveTo(at);
    }

    public void Release()
    {
        if (pointer.Down) pointer.Release();
        gesture = Gesture.None;
    }

    /// <summary>One frame of the current gesture.</summary>
    public void Step()
    {
        switch (gesture)
        {
            case Gesture.Tap:
                if (--waitFrames > 0) break;
                pointer.Release();
                gesture = Gesture.None;
                restFrames = RestFrames;
                break;
            case Gesture.Drag:
                if (moved < moveFrames)
                {
                    moved++;
                    pointer.MoveTo(Vector2.Lerp(from, to, moved / (float)moveFrames));
                    break;
                }
                if (--waitFrames > 0) break;
                pointer.Release();
                gesture = Gesture.None;
                restFrames = settle;
                break;
            case Gesture.None:
                if (restFrames > 0) restFrames--;
                break;
        }
    }
}
