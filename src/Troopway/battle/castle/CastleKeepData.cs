namespace troopway.controller;

/// <summary>The keep closing the yard: centred at <see cref="Z"/>, how wide, deep and high it is.</summary>
public sealed class CastleKeepData
{
    public float Z { get; set; }
    public float Width { get; set; } = 14f;
    public float Depth { get; set; } = 8f;
    public float Height { get; set; } = 14f;
}
