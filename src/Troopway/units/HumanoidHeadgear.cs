namespace Strider;

/// <summary>What a humanoid figure wears on its head; the spiked helmet is the enemy fighters' own.</summary>
public enum HumanoidHeadgear { None, Helmet, Hat, Crown, Horns, Spiked }
