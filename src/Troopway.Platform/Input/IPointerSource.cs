using System.Numerics;

namespace Troopway.Platform.Input;

/// <summary>Where the finger is: the mouse in the window, or a script in tests and the bot.</summary>
public interface IPointerSource
{
    /// <summary>Position in screen pixels, origin at the bottom-left, y up; and whether the finger is down.</summary>
    PointerSample Read();
}

public readonly record struct PointerSample(Vector2 Position, bool Down);
