using Troopway.Platform;

/// <summary>The support jet.</summary>
public sealed class JetController : Component
{
    public bool canAttack;
}
