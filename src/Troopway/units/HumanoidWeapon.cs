namespace Strider;

/// <summary>What a humanoid figure holds; bows and staffs make it a ranged unit.</summary>
public enum HumanoidWeapon { None, Sword, Hammer, Staff, Bow }
