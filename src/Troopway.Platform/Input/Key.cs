namespace Troopway.Platform.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    A,
    D,
    W,
}
