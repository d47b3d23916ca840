namespace troopway.controller;

/// <summary>A round tower standing in the wall at <see cref="X"/>, flying the defenders' flag.</summary>
public sealed class CastleTowerData
{
    public float X { get; set; }
    public float Height { get; set; } = 10f;
}
