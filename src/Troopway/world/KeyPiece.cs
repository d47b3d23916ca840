namespace troopway.controller;

/// <summary>The spot on the floor where the level's key may lie (one key in five levels); a module has one at most.</summary>
public sealed record KeyPiece(float X, float Z) : TrackPiece;
