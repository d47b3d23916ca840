namespace troopway.controller;

/// <summary>A range a particle value is drawn from; authored as one number or as [min, max].</summary>
public readonly record struct FloatRange(float Min, float Max);
