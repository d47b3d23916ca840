namespace Troopway.Platform.Animation.Rigs;

/// <summary>What a humanoid figure wears on its head.</summary>
public enum HumanoidHeadgear { None, Helmet, Hat, Crown, Horns }
