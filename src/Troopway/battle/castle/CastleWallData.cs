namespace troopway.controller;

/// <summary>The castle's front wall: its front face at <see cref="Z"/>, how wide, high and deep it is.</summary>
public sealed class CastleWallData
{
    public float Z { get; set; }
    public float Width { get; set; } = 34f;
    public float Height { get; set; } = 7f;
    public float Depth { get; set; } = 4f;
}
