using Strider;
using Troopway.Platform;
using troopway.util;

namespace troopway.controller;

/// <summary>Sits below a unit and knows its owner, so the unit's own parts are never taken for an obstacle.</summary>
public sealed class CheckObstacle : Component
{
    public PlayerController? playerController;

    protected internal override void Start() =>
        playerController = Transform.Parent?.GameObject.GetComponent<PlayerController>();

    // Past the run nobody is left to recruit, and a big army's volumes would only overlap each other every step.
    protected internal override void Update()
    {
        var owner = playerController;
        if (owner == null) return;
        bool resting = owner.state is State.Free or State.EndgameJoystick or State.Attack_2 or State.Battle;
        GameObject.Layer = resting ? GameLayers.RestingVolume : GameLayers.Unit;
    }
}
