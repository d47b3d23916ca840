namespace troopway.controller;

/// <summary>A block standing on the floor; a runner touching it dies.</summary>
public sealed record BlockPiece(float X, float Z, float Width, float Depth, float Height) : TrackPiece;
