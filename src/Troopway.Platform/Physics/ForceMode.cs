namespace Troopway.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, scaled by the step and the mass.</summary>
    Force,
    /// <summary>Continuous acceleration, scaled by the step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum, divided by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
