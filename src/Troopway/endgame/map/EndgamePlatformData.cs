namespace troopway.controller;

/// <summary>
/// One island of the chain: its centre and size, the side its door and bridge lead on from (none on the last), its
/// flag spot and the formation and composition of its defenders.
/// </summary>
public sealed class EndgamePlatformData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 16f;
    public float Depth { get; set; } = 16f;
    /// <summary>"forward" (+z), "left" (-x) or "right" (+x); missing on the last platform.</summary>
    public string? Exit { get; set; }
    public EndgamePointData? Flag { get; set; }
    public EndgameFormationData? Defenders { get; set; }
    public List<EndgameDefenderData> Enemies { get; set; } = new();
    public List<EndgameDefenderData> Bosses { get; set; } = new();
}
