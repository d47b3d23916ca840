using troopway.managers;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>The cannon of a bonus level.</summary>
public sealed class CanonController : Component
{
    public void EndGame() { }
    public void UpdateWaves(GameplayManager manager) { }
}
