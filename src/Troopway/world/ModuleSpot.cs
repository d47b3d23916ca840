namespace troopway.controller;

/// <summary>A point on a module's floor, from the module's centre.</summary>
public sealed class ModuleSpot
{
    public float X { get; set; }
    public float Z { get; set; }
}
