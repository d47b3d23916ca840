namespace Strider;

/// <summary>What a humanoid figure wears on its head.</summary>
public enum HumanoidHeadgear { None, Helmet, Hat, Crown, Horns }
