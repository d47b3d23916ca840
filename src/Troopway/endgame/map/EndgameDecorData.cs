namespace troopway.controller;

/// <summary>Scenery without a collider: trees, rocks, tents, torches, banners.</summary>
public sealed class EndgameDecorData
{
    public string Shape { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Uniform size factor.</summary>
    public float Scale { get; set; } = 1f;
}
