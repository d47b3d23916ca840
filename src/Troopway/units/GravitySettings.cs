namespace Strider;

/// <summary>Gravity of a unit's motor.</summary>
public sealed class GravitySettings
{
    public float Gravity = 20f;
    public float GroundedGravity = 5f;
    public float MaxFallSpeed = 40f;
}
