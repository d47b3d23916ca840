using Troopway.Platform;

/// <summary>The health bar floating over a fighter.</summary>
public sealed class CharacterProcessBar : Component
{
}
