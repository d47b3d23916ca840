using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace troopway.controller;

/// <summary>A steering area: every unit entering it applies its restriction to the shared touch input.</summary>
public sealed class ColliderArea : Component
{
    public MoveType moveType = MoveType.None;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var input = GameplayManager.Instance?._playerInput;
        if (input != null) input.moveType = moveType;
    }
}
