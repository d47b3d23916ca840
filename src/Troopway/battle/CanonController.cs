using troopway.managers;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>The cannon of a bonus level.</summary>
public sealed class CanonController : Component
{
    /// <summary>The line enemies must not pass, compared along z.</summary>
    public Transform? _endPoint;
    public Transform? endPoint => _endPoint;

    public void EndGame() { }
    public void UpdateWaves(GameplayManager manager) { }
}
