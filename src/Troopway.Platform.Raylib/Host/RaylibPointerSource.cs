using System.Numerics;
using Raylib_cs;
using Troopway.Platform.Input;

namespace Troopway.Platform.Host;

/// <summary>The mouse as the finger: left button down is a touch; y turned to count up from the bottom of the window.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public PointerSample Read()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        float height = Raylib.GetScreenHeight();
        return new PointerSample(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
