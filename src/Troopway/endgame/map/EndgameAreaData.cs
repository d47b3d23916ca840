/*
 * Stores four settable edges and computes centre and size from them at each read.
 */
namespace troopway.controller;

/// <summary>A rectangle of ground, from its edges.</summary>
public sealed class EndgameAreaData
{
    public float MinX { get; set; }
    public float MaxX { get; set; }
    public float MinZ { get; set; }
    public float MaxZ { get; set; }

    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;
    /// <summary>
    /// Edges -4 and 10 give 14; negative if MinX exceeds MaxX.
    /// </summary>
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
}
