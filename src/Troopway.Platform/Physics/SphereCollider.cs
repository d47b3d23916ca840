using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Template] Vector3 center;
    [Template] float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }

    internal override ShapeCore ComputeCore()
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        return ShapeCore.Sphere(Vector3.Transform(center, t.LocalToWorld), MathF.Max(0f, radius * scale));
    }
}
