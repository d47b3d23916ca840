using System.Numerics;
using Raylib_cs;
using Troopway.Platform.Input;

namespace Troopway.Platform.Host;

/// <summary>
/// The mouse as the finger: left button down is a touch; y turned to count up from the bottom of the window. Each press
/// and release reaches the game in a frame of its own, also when both came between two frames.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource, IDisposable
{
    readonly ButtonTransitions left = new();
    readonly XRawButtons? raw = XRawButtons.TryOpen();

    public PointerSample Read()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        float height = Raylib.GetScreenHeight();
        raw?.Drain(left, Raylib.IsCursorOnScreen());
        bool down = left.Next(Raylib.IsMouseButtonDown(MouseButton.Left));
        return new PointerSample(new Vector2(mouse.X, height - mouse.Y), down);
    }

    public void Dispose() => raw?.Dispose();
}
