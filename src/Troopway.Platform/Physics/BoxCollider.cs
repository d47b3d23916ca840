/*
 * Turns a local box into the oriented world box physics tests, with setters marking the cached
 * shape for a rebuild.
 */
using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    [Template] Vector3 center;
    [Template] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public Vector3 Size { get => size; set { size = value; MarkShapeDirty(); } }

    internal override ShapeCore ComputeCore()
    {
        var t = Transform;
        Vector3 c = Vector3.Transform(center, t.LocalToWorld);
        // Abs keeps the half extents positive under mirrored scale: size 2 at scale -3 gives 3.
        Vector3 half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        return ShapeCore.Box(c, half, t.Rotation);
    }
}
