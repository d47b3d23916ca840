using System.Numerics;

/// <summary>An axis-aligned piece of walkable ground on the endgame map (run area, bridge or island), on the x–z plane.</summary>
public readonly record struct WalkArea(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;

    /// <summary>Squared distance on the ground from <paramref name="p"/> to the area; 0 inside.</summary>
    public float DistanceSq(Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(MinX - p.X, 0f), p.X - MaxX);
        float dz = MathF.Max(MathF.Max(MinZ - p.Z, 0f), p.Z - MaxZ);
        return dx * dx + dz * dz;
    }

    public WalkArea Offset(Vector3 by) => new(MinX + by.X, MaxX + by.X, MinZ + by.Z, MaxZ + by.Z);

    /// <summary>The area spanned by two points and widened by <paramref name="halfWidth"/> across the flat axis.</summary>
    public static WalkArea Between(Vector3 a, Vector3 b, float halfWidth)
    {
        bool alongZ = MathF.Abs(b.Z - a.Z) >= MathF.Abs(b.X - a.X);
        float wx = alongZ ? halfWidth : 0f, wz = alongZ ? 0f : halfWidth;
        return new WalkArea(MathF.Min(a.X, b.X) - wx, MathF.Max(a.X, b.X) + wx, MathF.Min(a.Z, b.Z) - wz, MathF.Max(a.Z, b.Z) + wz);
    }
}
