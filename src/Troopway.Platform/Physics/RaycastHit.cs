using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>Where a ray struck a collider; only meaningful when the cast returned true.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
