namespace troopway.controller;

/// <summary>The castle closing the map: centre of its front wall, width and wall height.</summary>
public sealed class EndgameCastleData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 24f;
    public float Height { get; set; } = 8f;
}
