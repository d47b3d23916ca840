namespace Strider;

/// <summary>Speeds of a unit's motor, in units per second.</summary>
public sealed class MovementSettings
{
    public float Acceleration = 25f;
    public float Decceleration = 25f;
    public float MaxHorizontalSpeed = 8f;
    public float JumpSpeed = 10f;
    public float JumpAbortSpeed = 10f;
}
