using System.Numerics;

namespace Troopway.Platform.Input;

/// <summary>Scenario helpers over an engine with a scripted finger: tap, hold, drag, each stepping real frames.</summary>
public sealed class PointerScript(Engine engine, ScriptedPointer pointer, float frameSeconds = 1f / 60f)
{
    public ScriptedPointer Pointer => pointer;

    public void Tap(Vector2 at, int heldFrames = 2)
    {
        pointer.Press(at);
        engine.StepFrames(heldFrames, frameSeconds);
        pointer.Release();
        engine.Step(frameSeconds);
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over the given seconds, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds, bool release = true)
    {
        pointer.Press(from);
        engine.Step(frameSeconds);
        int frames = Math.Max(1, (int)MathF.Round(seconds / frameSeconds));
        for (int i = 1; i <= frames; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            engine.Step(frameSeconds);
        }
        if (!release) return;
        pointer.Release();
        engine.Step(frameSeconds);
    }

    public void Hold(Vector2 at, float seconds)
    {
        pointer.Press(at);
        engine.StepFrames(Math.Max(1, (int)MathF.Round(seconds / frameSeconds)), frameSeconds);
    }
}
