namespace troopway.controller;

/// <summary>A band across the ground at <see cref="Z"/>, <see cref="Depth"/> deep.</summary>
public sealed class EndgameLineData
{
    public float Z { get; set; }
    public float Depth { get; set; } = 2f;
}
