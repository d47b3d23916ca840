namespace Strider;

/// <summary>What a unit is doing; each kind of unit gives the states its own behaviour.</summary>
public enum State
{
    Idle = 0,
    Run = 1,
    Attack_1 = 2,
    Attack_2 = 3,
    Free = 4,
    CanonMode = 5,
    EndgameJoystick = 6,
    Battle = 7,
}
