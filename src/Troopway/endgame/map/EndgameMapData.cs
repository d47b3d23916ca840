using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// One endgame map as authored in assets/modules/endgame: the approach from the track, the ground the army gathers,
/// merges and is steered on, the chain of platforms, the castle and the scenery. Coordinates are from the map's centre
/// (x sideways, z along the track, ground at y = 0); the crowd enters at z = -length.
/// </summary>
public sealed class EndgameMapData
{
    /// <summary>Half-length of the map along z: the crowd enters at -length, the next map would follow at +length.</summary>
    public float Length { get; set; }
    /// <summary>Name of its colour scheme in themes.json.</summary>
    public string Theme { get; set; } = "";
    /// <summary>Ground colour of a platform while held and once cleared, authored "RRGGBB".</summary>
    public Color? HeldColor { get; set; }
    public Color? ClearedColor { get; set; }
    /// <summary>The ground the army gathers on, merges on and is steered over before the first platform.</summary>
    public EndgameAreaData? RunArea { get; set; }
    /// <summary>The line across the run area where the first arriving unit starts the gathering.</summary>
    public EndgameLineData? Arrival { get; set; }
    /// <summary>The barrier that closes the way back to the track once the army is released.</summary>
    public EndgameLineData? Stop { get; set; }
    /// <summary>Centre of the merge board; y is the lift of a dragged unit.</summary>
    public EndgamePointData? Board { get; set; }
    public EndgameFormationData? Formation { get; set; }
    /// <summary>Where the support jet waits beside the board; y is its height.</summary>
    public EndgamePointData? Jet { get; set; }
    public List<EndgamePlatformData> Platforms { get; set; } = new();
    public EndgameCastleData? Castle { get; set; }
    public List<EndgameDecorData> Decor { get; set; } = new();

    /// <summary>The colours of <see cref="Theme"/>, found when the map is read.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public EndgameThemeData? Colors { get; set; }

    /// <summary>The file it was read from, for messages.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Source { get; set; } = "";
}
