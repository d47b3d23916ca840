/*
 * Holds a unit's turning limits and its choice of facing mode; either setter writes both backing
 * fields, so clearing one flag switches the other on.
 */
namespace Strider;

/// <summary>How a unit turns; the two facing flags always hold opposite values.</summary>
public sealed class RotationSettings
{
    bool useControlRotation;
    /// <summary>
    /// Starts true because initialisers bypass the setters that keep the pair opposite.
    /// </summary>
    bool orientRotationToMovement = true;

    public float MinPitchAngle = -45f;
    public float MaxPitchAngle = 75f;
    public float MinRotationSpeed = 600f;
    public float MaxRotationSpeed = 1200f;

    public bool UseControlRotation
    {
        get => useControlRotation;
        set { useControlRotation = value; orientRotationToMovement = !value; }
    }

    public bool OrientRotationToMovement
    {
        get => orientRotationToMovement;
        set { orientRotationToMovement = value; useControlRotation = !value; }
    }
}
