namespace troopway.controller;

/// <summary>The square before the castle: it begins where the road ends, at <see cref="Z"/>, and runs up to the wall.</summary>
public sealed class CastleSquareData
{
    public float Z { get; set; }
    public float Width { get; set; } = 28f;
}
