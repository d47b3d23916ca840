namespace troopway.util;

/// <summary>What a module mainly asks of the player; level design picks modules by it.</summary>
public enum ModuleKind
{
    Start,
    Plain,
    Recruits,
    Obstacles,
    MovingObstacles,
    RotatingObstacles,
    Traps,
    JumpPad,
    Boost,
    Steering,
    Enemies,
    Key,
    Mixed,
    Endgame,
    /// <summary>A castle closing a level with a battle instead of the endgame.</summary>
    Castle,
}
