using System.Numerics;
using Strider;
using Troopway.Platform;

/// <summary>The homing rocket every kind of unit and the jet fire.</summary>
public sealed class JetRocketController : Component
{
    /// <summary>The unit the rocket homes in on; set by whoever fires it.</summary>
    public Controller? targetEnemy;
    /// <summary>Where the target stood when the rocket was fired.</summary>
    public Vector3 targetPosition;
    /// <summary>Damage dealt on impact: the firing unit's damage.</summary>
    public long damage;
}
