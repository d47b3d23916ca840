namespace troopway.controller;

/// <summary>The gateway through the middle of the wall, closed by a portcullis that rises when the castle opens.</summary>
public sealed class CastleGateData
{
    public float Width { get; set; } = 5f;
    public float Height { get; set; } = 5f;
}
