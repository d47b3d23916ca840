using Troopway.Platform;

namespace Strider;

/// <summary>Colours, proportions and gear of a procedural humanoid figure.</summary>
public sealed record HumanoidLook
{
    public Color BodyColor { get; init; } = Color.FromHex(0x3A7BD5);
    public Color SkinColor { get; init; } = Color.FromHex(0xF2C69B);
    public Color AccentColor { get; init; } = Color.FromHex(0xF5D33B);
    public Color LegColor { get; init; } = Color.FromHex(0x2B2F3A);
    /// <summary>Uniform size of the whole figure (1 ≈ 2.1 units tall).</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Width of torso and hips relative to the standard figure.</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>Head size relative to the standard (already big) head.</summary>
    public float HeadSize { get; init; } = 1f;
    public HumanoidWeapon Weapon { get; init; }
    public bool Shield { get; init; }
    public HumanoidHeadgear Headgear { get; init; }
    /// <summary>The metal of a helmet or horned helmet; none for the bright steel of the player's gear.</summary>
    public Color? HelmetColor { get; init; }
    /// <summary>Turns the figure inside its object, for models whose owner expects another facing.</summary>
    public float Yaw { get; init; }

    public bool IsRanged => Weapon is HumanoidWeapon.Bow or HumanoidWeapon.Staff;
}
