namespace troopway.controller;

/// <summary>An opening in an obstacle wall: its centre across the track and its width.</summary>
public sealed class ModuleGap
{
    public float X { get; set; }
    public float Width { get; set; }
}
