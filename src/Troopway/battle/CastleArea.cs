using Troopway.Platform;

namespace troopway.controller;

/// <summary>The castle at the end of a run that turns the arrival into a castle battle.</summary>
public sealed class CastleArea : Component
{
    public void PlayWinEffect() { }
    public void UpdateRemainEnemiesCount() { }
}
