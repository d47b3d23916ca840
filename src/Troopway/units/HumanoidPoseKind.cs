namespace Strider;

/// <summary>The poses the humanoid poser knows; states map to them by name, else by tag.</summary>
public enum HumanoidPoseKind { Idle, Run, Attack1, Attack2, WeaponAttack1, WeaponAttack2, Victory1, Victory2, Upgrade, Fall, Jump }
