using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>A collider in world space: sphere = point + radius, capsule = segment + radius, box = oriented box.</summary>
internal struct ShapeCore
{
    public ShapeKind Kind;
    /// <summary>Point, first end of the segment, or centre of the box.</summary>
    public Vector3 A;
    /// <summary>Second end of the segment.</summary>
    public Vector3 B;
    public float Radius;
    public Vector3 HalfExtents;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Min, Max;

    public static ShapeCore Sphere(Vector3 center, float radius)
    {
        var s = new ShapeCore { Kind = ShapeKind.Point, A = center, B = center, Radius = radius };
        s.UpdateBounds();
        return s;
    }

    public static ShapeCore Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new ShapeCore { Kind = ShapeKind.Segment, A = a, B = b, Radius = radius };
        s.UpdateBounds();
        return s;
    }

    public static ShapeCore Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var s = new ShapeCore
        {
            Kind = ShapeKind.Box, A = center, B = center, HalfExtents = halfExtents,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        s.UpdateBounds();
        return s;
    }

    /// <summary>Centre of the core, used as a tie-breaker when two cores coincide.</summary>
    public readonly Vector3 Center => Kind == ShapeKind.Segment ? (A + B) * 0.5f : A;

    public void Translate(Vector3 d)
    {
        A += d; B += d; Min += d; Max += d;
    }

    public void UpdateBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            Vector3 e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            Min = A - e; Max = A + e;
            return;
        }
        var r = new Vector3(Radius);
        Min = Vector3.Min(A, B) - r;
        Max = Vector3.Max(A, B) + r;
    }
}
