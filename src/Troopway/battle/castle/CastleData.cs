using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// One castle as authored in assets/modules/castle: the road in from the track, the square before the wall where the
/// crowd arrives, the wall with its gatehouse and towers, the yard behind it where the defenders and the boss wait,
/// the keep, the fireworks of a victory and the scenery. Coordinates are from the module's centre (x sideways, z along
/// the track, ground at y = 0); the crowd enters at z = -length.
/// </summary>
public sealed class CastleData
{
    public float Length { get; set; }
    /// <summary>Name of its colour scheme in the endgame maps' themes.json.</summary>
    public string Theme { get; set; } = "";
    /// <summary>Colour of the defenders' banners and flags.</summary>
    public Color? Banner { get; set; }
    public CastleSquareData? Square { get; set; }
    /// <summary>The line across the square where the first unit to arrive starts the battle.</summary>
    public float Entry { get; set; }
    public CastleWallData? Wall { get; set; }
    public CastleGateData? Gate { get; set; }
    public List<CastleTowerData> Towers { get; set; } = new();
    public CastleKeepData? Keep { get; set; }
    /// <summary>Where the defenders appear, in the order they are placed.</summary>
    public List<CastleSpotData> Defenders { get; set; } = new();
    /// <summary>Where the boss of a boss level may stand.</summary>
    public List<CastleSpotData> Bosses { get; set; } = new();
    /// <summary>Where the first unit walks once the castle is won.</summary>
    public CastleSpotData? Win { get; set; }
    /// <summary>The bursts of the victory fanfare, shown one after another; y is their height.</summary>
    public List<CastleSpotData> Fireworks { get; set; } = new();
    public List<EndgameDecorData> Decor { get; set; } = new();

    /// <summary>The colours of <see cref="Theme"/>, found when the castle is read.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public EndgameThemeData? Colors { get; set; }
}
