namespace Troopway.Platform.Animation;

/// <summary>What a keyframed channel drives; rotation keys are Euler degrees so a full spin can be authored.</summary>
public enum TransformProperty { LocalPosition, LocalEulerAngles, LocalScale }
