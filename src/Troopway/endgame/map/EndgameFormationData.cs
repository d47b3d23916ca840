namespace troopway.controller;

/// <summary>A box formation: its centre and its shape settings.</summary>
public sealed class EndgameFormationData
{
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Distance between neighbouring units.</summary>
    public float Spread { get; set; } = 1f;
    /// <summary>Frequency of the jitter; 0 shifts every point alike.</summary>
    public float Noise { get; set; }
    /// <summary>Sideways shift of every odd row.</summary>
    public float NthOffset { get; set; }
    public bool Hollow { get; set; }
}
