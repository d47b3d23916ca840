namespace troopway.controller;

/// <summary>
/// One track module as authored in assets/modules/track: its catalogue id, name and half-length, the key spot and the
/// pieces placed on it by coordinates from the module's centre (x sideways, z along the track, floor at y = 0).
/// </summary>
public sealed class ModuleData
{
    public int Id { get; set; } = -1;
    public string Name { get; set; } = "";
    public float Length { get; set; }
    public ModuleSpot? KeyPosition { get; set; }
    public List<ModulePiece> Pieces { get; set; } = new();
    /// <summary>Track enemies of the module; read and checked, placed by the enemy builder once there is one.</summary>
    public List<ModuleEnemy> Enemies { get; set; } = new();

    /// <summary>The file it was read from, for messages.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Source { get; set; } = "";
}
