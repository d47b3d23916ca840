namespace Troopway.Platform.Animation;

/// <summary>A named moment of a clip or state, at a normalised time (0 = start, 1 = end), with optional arguments.</summary>
public readonly record struct AnimationEvent(float Time, string Name, int IntParameter = 0, float FloatParameter = 0f, string? StringParameter = null);
