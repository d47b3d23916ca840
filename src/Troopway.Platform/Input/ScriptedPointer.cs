using System.Numerics;

namespace Troopway.Platform.Input;

/// <summary>A finger moved by code: tests and the autoplay bot play through it exactly as a player would.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool Down { get; set; }

    public PointerSample Read() => new(Position, Down);

    public void Press(Vector2 at) { Position = at; Down = true; }
    public void MoveTo(Vector2 at) => Position = at;
    public void Release() => Down = false;
}
