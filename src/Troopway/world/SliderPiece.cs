namespace troopway.controller;

/// <summary>A block sliding ±<see cref="Range"/> in x; <see cref="Speed"/> in cycles a second, <see cref="Phase"/> the fraction done at the start.</summary>
public sealed record SliderPiece(float X, float Z, float Range, float Speed, float Phase, float Width, float Depth, float Height) : TrackPiece;
