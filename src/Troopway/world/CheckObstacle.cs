using Strider;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>Sits below a unit and knows its owner, so the unit's own parts are never taken for an obstacle.</summary>
public sealed class CheckObstacle : Component
{
    public PlayerController? playerController;

    protected internal override void Start() =>
        playerController = Transform.Parent?.GameObject.GetComponent<PlayerController>();
}
