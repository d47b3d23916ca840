using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>What a character capsule touched while moving.</summary>
public readonly record struct ControllerColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public GameObject GameObject => Collider.GameObject;
}
