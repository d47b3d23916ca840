namespace troopway.controller;

/// <summary>A hammer swinging across the track from a gantry, <see cref="Amplitude"/> degrees either side.</summary>
public sealed record HammerPiece(float X, float Z, float Amplitude, float Speed, float Phase) : TrackPiece;
