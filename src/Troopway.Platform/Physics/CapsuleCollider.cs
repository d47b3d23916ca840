/*
 * Turns a local capsule into a world segment with a radius. Setters only mark the shape dirty;
 * ComputeCore later reads the fields together with the transform.
 */
using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>A capsule around <see cref="Center"/> along a local axis (y by default), <see cref="Height"/> tip to tip.</summary>
public sealed class CapsuleCollider : Collider
{
    [Template] Vector3 center;
    [Template] float radius = 0.5f;
    [Template] float height = 2f;
    [Template] int direction = 1;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }
    public float Height { get => height; set { height = value; MarkShapeDirty(); } }
    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }

    internal override ShapeCore ComputeCore()
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        Vector3 local;
        float along, across;
        // Length follows the scale of the capsule's own axis, and radius the larger of the other
        // two, so the cross-section stays round under uneven scale.
        switch (direction)
        {
            case 0: local = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case 2: local = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: local = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        float r = MathF.Max(0f, radius * across);
        // Half the segment between the cap centres: height 2 and radius 0.5 give 0.5. When the
        // caps use up the height, it is 0 and the capsule becomes a sphere wider than the height
        // asked for.
        float half = MathF.Max(0f, height * along * 0.5f - r);
        Vector3 c = Vector3.Transform(center, t.LocalToWorld);
        Vector3 axis = Vector3.Transform(local, t.Rotation);
        return ShapeCore.Capsule(c - axis * half, c + axis * half, r);
    }
}
