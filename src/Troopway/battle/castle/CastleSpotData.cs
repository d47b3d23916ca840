namespace troopway.controller;

/// <summary>A spot of the castle; <see cref="Y"/> is a height where one is asked for (fireworks).</summary>
public sealed class CastleSpotData
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
}
