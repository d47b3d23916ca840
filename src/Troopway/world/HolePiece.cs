namespace troopway.controller;

/// <summary>A hole in the floor (bridges, pits).</summary>
public sealed record HolePiece(float X, float Z, float Width, float Depth) : TrackPiece;
