namespace troopway.controller;

/// <summary>A point of the map; what <see cref="Y"/> means depends on who uses it.</summary>
public sealed class EndgamePointData
{
    public float X { get; set; }
    public float? Y { get; set; }
    public float Z { get; set; }
}
