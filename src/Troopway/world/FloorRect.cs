namespace troopway.controller;

/// <summary>An axis-aligned rectangle of a module's floor plan, in module coordinates (x sideways, z along).</summary>
public readonly record struct FloorRect(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    public static FloorRect Around(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, x + width * 0.5f, z - depth * 0.5f, z + depth * 0.5f);

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}
