using Troopway.Platform;

/// <summary>The homing rocket every kind of unit and the jet fire.</summary>
public sealed class JetRocketController : Component
{
}
