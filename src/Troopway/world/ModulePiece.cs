namespace troopway.controller;

/// <summary>
/// One thing placed on a module. <see cref="Kind"/> says what it is; each kind reads only the fields it needs and the
/// builder fills the rest with that kind's defaults (see the module loader for the list of kinds).
/// </summary>
public sealed class ModulePiece
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Height above the floor (decorations); most kinds stand on the floor.</summary>
    public float? Y { get; set; }
    public float? Width { get; set; }
    public float? Depth { get; set; }
    public float? Height { get; set; }

    /// <summary>Recruits and enemies: how many, and laid out as "row", "column", "grid", "wedge" or "ring".</summary>
    public int? Count { get; set; }
    public string? Pattern { get; set; }
    public float? Spacing { get; set; }

    /// <summary>Walls: the openings the crowd runs through.</summary>
    public List<ModuleGap>? Gaps { get; set; }

    /// <summary>Moving pieces: travel either side, cycles (or turns) per second, fraction of a cycle at the start.</summary>
    public float? Range { get; set; }
    public float? Speed { get; set; }
    public float? Phase { get; set; }
    public float? Amplitude { get; set; }
    public float? Radius { get; set; }
    /// <summary>Traps: seconds of one strike cycle once started.</summary>
    public float? Period { get; set; }

    /// <summary>Pressure plates: the traps the plate starts.</summary>
    public List<ModulePiece>? Traps { get; set; }

    /// <summary>Jump pads: length of the floor gap the pad clears, starting at <see cref="Z"/>.</summary>
    public float? Gap { get; set; }

    /// <summary>Boost gates: where the closing gate stands.</summary>
    public float? EndZ { get; set; }

    /// <summary>Steering areas: "StopLeft", "StopRight", "StopAll" or "None".</summary>
    public string? MoveType { get; set; }

    /// <summary>Decorations: "box", "sphere", "cylinder", "cone", "flag", "crate", "barrel", "lamp" and a palette colour name.</summary>
    public string? Shape { get; set; }
    public string? Color { get; set; }
}
