namespace Troopway.Bot;

/// <summary>The box a kill volume covers in the world (x sideways, z along the track, y up).</summary>
public readonly record struct Footprint(float MinX, float MaxX, float MinY, float MaxY, float MinZ, float MaxZ)
{
    public static Footprint Empty => new(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);

    public bool IsEmpty => MinX > MaxX;

    public Footprint Union(Footprint o) => new(
        MathF.Min(MinX, o.MinX), MathF.Max(MaxX, o.MaxX),
        MathF.Min(MinY, o.MinY), MathF.Max(MaxY, o.MaxY),
        MathF.Min(MinZ, o.MinZ), MathF.Max(MaxZ, o.MaxZ));
}
