using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>A solid contact of a rigid body with a collider.</summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal)
{
    public GameObject GameObject => Collider.GameObject;
}
