namespace troopway.controller;

/// <summary>A spinning saw sliding ±<see cref="Range"/> in x.</summary>
public sealed record SawPiece(float X, float Z, float Range, float Speed, float Phase, float Radius) : TrackPiece;
