namespace Strider;

/// <summary>Steering restriction set by the track's steering areas.</summary>
public enum MoveType
{
    StopLeft = 0,
    StopRight = 1,
    StopAll = 2,
    None = 3,
}
